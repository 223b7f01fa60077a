/*
 * Checks how the window answers the keyboard and the game's cursor setting, and that drawing a
 * settled scene allocates no memory. The control tests open a scene holding only a camera, change
 * one thing, and read the result from the engine's services, raylib or the picture.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class WindowControlTests
{
    private static void Empty(Scene scene) => TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void F3_toggles_the_debug_panel_with_the_renderer_figures()
    {
        using var run = WindowRun.Scene(Empty);
        var panel = run.World.Services.DebugPanel;
        Assert.False(panel.Visible);
        run.Press.Tap(Key.F3);
        Assert.True(panel.Visible);
        var pic = run.Frame(16);
        WindowRun.Save(pic, "debug-panel");
        // The scene is empty, so bright pixels in this 290 x 160 box can only be the panel's.
        int text = pic.CountBrighter(pic.Width - 300, 14, 290, 160, 0.3f);
        Assert.True(text > 300, $"the panel's text should show at the top right, {text} bright pixels");
        Assert.Contains(panel.Categories, c => c.Category == "Renderer" && c.Entries.ContainsKey("draw calls"));
        run.Press.Tap(Key.F3);
        Assert.False(panel.Visible);
        // The lower threshold, 0.05 against 0.3, makes sure that not even a faint trace of the
        // panel stays.
        Assert.Equal(0, run.Frame(1).CountBrighter(pic.Width - 300, 14, 290, 160, 0.05f));
    }

    [Fact]
    public void Cursor_is_captured_while_the_game_locks_it_and_freed_after()
    {
        using var run = WindowRun.Scene(Empty);
        var cursor = run.World.Services.Cursor;
        cursor.LockState = CursorLockMode.Locked;
        // The window takes up the lock state while stepping, so a step must come before raylib is
        // asked.
        run.Step(1);
        Assert.True(run.OnWindow(_ => Raylib_cs.Raylib.IsCursorHidden()));
        cursor.LockState = CursorLockMode.None;
        run.Step(1);
        Assert.False(run.OnWindow(_ => Raylib_cs.Raylib.IsCursorHidden()));
    }

    [Theory]
    [InlineData(Key.F11)]
    [InlineData(Key.LeftAlt, Key.Enter)]
    public void Full_screen_toggles_on_its_keys_and_back(params Key[] keys)
    {
        using var run = WindowRun.Scene(Empty);
        Assert.False(run.World.Screen.Fullscreen);
        // The keys go down as one tap, so Alt and Enter count as a chord; the same tap again must
        // undo it.
        run.Press.Tap(keys);
        Assert.True(run.World.Screen.Fullscreen);
        run.Press.Tap(keys);
        Assert.False(run.World.Screen.Fullscreen);
    }
}

/// <summary>
/// Holds the drawing of a mixed scene, with lights, text, a transparent overlay and static props,
/// to zero bytes a frame.
/// </summary>
[Collection("Window")]
public sealed class FrameAllocationTests
{
    [Fact]
    public void A_running_scene_draws_its_frames_without_allocating()
    {
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.SpotLitRoom(scene);
            var label = scene.Create("Pages").AddComponent<TextLabel>();
            label.Text = "Pages 2/8";
            scene.Create("Menu").AddComponent<ButtonProbe>();
            var o = scene.Create("Static").AddComponent<ScreenOverlay>();
            o.Material = new Material("static", ShaderKind.UnlitNoFog) { Color = new Color(1, 1, 1, 0.2f), Transparent = true };
            // Fifty cubes in five rows of ten: i = 23 stands at x = -2, z = 8.
            for (int i = 0; i < 50; i++)
                TestScenes.Prop(scene, "Tree", TestScenes.Cube(), new Vector3(i % 10 - 5, 0.5f, 6 + i / 10), new Material()).Static = true;
        });
        // Work done once, such as building batches, happens in these steps and stays out of the
        // count.
        run.Step(30);
        long bytes = run.AllocatedBytesOver(120);
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 120 frames");
    }
}
