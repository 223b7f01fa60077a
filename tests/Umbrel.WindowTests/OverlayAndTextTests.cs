/*
 * Checks what is drawn over the scene: a full-view overlay, a text label and the GUI's buttons.
 * Each test builds a scene in a window, takes a picture as the reference or the first result,
 * changes something through OnWindow or the simulated mouse, and runs more frames to see the
 * effect. ButtonProbe draws the two buttons in its OnGUI and reports presses through callbacks,
 * which the button test counts.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class OverlayAndTextTests
{
    /// <summary>
    /// Nothing in this scene moves, so two pictures of it can be compared byte for byte.
    /// </summary>
    private static void LitBox(Scene scene)
    {
        TestScenes.Camera(scene, new Vector3(0, 0, -4), Vector3.Zero, new Color(0.05f, 0.05f, 0.08f, 1));
        TestScenes.Light(scene, LightType.Directional, new Vector3(1, 3, -4), Vector3.Zero);
        TestScenes.Prop(scene, "Box", TestScenes.Cube(), Vector3.Zero, new Material { Color = new Color(0.3f, 0.7f, 0.9f, 1) });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Overlay_at_alpha_zero_changes_nothing_and_at_one_covers_the_view(float alpha)
    {
        using var run = WindowRun.Scene(LitBox);
        var before = run.Frame(2);
        var overlayColor = new Color(0.9f, 0.1f, 0.1f, alpha);
        // The overlay joins the running scene only after the reference picture, so it is the only
        // difference between the two.
        run.OnWindow(w =>
        {
            var o = w.CurrentScene.Create("Flash").AddComponent<ScreenOverlay>();
            o.Material = new Material("flash", ShaderKind.UnlitNoFog) { Color = overlayColor, Transparent = true };
            return o;
        });
        var after = run.Frame(1);
        // At alpha 0 blending must leave each byte as it was. At alpha 1 nothing of the scene may
        // remain, so the middle and two opposite corners must show the overlay's own 0.9, 0.1, 0.1
        // within 0.05.
        if (alpha == 0f) Assert.Equal(before.Rgba, after.Rgba);
        else
            foreach (var (x, y) in new[] { (2, 2), (after.Width / 2, after.Height / 2), (after.Width - 3, after.Height - 3) })
            {
                var c = after.GetPixel(x, y);
                Assert.True(c.r > 0.85f && c.g < 0.15f && c.b < 0.15f, $"pixel {x},{y} should be the overlay's red, got {c}");
            }
    }

    [Fact]
    public void Text_label_shows_at_its_anchor()
    {
        TextLabel? label = null;
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ);
            label = scene.Create("Pages").AddComponent<TextLabel>();
            label.Text = "Páginas 3/8";
            label.Anchor = ScreenAnchor.TopRight;
            // The offset runs left and down from the top-right corner, which keeps the text inside
            // the view.
            label.Offset = new Vector2(-20, 20);
            label.FontSize = 30;
        });
        var pic = run.Frame(2);
        WindowRun.Save(pic, "label-top-right");
        // Text pixels in the top-right corner, none in the other corners.
        Assert.True(CountBright(pic, pic.Width / 2, 0, pic.Width / 2, pic.Height / 4) > 100);
        Assert.Equal(0, CountBright(pic, 0, 0, pic.Width / 2, pic.Height / 4));
        Assert.Equal(0, CountBright(pic, 0, pic.Height / 2, pic.Width, pic.Height / 2));
        // With the label off, not one bright pixel may be left, which also shows that the pixels
        // counted before were the label's.
        run.OnWindow(_ => label!.enabled = false);
        Assert.Equal(0, CountBright(run.Frame(1), 0, 0, pic.Width, pic.Height));
    }

    [Fact]
    public void Gui_buttons_draw_and_answer_the_mouse()
    {
        var clicks = new List<int>();
        int held = 0;
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ);
            var menu = scene.Create("Menu").AddComponent<ButtonProbe>();
            menu.Clicked = () => clicks.Add(1);
            menu.Held = () => held++;
        });
        var idle = run.Frame(2);
        WindowRun.Save(idle, "gui-buttons");
        // The button is drawn: panel pixels differ from the black clear colour, and its caption is lighter still.
        Assert.True(idle.MeanBrightness(110, 60, 180, 40) > 0.04f);
        // The buttons end at y = 170, so the strip from 200 to 300 must stay dark.
        Assert.Equal(0, CountBright(idle, 0, 200, idle.Width, 100));

        // "Begin" has the focus from the start and is lit with it; the pointer on the hold button lights that one instead.
        run.Input.SetMousePosition(new Vector2(200, 150));
        run.Input.MoveMouse(new Vector2(1, 0));
        var hot = run.Frame(2);
        Assert.True(hot.MeanBrightness(110, 135, 180, 30) > idle.MeanBrightness(110, 135, 180, 30), "hovered button looks lit");
        Assert.True(hot.MeanBrightness(110, 60, 180, 40) < idle.MeanBrightness(110, 60, 180, 40), "the focus left Begin for it");
        run.Input.SetMousePosition(new Vector2(200, 80));
        run.Input.MoveMouse(new Vector2(1, 0));
        run.Step(1);
        // Press and release each get a step of their own, so the button sees the mouse go down in
        // one frame and up in a later one; together they must count as one click.
        run.Input.HoldMouse(0);
        run.Step(1);
        run.Input.ReleaseMouse(0);
        run.Step(1);
        Assert.Single(clicks);

        run.Input.SetMousePosition(new Vector2(200, 150));
        run.Input.HoldMouse(0);
        run.Step(5);
        run.Input.ReleaseMouse(0);
        run.Step(2);
        // The hold button answers once for each frame held: five steps give 5, and the two after
        // the release add none. The count runs from the start of the test, so the earlier click on
        // "Begin" must not have added to it either.
        Assert.Equal(5, held);
    }

    /// <summary>
    /// At 0.4 the light text counts, while a dark background does not.
    /// </summary>
    private static int CountBright(Picture p, int x, int y, int w, int h) => p.CountBrighter(x, y, w, h, 0.4f);
}

/// <summary>A button and a hold button, as a menu would draw them.</summary>
public sealed class ButtonProbe : Behaviour
{
    public Action? Clicked, Held;

    /// <summary>
    /// Both buttons are drawn on each pass, whether or not the first was clicked, and an unset
    /// callback is skipped.
    /// </summary>
    protected override void OnGUI()
    {
        if (Gui.Button(new Rect(100, 50, 200, 60), "Begin")) Clicked?.Invoke();
        if (Gui.RepeatButton(new Rect(100, 130, 200, 40), "Hold to walk")) Held?.Invoke();
    }
}
