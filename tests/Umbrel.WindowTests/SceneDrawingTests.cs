/*
 * Draws small scenes built in code and checks single pixels or small patches of the result. Where
 * a world point matters, the main camera's WorldToScreenPoint says where to look, so projection
 * and drawing are tested against each other. The shadow test draws one scene with the spot's
 * shadows on and then off and compares the two. The last test also reads the log, to see that a
 * bad mesh is reported without stopping the other drawing.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class SceneDrawingTests
{
    /// <summary>
    /// Serves as both clear colour and fog colour in the fog test, so whatever differs from it at
    /// the centre comes from the box.
    /// </summary>
    private static readonly Color Clear = new(0.02f, 0.03f, 0.05f, 1);

    [Fact]
    public void Spot_lit_room_is_bright_in_the_cone_and_dark_outside()
    {
        using var run = WindowRun.Scene(TestScenes.SpotLitRoom, 960, 540);
        var pic = run.Frame(3);
        WindowRun.Save(pic, "spot-lit-room");
        var cam = run.World.MainCamera!;
        // Where the spot's axis meets the floor, and a floor point well outside the cone.
        var inCone = cam.WorldToScreenPoint(new Vector3(-1.2f, 0f, 0.1f));
        var outside = cam.WorldToScreenPoint(new Vector3(3.5f, 0f, -1.5f));
        // The mean of a 7 by 7 patch centred on the projected point, so one odd pixel does not
        // decide the result.
        float lit = pic.MeanBrightness((int)inCone.X - 3, (int)inCone.Y - 3, 7, 7);
        float dark = pic.MeanBrightness((int)outside.X - 3, (int)outside.Y - 3, 7, 7);
        Assert.True(lit > 0.25f, $"the floor in the cone should be lit, brightness {lit}");
        Assert.True(dark < 0.03f, $"the floor outside the cone should stay dark, brightness {dark}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lit_object_in_fog_draws_unless_its_renderer_is_off(bool enabled)
    {
        using var run = WindowRun.Scene(scene =>
        {
            scene.World.RenderSettings.Fog = true;
            scene.World.RenderSettings.FogColor = Clear;
            scene.World.RenderSettings.FogDensity = 0.05f;
            TestScenes.Camera(scene, new Vector3(0, 0, -5), Vector3.Zero, Clear);
            TestScenes.Light(scene, LightType.Directional, new Vector3(0, 5, -5), Vector3.Zero);
            var r = TestScenes.Prop(scene, "Box", TestScenes.Cube(), Vector3.Zero, new Material { Color = new Color(0.9f, 0.2f, 0.1f, 1) });
            r.Enabled = enabled;
        });
        var pic = run.Frame(2);
        var centre = pic.GetPixel(pic.Width / 2, pic.Height / 2);
        var corner = pic.GetPixel(4, 4);
        Assert.Equal(Clear.b, corner.b, 1);
        // Adds up the differences of all three channels. The same measure serves both cases: large
        // when the box shows, near zero when only the background is there.
        float diff = MathF.Abs(centre.r - Clear.r) + MathF.Abs(centre.g - Clear.g) + MathF.Abs(centre.b - Clear.b);
        if (enabled) Assert.True(diff > 0.2f, $"the lit box should show at the centre, got {centre}");
        else Assert.True(diff < 0.02f, $"a switched-off renderer must not draw, got {centre}");
    }

    [Fact]
    public void World_right_shows_on_the_right_and_up_shows_up()
    {
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 0, -6), Vector3.Zero);
            var red = new Material("red", ShaderKind.Unlit) { Color = new Color(1, 0, 0, 1) };
            var green = new Material("green", ShaderKind.Unlit) { Color = new Color(0, 1, 0, 1) };
            TestScenes.Prop(scene, "Right", TestScenes.Cube(), new Vector3(2, 0, 0), red);
            TestScenes.Prop(scene, "Up", TestScenes.Cube(), new Vector3(0, 1.5f, 0), green);
        });
        var pic = run.Frame(2);
        var cam = run.World.MainCamera!;
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1.5f, 0));
        // Screen Y grows downwards, so a point high in the view has a small Y. Checking the
        // projection by itself first means that a projection and a drawing mirrored in the same
        // way would still fail.
        Assert.True(right.X > pic.Width * 0.6f && up.Y < pic.Height * 0.4f);
        Assert.True(pic.GetPixel((int)right.X, (int)right.Y).r > 0.9f, "the box at +x should be on the right");
        Assert.True(pic.GetPixel((int)up.X, (int)up.Y).g > 0.9f, "the box at +y should be above the centre");
        // Width - 1 - X is the mirrored column: in a picture 640 wide, column 500 maps to 139.
        Assert.True(pic.GetPixel(pic.Width - 1 - (int)right.X, (int)right.Y).r < 0.1f, "nothing mirrored on the left");
    }
}

/// <summary>
/// The two pictures differ only in the spot's Shadows flag, so a change in brightness between them
/// is the shadow's doing.
/// </summary>
[Collection("Window")]
public sealed class ShadowLightTests
{
    // A pillar in a spot light's beam, the spot created after the other lights (so it is not the first one picked),
    // a dim moon and a point light to the right: the shadow must fall from the spot, the other lights still light.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shadow_falls_from_the_spot_whatever_lights_come_before_it(bool otherLights)
    {
        // Kept outside the builder so that the test can switch its shadows off between the two
        // frames.
        Light? spot = null;
        using var run = WindowRun.Scene(scene =>
        {
            scene.World.RenderSettings.AmbientLight = new Color(0.02f, 0.02f, 0.02f, 1);
            TestScenes.Camera(scene, new Vector3(0, 5f, -6f), new Vector3(0, 0, 1.5f));
            var stone = new Material("stone") { Color = new Color(0.7f, 0.7f, 0.7f, 1) };
            TestScenes.Prop(scene, "Floor", TestScenes.Floor(20f, 40), Vector3.Zero, stone);
            TestScenes.Prop(scene, "Pillar", TestScenes.Cube(), new Vector3(0, 1f, 1f), stone, new Vector3(0.6f, 2f, 0.6f));
            if (otherLights)
            {
                TestScenes.Light(scene, LightType.Directional, new Vector3(0, 10, 0), new Vector3(0.2f, 0, 0.1f), intensity: 0.15f);
                TestScenes.Light(scene, LightType.Point, new Vector3(4f, 1f, 3f), new Vector3(4f, 0, 3f), intensity: 1.5f, range: 3f);
            }
            // From the left, so the pillar's shadow falls to the right of it, in the camera's sight.
            spot = TestScenes.Light(scene, LightType.Spot, new Vector3(-3f, 4f, -1f), new Vector3(0, 0, 2f), intensity: 2f, range: 14f, angle: 50f);
            spot.Shadows = true;
        });
        var lit = run.Frame(3);
        WindowRun.Save(lit, "shadow-light-" + (otherLights ? "among-others" : "alone"));
        spot!.Shadows = false;
        var unshadowed = run.Frame(2);
        var cam = run.World.MainCamera!;

        float Mean(Picture pic, Vector3 at)
        {
            var p = cam.WorldToScreenPoint(at);
            return pic.MeanBrightness((int)p.X - 4, (int)p.Y - 4, 9, 9);
        }
        // The line from the spot at (-3, 4, -1) to this point crosses X 0 at Z 1 and a height of
        // about 1.14. That is through the pillar, which is centred there and scaled to a height of
        // 2, so the point lies in its shadow.
        var behind = new Vector3(1.2f, 0, 1.8f);
        // The line from the spot to this point passes the pillar's depth at about X -1.5, well to
        // its left, so nothing blocks it. It shows that turning shadows on does not darken the
        // whole floor.
        var beside = new Vector3(0.3f, 0, 3.3f);
        // Directly below the point light, one unit away and well within its range of 3.
        var byPoint = new Vector3(4f, 0, 3f);
        Assert.True(Mean(unshadowed, behind) - Mean(lit, behind) > 0.15f,
            $"the floor behind the pillar should lie in its shadow: {Mean(lit, behind) * 255:0} against {Mean(unshadowed, behind) * 255:0} without shadows");
        Assert.True(MathF.Abs(Mean(unshadowed, beside) - Mean(lit, beside)) < 0.02f, "the floor beside the shadow stays as lit");
        Assert.True(Mean(lit, beside) > 0.25f, $"the spot should light the floor, brightness {Mean(lit, beside) * 255:0}");
        if (otherLights) Assert.True(Mean(lit, byPoint) > 0.2f, $"the point light should light the floor, brightness {Mean(lit, byPoint) * 255:0}");
    }
}

[Collection("Window")]
public sealed class BrokenContentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mesh_with_a_bad_index_is_reported_once_and_the_rest_still_draws(bool isStatic)
    {
        // Three vertices allow the indices 0 to 2, so 7 points past the end.
        var broken = new Mesh("broken") { Vertices = new Vector3[3], Triangles = new[] { 0, 1, 7 } };
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 0, -4), Vector3.Zero);
            // Run both as a static and as a moving prop, since the bad mesh must be caught either
            // way. The good cube shares its position, so the centre pixel shows whether drawing
            // went on.
            TestScenes.Prop(scene, "Bad", broken, Vector3.Zero, new Material()).Static = isStatic;
            TestScenes.Prop(scene, "Good", TestScenes.Cube(), Vector3.Zero, new Material("white", ShaderKind.Unlit));
        });
        // Five frames are drawn, so a report made on each frame would leave more than the single
        // log entry allowed below.
        var pic = run.Frame(5);
        Assert.True(pic.Brightness(pic.Width / 2, pic.Height / 2) > 0.9f);
        Assert.Single(run.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Mesh 'broken' cannot be drawn"));
    }
}
