/*
 * Draws small scenes in a real window and reads pixels back to check how a material's settings
 * reach the screen. Each test hands WindowRun.Scene a function that builds the scene, asks the run
 * for a picture after two frames, and compares pixels with colours that only a right result can
 * give. Points in the scene are turned into pixels through the camera, or the scene is centred so
 * that the middle pixel shows the subject. The static tree test also compares two whole pictures
 * and the renderer's draw call counts.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class MaterialTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1);

    // The front face of a cube filling the middle of the view, textured with a picture whose top row is
    // red on the left and green on the right, and whose bottom row is blue.
    private static WindowRun TexturedFace(Vector2 scale, Vector2 offset)
    {
        // Point filtering without mipmaps keeps each texel a pure colour. Smoothing would mix the
        // four, and the mixed pixels would fall between the 0.8 and 0.2 limits that the test reads
        // them by.
        var tex = new Texture2D(2, 2) { Filter = FilterMode.Point, Mipmaps = false };
        tex.SetPixel(0, 0, Red);
        tex.SetPixel(1, 0, Green);
        tex.SetPixel(0, 1, Blue);
        tex.SetPixel(1, 1, Blue);
        tex.Apply();
        return WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 0, -1.5f), Vector3.Zero);
            TestScenes.Prop(scene, "Face", TestScenes.Cube(), Vector3.Zero,
                new Material("picture", ShaderKind.Unlit) { MainTexture = tex, MainTextureScale = scale, MainTextureOffset = offset });
        });
    }

    [Theory]
    [InlineData(1f, 0f, "RRBB")]    // upright: the picture's top row at the top
    [InlineData(1f, 0.5f, "BBRR")]  // shifted by half a picture: the rows swap
    [InlineData(2f, 0f, "RBRB")]    // tiled twice
    public void Texture_tiling_and_offset_place_the_picture(float tileY, float offsetY, string expectedTopToBottom)
    {
        // Only the vertical tiling and offset vary; the horizontal ones stay at 1 and 0, so the
        // left column is read as red over blue in each case.
        using var run = TexturedFace(new Vector2(1, tileY), new Vector2(0, offsetY));
        var pic = run.Frame(2);
        var cam = run.World.MainCamera!;
        var seen = "";
        // The heights are the middles of four equal bands of the front face at z = -0.5, from the
        // top down, well away from colour edges. Tiled twice, each half of the face holds a whole
        // picture, so the bands read R, B, R, B.
        foreach (float y in new[] { 0.375f, 0.125f, -0.125f, -0.375f })
        {
            var p = cam.WorldToScreenPoint(new Vector3(-0.25f, y, -0.5f));
            var c = pic.GetPixel((int)p.X, (int)p.Y);
            // A colour that is neither clearly red nor clearly blue becomes "?", so a blend or a
            // missed face fails with the string showing which band went wrong.
            seen += c.r > 0.8f && c.b < 0.2f ? "R" : c.b > 0.8f && c.r < 0.2f ? "B" : "?";
        }
        Assert.Equal(expectedTopToBottom, seen);
        // Not mirrored: the picture's right column shows on the right.
        var topRight = cam.WorldToScreenPoint(new Vector3(0.25f, 0.375f, -0.5f));
        var tr = pic.GetPixel((int)topRight.X, (int)topRight.Y);
        // The half-picture shift puts the blue row at the top, where left and right look alike, so
        // mirroring can only be seen with no offset.
        if (offsetY == 0) Assert.True(tr.g > 0.8f && tr.r < 0.2f, $"top right should be green, got {tr}");
    }

    [Fact]
    public void Transparent_surfaces_blend_far_to_near_whatever_their_order_in_the_scene()
    {
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 0, -5), Vector3.Zero);
            // The near one is created first, so drawing in scene order would put the far one on top.
            TestScenes.Prop(scene, "Near", TestScenes.Cube(), new Vector3(0, 0, -1),
                new Material("green glass", ShaderKind.Unlit) { Color = new Color(0, 1, 0, 0.6f), Transparent = true });
            TestScenes.Prop(scene, "Far", TestScenes.Cube(), new Vector3(0, 0, 1),
                new Material("red glass", ShaderKind.Unlit) { Color = new Color(1, 0, 0, 0.6f), Transparent = true });
        });
        // With one layer of each, red leaves 0.6 and green on top keeps 0.4 of it: red about 0.24,
        // green at least 0.6. The wrong order would swap the two and fail both limits.
        var c = run.Frame(2).GetPixel(WindowThread.DefaultWidth / 2, WindowThread.DefaultHeight / 2);
        Assert.True(c.g > 0.5f && c.r > 0.1f && c.r < 0.4f, $"green glass over red glass expected, got {c}");
    }

    [Fact]
    public void Sky_dome_takes_the_skybox_tint_and_fog_does_not_cover_it()
    {
        using var run = WindowRun.Scene(scene =>
        {
            var rs = scene.World.RenderSettings;
            // Dense black fog would darken the sky if it were applied to it, so a red middle pixel
            // proves both the tint and the missing fog.
            rs.Fog = true; rs.FogDensity = 0.5f; rs.FogColor = new Color(0, 0, 0, 1);
            var sky = new Material("sky", ShaderKind.UnlitNoFog);
            sky.SetColor("_Tint", new Color(0.8f, 0.1f, 0.1f, 1));
            rs.Skybox = sky;
            TestScenes.Camera(scene, Vector3.Zero, new Vector3(0, 1, 3));
        });
        var c = run.Frame(2).GetPixel(WindowThread.DefaultWidth / 2, WindowThread.DefaultHeight / 2);
        Assert.True(c.r > 0.4f && c.g < 0.1f && c.b < 0.1f, $"a red sky expected, got {c}");
    }

    [Fact]
    public void Hundreds_of_static_trees_draw_the_same_picture_in_a_few_draw_calls()
    {
        // Builds the same 300 trees each time, sharing one mesh and one material, so that only the
        // Static flag can change the result. The draw call count is read before the run is
        // disposed on return.
        Picture Draw(bool isStatic, out int drawCalls)
        {
            using var run = WindowRun.Scene(scene =>
            {
                TestScenes.Camera(scene, new Vector3(0, 6, -30), new Vector3(0, 0, 10));
                TestScenes.Light(scene, LightType.Directional, new Vector3(0, 10, -10), Vector3.Zero, 0.9f);
                var bark = new Material("bark") { Color = new Color(0.4f, 0.3f, 0.2f, 1) };
                var mesh = TestScenes.Cube();
                for (int x = 0; x < 20; x++)
                    for (int z = 0; z < 15; z++)
                        TestScenes.Prop(scene, "Tree", mesh, new Vector3(x * 3 - 28, 1.5f, z * 3), bark, new Vector3(0.6f, 3f, 0.6f)).Static = isStatic;
            });
            var pic = run.Frame(2);
            drawCalls = run.Renderer.DrawCalls;
            return pic;
        }
        var batched = Draw(true, out int batchedCalls);
        var single = Draw(false, out int singleCalls);
        WindowRun.Save(batched, "static-trees");
        // The 60 × 45 m grove covers at most this many batch cells; each is one draw.
        int cells = (int)MathF.Ceiling(60f / StaticBatcher.CellSize + 1) * (int)MathF.Ceiling(45f / StaticBatcher.CellSize + 1);
        // The extra cell each way allows for a grove that starts partway into one: with cells of
        // 30 m the bound would be 3 × 3 = 9.
        Assert.True(batchedCalls <= cells, $"batched draw calls: {batchedCalls} for at most {cells} cells");
        // Shows that the trees do cost a draw each when not static, with room for up to 50 of the
        // 300 to go undrawn.
        Assert.True(singleCalls >= 250, $"unbatched draw calls: {singleCalls}");
        int differing = 0;
        // Counts single bytes, not pixels, and lets each differ by up to 3 of 255 for rounding.
        for (int i = 0; i < batched.Rgba.Length; i++) if (Math.Abs(batched.Rgba[i] - single.Rgba[i]) > 3) differing++;
        Assert.True(differing < batched.Rgba.Length / 1000, $"{differing} bytes differ between batched and single draws");
        // Two equally dark pictures would also match, so the trees must be seen as well.
        int lit = batched.CountBrighter(0, 0, batched.Width, batched.Height, 0.08f);
        Assert.True(lit > 5000, $"the trees are visible ({lit} lit pixels)");
    }
}
