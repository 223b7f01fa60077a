using Umbrel.Game.Assets;

namespace Umbrel.WindowTests;

/// <summary>A tree in the fog is drawn from its full meshes near the eye, from their lighter versions farther off and
/// from the lightest at the fog's thick edge, static or not.</summary>
[Collection("Window")]
public sealed class LevelOfDetailTests
{
    private static readonly Color Fog = new(0.078f, 0.092f, 0.128f, 1f);

    [Theory]
    [InlineData(6f, 0, true)]
    [InlineData(36f, 1, true)]
    [InlineData(90f, 2, true)]
    [InlineData(6f, 0, false)]
    [InlineData(36f, 1, false)]
    [InlineData(90f, 2, false)]
    public void A_tree_is_drawn_lighter_the_farther_it_stands_in_the_fog(float distance, int level, bool isStatic)
    {
        var pine = GameAssets.Pines[0];
        using var run = WindowRun.Scene(scene =>
        {
            var rs = scene.World.RenderSettings;
            rs.Fog = true;
            rs.FogColor = Fog;
            rs.FogDensity = 0.03f;
            // A clear colour unlike the fog's, so nothing is culled for lying wholly in it.
            TestScenes.Camera(scene, new Vector3(0, 2, 0), new Vector3(0, 6, distance), new Color(0, 0, 0, 1));
            TestScenes.Light(scene, LightType.Directional, new Vector3(0, 10, -10), Vector3.Zero, 0.5f);
            pine.Spawn(scene, "Pine", new Vector3(0, 0, distance), Quaternion.Identity, isStatic: isStatic);
        });
        run.Frame(2);
        int expected = 0;
        foreach (var part in pine.Parts)
        {
            var m = part.Mesh;
            for (int i = 0; i < level; i++) m = m.Lod!;
            expected += m.Triangles.Length / 3;
        }
        Assert.Equal(expected, run.Renderer.Triangles);
    }
}
