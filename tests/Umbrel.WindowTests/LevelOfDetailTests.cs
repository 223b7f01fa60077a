using Umbrel.Game.Assets;

namespace Umbrel.WindowTests;

/// <summary>A tree in the fog is drawn from its full meshes near the eye, from their lighter versions farther off and
/// from the lightest at the fog's thick edge, static or not.</summary>
[Collection("Window")]
public sealed class LevelOfDetailTests
{
    private static readonly Color Fog = new(0.078f, 0.092f, 0.128f, 1f);

    /// <summary>The forest's fog, an eye 2 m up looking at <paramref name="target"/>, and a light from behind it.</summary>
    private static void FoggyView(Scene scene, Vector3 target)
    {
        var rs = scene.World.RenderSettings;
        rs.Fog = true;
        rs.FogColor = Fog;
        rs.FogDensity = 0.03f;
        // A clear colour unlike the fog's, so nothing is culled for lying wholly in it.
        TestScenes.Camera(scene, new Vector3(0, 2, 0), target, new Color(0, 0, 0, 1));
        TestScenes.Light(scene, LightType.Directional, new Vector3(0, 10, -10), Vector3.Zero, 0.5f);
    }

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
            FoggyView(scene, new Vector3(0, 6, distance));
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

    [Theory]
    // a wood sparser than the forest: the fog alone decides, and nothing within 50 m is at the fog's edge
    [InlineData(14f, false)]
    // one far denser: the nearer trees hide more, and the cards come in well inside 50 m
    [InlineData(8f, true)]
    public void In_a_denser_wood_the_lightest_level_comes_nearer(float spacing, bool lightestExpected)
    {
        var pine = GameAssets.Pines[0];
        using var run = WindowRun.Scene(scene =>
        {
            FoggyView(scene, new Vector3(0, 4, 30));
            // A square of pines out to 50 m round the eye, none within 3 m of it.
            for (float x = -50f; x <= 50f; x += spacing)
                for (float z = -50f; z <= 50f; z += spacing)
                    if (MathF.Abs(x) + MathF.Abs(z) > 3f && x * x + z * z <= 50f * 50f)
                        pine.Spawn(scene, "Pine", new Vector3(x, 0, z), Quaternion.Identity);
        });
        run.Frame(2);
        var levels = run.Renderer.StaticLevelTriangles;
        Assert.True(levels[1] > 0, "the middle distance should be drawn from the lighter meshes");
        Assert.Equal(lightestExpected, levels[2] + levels[3] > 0);
    }

    [Fact]
    public void A_pines_crossed_cards_cover_what_its_lighter_mesh_covers_in_its_tone()
    {
        // The same pine twice, side by side against a plain backdrop: from its lighter meshes on the left, from its
        // lightest (the cards, in the surface they carry) on the right. Almost no fog, so the outlines show.
        var pine = GameAssets.Pines[1];
        var (trunk, crown) = (pine.Parts[0], pine.Parts[1]);
        var backdrop = new Color(0.3f, 0.32f, 0.36f, 1f);
        var cards = crown.Mesh.Lod!.Lod!;
        Assert.NotNull(cards.LevelMaterial);
        using var run = WindowRun.Scene(scene =>
        {
            var rs = scene.World.RenderSettings;
            rs.Fog = true;
            rs.FogColor = backdrop;
            rs.FogDensity = 0.001f;
            rs.AmbientLight = new Color(0.5f, 0.5f, 0.5f, 1f);
            TestScenes.Camera(scene, new Vector3(0, 8, -22), new Vector3(0, 8, 0), backdrop);
            TestScenes.Light(scene, LightType.Directional, new Vector3(0, 10, -10), Vector3.Zero, 1.5f);
            TestScenes.Prop(scene, "lighter_trunk", trunk.Mesh.Lod!, new Vector3(-5, 0, 0), trunk.Material);
            TestScenes.Prop(scene, "lighter_crown", crown.Mesh.Lod!, new Vector3(-5, 0, 0), crown.Material);
            TestScenes.Prop(scene, "card_trunk", trunk.Mesh.Lod!.Lod!, new Vector3(5, 0, 0), trunk.Material);
            TestScenes.Prop(scene, "card_crown", cards, new Vector3(5, 0, 0), cards.LevelMaterial!);
        }, 1280, 720);
        var pic = run.Frame(3);
        WindowRun.Save(pic, "lod-cards-beside-lighter");
        // Each half of the view above the trunks (the crowns start 4 m up or more): pixels off the backdrop and their mean.
        (int Count, float Green) Crown(int x0)
        {
            int n = 0;
            float green = 0f;
            var bg = pic.GetPixel(2, 2);
            for (int y = 0; y < pic.Height * 62 / 100; y++)
                for (int x = x0; x < x0 + pic.Width / 2; x++)
                {
                    var c = pic.GetPixel(x, y);
                    if (MathF.Abs(c.r - bg.r) + MathF.Abs(c.g - bg.g) + MathF.Abs(c.b - bg.b) < 0.05f) continue;
                    n++;
                    green += c.g;
                }
            return (n, n > 0 ? green / n : 0f);
        }
        var lighter = Crown(0);
        var card = Crown(pic.Width / 2);
        Assert.True(lighter.Count > 10_000, $"the lighter pine should fill much of its half, {lighter.Count} pixels");
        // Uncut, the cards would cover their whole triangles (far wider than the branches); turned round on their back
        // faces, half of them would come out dark.
        Assert.InRange(card.Count / (float)lighter.Count, 0.85f, 1.15f);
        Assert.InRange(card.Green / lighter.Green, 0.85f, 1.15f);
    }
}
