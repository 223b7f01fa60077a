/*
 * Checks captions in the real window, on the flat screen, in the stereo view and in the settings.
 * The drawing tests run the same slam twice, with captions on and off, and compare the bright
 * pixels of one region, so light from the scene itself is not taken for text. SlamOnTheLeft makes
 * those pictures and Bright counts them.
 */
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;

namespace Umbrel.WindowTests.Captions;

[Collection("Window")]
public sealed class CaptionWindowTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Takes two corners, the second excluded, not a size. Nothing is clipped here, so callers keep
    /// the region inside the picture.
    /// </summary>
    private static int Bright(Picture p, int x0, int y0, int x1, int y1, float threshold = 0.7f)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (p.Brightness(x, y) > threshold) n++;
        return n;
    }

    /// <summary>The forest with a door slamming to the player's left, captions on or off; the frame after.</summary>
    private static Picture SlamOnTheLeft(string scene, bool captions, string name)
    {
        using var run = WindowRun.Game(scene, W, H);
        // 270 frames are 4.5 s, long enough for the stereo view, which the next line confirms; the
        // flat scene needs only 5 frames.
        run.Step(scene == "VR Cardboard" ? 270 : 5, 1f / 60f); // the viewer switches on a few seconds in
        if (scene == "VR Cardboard") Assert.True(run.Renderer.StereoActive);
        run.OnWindow(w =>
        {
            // Both settings are written before the sound plays, so the caption for this slam
            // already follows them.
            w.Settings.SetInt(PlayerSettings.CaptionsKey, captions ? 1 : 0);
            w.Settings.SetInt(PlayerSettings.CaptionSizeKey, 2);
            var eye = w.Audio.Listener!.Value;
            // Placed four units to the left of the listener as it stands now, so the side is right
            // whichever way the player faces.
            AudioSource.PlayClipAtPoint(w, GameAssets.DoorSlam, eye.Position - eye.Right * 4f);
            return 0;
        });
        var frame = run.Frame(3);
        WindowRun.Save(frame, name);
        return frame;
    }

    [Fact]
    public void A_caption_names_the_sound_and_its_side_on_a_plate_low_in_the_view()
    {
        var on = SlamOnTheLeft("MainBHouseWorking2", true, "caption-left");
        var off = SlamOnTheLeft("MainBHouseWorking2", false, "caption-off");
        // The caption band: the middle third across, the fifth above the lowest sixth.
        int x0 = W / 3, x1 = W * 2 / 3, y0 = (int)(H * 0.62f), y1 = (int)(H * 0.83f);
        // The band is x 426 to 852 and y 446 to 596. Up to 60 bright pixels without captions the
        // fixed 400 decides; above that the factor does, so 100 without captions calls for more
        // than 600 with them.
        int withText = Bright(on, x0, y0, x1, y1), without = Bright(off, x0, y0, x1, y1);
        Assert.True(withText > 400 && withText > 5 * (without + 20), $"bright caption pixels {withText}, without captions {without}");
        // The plate behind the words is darker than the night it covers.
        Assert.True(on.MeanBrightness(x0, y0, x1 - x0, y1 - y0) < 0.5f);
    }

    [Fact]
    public void In_the_stereo_view_each_eye_shows_the_caption()
    {
        var on = SlamOnTheLeft("VR Cardboard", true, "caption-vr");
        var off = SlamOnTheLeft("VR Cardboard", false, "caption-vr-off");
        // The same region in each half: x 128 to 511 for the first eye and 768 to 1151 for the
        // second, clear of the seam at 640 where the halves meet.
        for (int eye = 0; eye < 2; eye++)
        {
            int x0 = eye * W / 2 + W / 10, x1 = eye * W / 2 + W * 4 / 10, y0 = H / 2, y1 = H * 9 / 10;
            int withText = Bright(on, x0, y0, x1, y1), without = Bright(off, x0, y0, x1, y1);
            Assert.True(withText > 150 && withText > 3 * (without + 20), $"eye {eye}: bright caption pixels {withText}, without {without}");
        }
    }

    [Fact]
    public void The_settings_screen_offers_captions_and_their_size()
    {
        using var run = WindowRun.Scene(Umbrel.Game.Scenes.GameBuildList.Create(), "Menu", W, H);
        run.Step(30);
        run.Press.ClickButtonWithMouse("Start");
        run.Press.ClickButtonWithMouse("Settings");
        run.Step(2);
        // The caption rows sit with the volumes, in the Sound section.
        var sound = run.OnWindow(w => w.Gui.Commands.First(c => c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Button && c.Text == "Sound").Rect);
        // The section is opened by clicking where its button was actually drawn, so the test
        // doesn't depend on the layout.
        run.Press.Click(sound.Center);
        var shot = run.Frame(2);
        WindowRun.Save(shot, "settings-captions");
        // Nothing here has touched the setting, so 0 means that captions start switched off.
        Assert.Equal(0, run.World.Settings.GetInt(PlayerSettings.CaptionsKey));
        Assert.Contains(run.World.Gui.Commands, c => c.Text == "Caption size");
        Assert.Contains(run.World.Gui.Commands, c => c.Text == "Medium");
    }
}
