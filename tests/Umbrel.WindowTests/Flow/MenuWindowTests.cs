/*
 * Follows the menu by mouse from the title to the forest, and separately lets the credits scene
 * roll to its end. After each stage a picture is taken and its colours are counted in the places
 * where text or frames should be, while the active scene, the log and the credits' own flag
 * confirm the state behind it. The title's band is measured once and used again later to show that
 * the title has gone.
 */
using Umbrel.Game.Flow;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;

namespace Umbrel.WindowTests.Flow;

[Collection("Window")]
public sealed class MenuWindowTests
{
    private const int W = 960, H = 540;

    /// <summary>Pixels clearly lighter than the night around them, in a rectangle.</summary>
    private static int Bright(Picture p, Rect r, float threshold = 0.55f)
    {
        // Edges are cut to whole pixels and the far ones are left out, so a rectangle of 160 x 90
        // at the origin reads columns 0 to 159 and rows 0 to 89.
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (p.Brightness(x, y) > threshold) n++;
        return n;
    }

    [Fact]
    public void Mouse_clicks_lead_from_the_title_through_the_play_modes_into_the_forest()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "Menu", W, H);
        var title = run.Frame(30);
        WindowRun.Save(title, "menu-title");
        // A dark, foggy night with the name in bone white above the middle.
        Assert.InRange(title.MeanBrightness(0, 0, W, H), 0.005f, 0.25f);
        // Scales lengths from a height of 720 to this window: 540 / 720 is 0.75. A pixel count
        // grows with area, hence s squared below, which asks for about 844 pixels in place of
        // 1500.
        float s = H / 720f;
        var titleBand = run.OnWindow(w => MenuLayout.Place(w.Screen, w.FindObjectOfType<MenuPicture>()!.Area));
        Assert.True(Bright(title, titleBand) > 1500 * s * s, "the title UMBREL should stand out");
        // The top left corner, 160 x 90 pixels, must stay dark; this shows that the brightness
        // found above belongs to the title and not to the whole sky.
        Assert.Equal(0, Bright(title, new Rect(0, 0, W / 6, H / 6)));

        run.Press.ClickButtonWithMouse("Start");
        run.Press.ClickButtonWithMouse("Play");
        var modes = run.Frame(2);
        WindowRun.Save(modes, "menu-play-modes");
        Assert.Equal("Menu", run.World.Scenes.ActiveSceneName);
        foreach (var label in new[] { "Normal", "VR Cardboard", "Cast to a TV", "Daydream View", "Back" })
        {
            var r = ShownButtons.Find(run.World, label).ScreenRect;
            // The inset of 4 pixels keeps the button's frame out of the caption count.
            var inside = new Rect(r.X + 4, r.Y + 4, r.Width - 8, r.Height - 8);
            // The focused one (the first, from the start) wears a light frame, the others a red one.
            bool focused = run.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button && c.Text == label).Focused;
            // Exactly one button may have the focus. Single, just above, also fails the test when
            // a caption is missing or drawn twice.
            Assert.Equal(label == "Normal", focused);
            int frame = 0;
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                // Reads one row just inside the top edge, where the frame runs. Red must be more
                // than twice the green, so (0.5, 0.1) counts as red and (0.5, 0.3) does not.
                var c = modes.GetPixel(x, (int)r.Y + 1);
                if (focused ? c.g > 0.6f : c.r > 0.2f && c.r > 2f * c.g) frame++;
            }
            Assert.True(frame > r.Width / 2, $"button {label} should be drawn with its {(focused ? "light" : "red")} frame ({frame} of {r.Width})");
            Assert.True(Bright(modes, inside, 0.45f) > 20, $"button {label} should carry its caption");
        }
        Assert.True(Bright(modes, titleBand) < Bright(title, titleBand) / 3, "the big title goes away with the title screen");

        run.Press.ClickButtonWithMouse("Normal");
        run.Step(3);
        Assert.Equal("MainBHouseWorking2", run.World.Scenes.ActiveSceneName);
        // The count must be one: a click that loaded the forest twice would fail here.
        Assert.Equal(1, run.Log.Count("carge escena normal"));
    }

    [Fact]
    public void Credits_roll_readable_text_over_the_dark_and_close_on_the_umbrel()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "credits_normal", W, H);
        // Fifty steps of 0.1 s bring the roll to about five seconds, with lines on screen; the
        // sixty further down add six more and reach the closing.
        run.Step(50, 0.1f);
        var rolling = run.Frame(1);
        WindowRun.Save(rolling, "credits-rolling");
        Assert.InRange(rolling.MeanBrightness(0, 0, W, H), 0.003f, 0.2f);
        Assert.True(Bright(rolling, new Rect(W / 4, 0, W / 2, H)) > 600, "credit lines should be readable");
        // The text belongs in the middle half, so the left 120 columns must hold nothing bright.
        Assert.Equal(0, Bright(rolling, new Rect(0, 0, W / 8, H)));
        run.Step(60, 0.1f);
        var closing = run.Frame(1);
        WindowRun.Save(closing, "credits-closing");
        Assert.True(run.OnWindow(w => w.FindObjectOfType<final_credits>()!.played));
        // THE END in red above the middle.
        int red = 0;
        // At 540 high this covers rows 90 to 157, and the middle half of the width.
        for (int y = (int)(H / 2 - 240 * H / 720f); y < H / 2 - 150 * H / 720f; y++)
            for (int x = W / 4; x < 3 * W / 4; x++)
            {
                var c = closing.GetPixel(x, y);
                // Asking for red at 2.5 times the green keeps white credit text from counting.
                if (c.r > 0.4f && c.r > 2.5f * c.g) red++;
            }
        Assert.True(red > 300, $"THE END should show in red, found {red} red pixels");
    }
}
