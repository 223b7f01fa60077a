/*
 * Works the settings screens with clicks and keys, then checks both the values in the world and
 * what the picture shows of them. Buttons are found by caption among the commands of the last GUI
 * pass, so the tests follow the layout instead of fixed positions, but can only click what that
 * pass drew. Some tests enter through the menu, others start in the main level, and the lens test
 * builds a bare scene to compare with plain geometry.
 */
using Umbrel.Game.Flow;
using Umbrel.Game.Player;

namespace Umbrel.WindowTests.Flow;

[Collection("Window")]
public sealed class SettingsWindowTests
{
    private const int W = 1280, H = 720;

    /// <summary>The screen rectangle of the <paramref name="nth"/> GUI button with this caption in the last GUI pass.</summary>
    private static Rect GuiButton(WindowRun run, string text, int nth = 0) => run.OnWindow(w =>
    {
        // The counter goes up only when kind and caption both match, because && stops at the first
        // failure. So nth counts from 0 among equal captions, in drawing order, and too few
        // matches end in the exception.
        int seen = 0;
        foreach (var c in w.Gui.Commands)
            if (c.Kind == GuiCommandKind.Button && c.Text == text && seen++ == nth) return c.Rect;
        throw new InvalidOperationException($"no button \"{text}\" on screen");
    });

    private static void Click(WindowRun run, string text, int nth = 0) => run.Press.Click(GuiButton(run, text, nth).Center);

    /// <summary>
    /// Returns a live run positioned on the settings screen; the caller owns it and must dispose of
    /// it.
    /// </summary>
    private static WindowRun SettingsInMenu()
    {
        var run = WindowRun.Game("Menu", W, H);
        run.Step(5);
        run.Press.ClickButtonWithMouse("Start");
        run.Press.ClickButtonWithMouse("Settings");
        run.Step(2);
        return run;
    }

    [Fact]
    public void Brightness_calibration_marks_rise_out_of_the_black_as_brightness_goes_up()
    {
        using var run = SettingsInMenu();
        Click(run, "Display");
        var plain = run.Frame(2);
        WindowRun.Save(plain, "settings-brightness-0");
        // The calibration box: black around three marks, the left one nearly black.
        var (box, marks) = run.OnWindow(CalibrationRects);
        // Samples a small patch just inside the box's corner, clear of the marks. The same
        // rectangles serve again after brightness is raised, so the layout must not shift in
        // between.
        float black = plain.MeanBrightness((int)box.X + 4, (int)box.Y + 4, 12, 8);
        float left = MeanOf(plain, marks[0]);
        float right = MeanOf(plain, marks[2]);
        Assert.True(black < 0.01f, $"the box is black ({black})");
        Assert.InRange(left - black, 0.01f, 0.06f);
        Assert.True(right > left + 0.1f, $"the right mark is plainly grey ({right} against {left})");

        // Each round looks the button up again and takes the first "+" drawn, so the brightness
        // row's must come before any other. Five clicks have to end at 0.5.
        for (int i = 0; i < 5; i++) Click(run, "+");
        var raised = run.Frame(2);
        WindowRun.Save(raised, "settings-brightness-up");
        Assert.Equal(0.5f, run.OnWindow(w => w.RenderSettings.Brightness), 3);
        float blackUp = raised.MeanBrightness((int)box.X + 4, (int)box.Y + 4, 12, 8);
        // Merely scaling the colours would leave black at black; the patch can rise this much only
        // if brightness lifts the dark end as well.
        Assert.True(blackUp > black + 0.08f, $"the black rises with brightness ({black} -> {blackUp})");
        Assert.True(MeanOf(raised, marks[0]) > left + 0.05f, "the left mark comes up with it");
    }

    [Fact]
    public void Rebinding_screen_swaps_a_taken_key_and_says_so()
    {
        using var run = SettingsInMenu();
        Click(run, "Keyboard");
        run.Step(2);
        // The button is found by the key it shows, so this relies on F being the flashlight's key
        // at the start.
        Click(run, "F");
        run.Step(1);
        // Capture has to be on before E is tapped, otherwise the tap would not be read as the new
        // binding.
        Assert.True(run.OnWindow(w => SettingsScreen.Capturing(w)));
        Assert.True(run.OnWindow(w => w.Gui.Commands.Any(c => c.Kind == GuiCommandKind.Button && c.Text == "press a key...")));
        run.Press.Tap(Key.E);
        var swapped = run.Frame(2);
        WindowRun.Save(swapped, "settings-rebinding");
        Assert.False(run.OnWindow(w => SettingsScreen.Capturing(w)));
        // E was the use action's key. The flashlight takes it and use gets F in return, so neither
        // action is left without a key.
        Assert.Equal((Key.E, Key.F), run.OnWindow(w => (GameControls.Action(w, GameControls.FlashlightId).Key, GameControls.Action(w, GameControls.UseId).Key)));
        // The message in its amber under the list.
        var note = run.OnWindow(w =>
        {
            foreach (var c in w.Gui.Commands) if (c.Kind == GuiCommandKind.Label && c.Text.Contains("was on", StringComparison.Ordinal)) return c.Rect;
            throw new InvalidOperationException("no swap message");
        });
        int amber = 0;
        // The label's rectangle may be wider than its text, so the columns stop at the picture's
        // edge.
        for (int y = (int)note.Y; y < (int)note.YMax; y++)
            for (int x = (int)note.X; x < (int)Math.Min(note.XMax, W); x++)
            {
                var c = swapped.GetPixel(x, y);
                // Amber here is red above green above blue: (0.9, 0.7, 0.3) counts, while white
                // fails because its red is not greater than its green.
                if (c.r > 0.5f && c.r > c.g && c.g > 0.35f && c.b < 0.65f * c.r) amber++;
            }
        Assert.True(amber > 100, $"the swap message should be readable ({amber} amber pixels)");
    }

    [Fact]
    public void Every_section_of_the_pause_overlays_settings_fits_its_panel_without_overlaps()
    {
        using var run = WindowRun.Game("MainBHouseWorking2", W, H);
        run.Step(30);
        run.Press.Tap(Key.Escape);
        Click(run, "Settings");
        // Each section is opened from the one before it, so the section buttons must stay on
        // screen throughout.
        foreach (var section in new[] { "Look", "Display", "Sound", "Keyboard", "Gamepad" })
        {
            Click(run, section);
            var picture = run.Frame(2);
            WindowRun.Save(picture, "settings-" + section.ToLowerInvariant());
            var panel = run.OnWindow(w => MenuLayout.Place(w.Screen, SettingsScreen.StandardArea));
            var buttons = run.OnWindow(w => w.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => (c.Text, c.Rect)).ToList());
            // Guards the loop below, which would pass without checking anything if no buttons were
            // drawn.
            Assert.True(buttons.Count >= 10, $"{section}: only {buttons.Count} buttons");
            for (int i = 0; i < buttons.Count; i++)
            {
                var (text, r) = buttons[i];
                Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, $"{section}: \"{text}\" leaves the panel");
                // Starting at i + 1 compares each pair once: ten buttons make 45 pairs.
                for (int j = i + 1; j < buttons.Count; j++)
                    Assert.False(Overlap(r, buttons[j].Rect), $"{section}: \"{text}\" overlaps \"{buttons[j].Text}\"");
            }
            // The panel is drawn: darker than the lit text on it, and the caption of Back readable.
            var back = buttons.Single(b => b.Text == "Back").Rect;
            Assert.True(picture.CountBrighter((int)back.X, (int)back.Y, (int)back.Width, (int)back.Height, 0.5f) > 30, $"{section}: Back unreadable");
        }
    }

    [Fact]
    public void Field_of_view_widens_the_main_level_view()
    {
        using var run = WindowRun.Game("MainBHouseWorking2", W, H);
        run.OnWindow(w => { LookSettings.SetFieldOfView(w, 60f); return 0; });
        var narrow = run.Frame(40);
        WindowRun.Save(narrow, "fov-60");
        Assert.Equal(60f, run.OnWindow(w => w.MainCamera!.FieldOfView));
        run.OnWindow(w => { LookSettings.SetFieldOfView(w, 100f); return 0; });
        var wide = run.Frame(2);
        WindowRun.Save(wide, "fov-100");
        Assert.Equal(100f, run.OnWindow(w => w.MainCamera!.FieldOfView));
        // The flashlight's pool on the ground takes a much smaller share of the wider view.
        int pool60 = narrow.CountBrighter(0, H / 2, W, H / 2 - 60, 0.035f), pool100 = wide.CountBrighter(0, H / 2, W, H / 2 - 60, 0.035f);
        // The strip counted runs from row 360 to row 659. A solid pool at 60 degrees is required
        // first, so that the ratio below does not rest on a few stray pixels.
        Assert.True(pool60 > 8000, $"the pool should show at 60 degrees ({pool60})");
        Assert.True(pool100 < pool60 * 0.6f, $"the pool should shrink at 100 degrees ({pool100} against {pool60})");
    }

    [Fact]
    public void Field_of_view_shrinks_a_board_to_the_width_the_lens_gives()
    {
        using var run = WindowRun.Scene(scene =>
        {
            var cam = TestScenes.Camera(scene, new Vector3(0, 0, -5), Vector3.Zero);
            cam.GameObject.AddComponent<FieldOfViewFollower>();
            // Unlit white keeps the board's brightness free of lighting, so the measured width
            // depends on the lens alone.
            TestScenes.Prop(scene, "Board", TestScenes.Cube(), Vector3.Zero, new Material("board") { Shader = ShaderKind.Unlit, Color = Color.White },
                new Vector3(1f, 1f, 0.05f));
        }, W, H);
        run.OnWindow(w => { LookSettings.SetFieldOfView(w, 60f); return 0; });
        float at60 = BoardWidth(run.Frame(3));
        run.OnWindow(w => { LookSettings.SetFieldOfView(w, 100f); return 0; });
        float at100 = BoardWidth(run.Frame(3));
        // Vertical field of view: the board's share of the picture goes as 1 / tan(fov / 2).
        float expected = MathF.Tan(30f * MathF.PI / 180f) / MathF.Tan(50f * MathF.PI / 180f);
        // tan 30° / tan 50° is about 0.484, so the ratio may lie between roughly 0.436 and 0.533.
        // Using a ratio cancels the board's size and distance.
        Assert.InRange(at100 / at60, expected * 0.9f, expected * 1.1f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge, one ending at 100 and
    /// the next starting there, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Measures along the middle row only, so the board has to cross the picture's centre and stand
    /// before something darker than 0.5.
    /// </summary>
    private static float BoardWidth(Picture p)
    {
        int n = 0;
        for (int x = 0; x < p.Width; x++) if (p.Brightness(x, p.Height / 2) > 0.5f) n++;
        return n;
    }

    /// <summary>
    /// Leaves out a 3 pixel rim so that blended edges do not shift the mean; the rectangle must be
    /// more than 6 pixels each way.
    /// </summary>
    private static float MeanOf(Picture p, Rect r)
        => p.MeanBrightness((int)r.X + 3, (int)r.Y + 3, (int)r.Width - 6, (int)r.Height - 6);

    /// <summary>The calibration box and its marks as the last GUI pass filled them (black, then the marks' greys).</summary>
    private static (Rect Box, Rect[] Marks) CalibrationRects(Umbrel.Engine.Core.World w)
    {
        Rect? box = null;
        var marks = new List<Rect>();
        foreach (var c in w.Gui.Commands)
        {
            // Keeps opaque fills whose red equals their green, which lets greys and black through;
            // blue is not compared.
            if (c.Kind != GuiCommandKind.Rect || c.Color.a < 1f || c.Color.r != c.Color.g) continue;
            // Order matters: narrow fills count as marks only after a wide black one has been met,
            // and the first three are kept as drawn. The callers rely on that order, taking
            // marks[0] as the left mark and marks[2] as the right.
            if (c.Color.r == 0f && c.Rect.Width > 300) box = c.Rect;
            else if (box != null && marks.Count < 3 && c.Rect.Width < 100) marks.Add(c.Rect);
        }
        Assert.NotNull(box);
        Assert.Equal(3, marks.Count);
        return (box.Value, marks.ToArray());
    }
}
