/*
 * Plays the game in a 960 by 540 window and judges its ads by the pixels of captured frames,
 * backed by the state of the ad services. Each test starts a run of its own, brings it to a moment
 * with RunTo, takes pictures and counts pixels in chosen rectangles with Count and a colour rule,
 * Red or Lamplight. Several rectangles come from the run's own layout and drawing commands, so
 * what was asked for is compared with what was painted. Times count from the start of the run and
 * only go forward.
 */
using Umbrel.Game.Ads;
using Umbrel.Game.Player;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.Ads;

/// <summary>The house ads as a player sees them: the banner under the forest, the interstitial, the 360-degree ad in VR.</summary>
[Collection("Window")]
public sealed class AdWindowTests(ITestOutputHelper output)
{
    private const int W = 960, H = 540;

    /// <summary>
    /// Counts the matching pixels of a rectangle, right and bottom edges excluded. The rectangle is
    /// clipped to the picture first, so one that hangs over an edge is counted in part, and one
    /// that lies outside or has no size gives 0.
    /// </summary>
    private static int Count(Picture p, int x0, int y0, int w, int h, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(p.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(p.Width, x0 + w); x++)
                if (match(p.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Red and Lamplight can't both hold for one pixel: red allows green below 0.15 only, lamplight
    /// needs it above 0.33.
    /// </summary>
    private static bool Red(Color c) => c.r > 0.45f && c.g < 0.15f && c.b < 0.15f;
    /// <summary>
    /// The last condition asks for warmth, not just brightness: (0.9, 0.6, 0.3) passes with a gap
    /// of 0.6 between red and blue, while (0.7, 0.5, 0.38) fails with 0.32.
    /// </summary>
    private static bool Lamplight(Color c) => c.r > 0.6f && c.g > 0.33f && c.g < 0.75f && c.b < 0.4f && c.r - c.b > 0.35f;

    /// <summary>
    /// Takes a moment on the run's clock, not a duration. The time still missing is turned into
    /// frames at 60 a second and rounded up, so going from 2.6 to 3.3 takes about 42 frames. A
    /// moment already past steps nothing.
    /// </summary>
    private static void RunTo(WindowRun run, float seconds)
    {
        int frames = (int)Math.Ceiling((seconds - run.World.Time.RealTime) * 60.0);
        if (frames > 0) run.Step(frames);
    }

    [Fact]
    public void The_banner_comes_up_along_the_bottom_of_the_forest_at_3_s_and_the_hud_stays_readable()
    {
        using var run = WindowRun.Game("MainBHouseWorking2", W, H);
        RunTo(run, 2.6f);
        var before = run.Frame();
        RunTo(run, 3.3f);
        var after = run.Frame();
        // Saved ahead of the assertions, so a failing run still leaves its pictures to look at.
        WindowRun.Save(before, "ad-banner-before");
        WindowRun.Save(after, "ad-banner-forest");

        var strip = run.OnWindow(w => LocalMobileAds.BannerRect(w.Screen, AdPosition.Bottom));
        int top = (int)strip.Y, height = (int)strip.Height;
        // The strip must be the lowest 50 rows, 490 to 539, which the later checks in this class
        // rely on when they write H - 50.
        Assert.Equal((H - 50, 50), (top, height));
        // Its red edge runs the whole width; the name in red and the house's moon sit inside it.
        Assert.True(Count(after, 0, top, W, 2, Red) > W * 0.9f, "the banner's red edge");
        // Starts three rows down so that the red edge, measured over the top two rows, can't be
        // taken for the name.
        Assert.True(Count(after, 0, top + 3, W / 3, height - 3, Red) > 40, "the name in the banner");
        Assert.True(after.CountBrighter(0, top + 3, W / 8, height - 3, 0.5f) > 3, "the house's moon in the banner");
        Assert.Equal(0, Count(before, 0, top, W, height, Red)); // asked to show at 3 s, not before

        // The page and score labels and the walk button stay clear of it and readable.
        Assert.True(after.CountBrighter(10, 8, 180, 40, 0.6f) > 20, "the page label");
        Assert.True(after.CountBrighter(W - 180, 8, 170, 40, 0.6f) > 20, "the score label");
        // Y grows downwards, so the button is clear of the banner while its lower edge is at or
        // above the banner's top, 490.
        var walk = run.OnWindow(w => w.FindObjectOfType<WalkButton>()!.ScreenRect);
        Assert.True(walk.YMax <= top, $"the walk button ({walk}) reaches into the banner at {top}");
        Assert.Equal(0, run.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Show_ads_off_in_the_pause_settings_takes_the_banner_away()
    {
        using var run = WindowRun.Game("MainBHouseWorking2", W, H);
        RunTo(run, 3.3f);
        Assert.True(Count(run.Frame(), 0, H - 50, W, 2, Red) > W * 0.9f, "the banner is up");
        run.Press.Tap(Key.Escape);
        run.Press.Tap(Key.Down);
        run.Press.Tap(Key.Down); // Resume, Settings
        run.Press.Tap(Key.Enter);
        // The settings' buttons in order: sensitivity -/+, invert-Y, three volumes -/+, reduce flashing, captions,
        // caption size -/+, fullscreen, window size -/+, show ads.
        // The focus starts on the first of them.
        for (int i = 0; i < 16; i++) run.Press.Tap(Key.Down);
        var settings = run.Frame();
        WindowRun.Save(settings, "settings-show-ads");
        Assert.Contains(run.World.Gui.Commands, c => c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Label && c.Text == "Show ads");
        run.Press.Tap(Key.Enter);
        Assert.False(Umbrel.Game.Flow.PlayerSettings.ShowAds(run.World.Settings));
        // One Escape leaves the settings and the next the pause menu; the missing PAUSED text
        // below confirms that the game is running again.
        run.Press.Tap(Key.Escape);
        run.Press.Tap(Key.Escape);
        var after = run.Frame(2);
        WindowRun.Save(after, "ad-banner-off");
        Assert.DoesNotContain(run.World.Gui.Commands, c => c.Text == "PAUSED");
        Assert.Equal(0, Count(after, 0, H - 50, W, 50, Red));
    }

    [Fact]
    public void The_interstitial_covers_the_forest_at_a_milestone_and_gives_it_back_when_closed()
    {
        using var run = WindowRun.Game("MainBHouseWorking2", W, H, s => s.Get<AdScreen>().Cap = AdCap.None);
        RunTo(run, 4f);
        // Changing the setting in mid-run is what sets off the ad: it is expected on screen by 5.4
        // s.
        run.World.Settings.SetInt("papercloud", 1); // the third page
        RunTo(run, 5.4f);
        var ads = (LocalMobileAds)run.World.Services.Get<IMobileAds>();
        Assert.True(ads.InterstitialShowing);
        RunTo(run, 5f + ads.CloseAfterSeconds + 0.3f); // the picture and its words are in by then, and it can be closed
        var shown = run.Frame();
        WindowRun.Save(shown, "ad-interstitial");
        Assert.True(run.OnWindow(w => w.Gui.Commands.Any(c => c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Button && c.Text == "Close  X")));

        // The house fills the window: its lit windows and the moon where the picture puts them.
        var picture = run.OnWindow(w => w.Gui.Commands.Single(c => c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Texture && c.Rect.Width >= W * 0.9f).Rect);
        // Scale from the picture's own units to window pixels. If the picture is drawn at twice
        // its width, k is 2 and a house window at X 100 starts 200 pixels right of the picture's
        // left edge.
        float k = picture.Width / KolvHousePicture.Width;
        int lit = 0;
        // Each window is shrunk by two pixels on every side, so rounding and blended borders don't
        // affect the count.
        foreach (var r in KolvHousePicture.Windows)
            lit += Count(shown, (int)(picture.X + r.X * k) + 2, (int)(picture.Y + r.Y * k) + 2, (int)(r.Width * k) - 4, (int)(r.Height * k) - 4, Lamplight);
        output.WriteLine($"lit window pixels {lit}");
        Assert.True(lit > 200, $"the house's windows should glow, {lit} pixels");
        var moon = KolvHousePicture.Moon;
        Assert.True(shown.MeanBrightness((int)(picture.X + moon.X * k) - 8, (int)(picture.Y + moon.Y * k) - 8, 16, 16) > 0.5f, "the moon");
        Assert.True(Count(shown, 0, 0, W / 2, H / 2, Red) > 100, "the name in the sky");

        run.Press.Tap(Key.Escape);
        var after = run.Frame(2);
        WindowRun.Save(after, "ad-interstitial-closed");
        // The same Escape must close the ad without also opening the pause menu, and time must run
        // at its normal rate again.
        Assert.False(ads.InterstitialShowing);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.True(Count(after, 0, H - 50, W, 2, Red) > W * 0.9f, "the banner is back under the forest");
        // Rows 60 to 449 only, which leaves out the labels at the top and the banner at the
        // bottom; both would brighten the mean.
        Assert.True(after.MeanBrightness(0, 60, W, H - 150) < 0.1f, "the dark forest is back");
        Assert.DoesNotContain(run.World.Gui.Commands, c => c.Text == "PAUSED");
    }

    [Fact]
    public void The_rewarded_ad_writes_its_name_in_the_sky_beside_the_house()
    {
        using var run = WindowRun.Game("MainBHouseWorking2", W, H, s => s.Get<AdScreen>().Cap = AdCap.None);
        RunTo(run, 2f);
        // The ad is requested directly, with no play leading up to it. The 0 is there only because
        // OnWindow expects a result.
        run.OnWindow(w => { w.FindObjectOfType<adreward>()!.ShowRewardedAd(); return 0; });
        // 360 frames, six seconds at 60 a second, after which the ad must still be showing.
        var shown = run.Frame(60 * 6);
        WindowRun.Save(shown, "ad-rewarded");
        Assert.True(run.World.Services.Get<IRewardedAds>().IsShowing);
        var gui = run.OnWindow(w => w.Gui.Commands.ToArray());
        var picture = gui.Single(c => c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Texture && c.Texture == KolvHousePicture.Get()).Rect;
        var title = gui.Single(c => c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Label && c.Text == "KOLV").Rect;
        // Shows that the title's rectangle really holds red letters; without this, finding no red
        // over the windows would prove little.
        Assert.True(Count(shown, (int)title.X, (int)title.Y, (int)title.Width, (int)title.Height, Red) > 150, "the name is drawn where it is placed");
        float k = picture.Width / KolvHousePicture.Width;
        foreach (var r in KolvHousePicture.Windows)
        {
            int x = (int)(picture.X + r.X * k) + 2, y = (int)(picture.Y + r.Y * k) + 2, w = (int)(r.Width * k) - 4, h = (int)(r.Height * k) - 4;
            Assert.Equal(0, Count(shown, x, y, w, h, Red)); // no letter over a window
        }
    }

    [Fact]
    public void In_vr_the_360_degree_ad_surrounds_both_eyes_then_the_forest_comes_back()
    {
        using var run = WindowRun.Game("VR Cardboard", W, H, s => s.Get<AdScreen>().Cap = AdCap.None);
        RunTo(run, 4f);
        var forest = run.Frame();
        run.World.Settings.SetInt("papercloud", 1);
        RunTo(run, 5.5f);
        var ad = run.Frame();
        Assert.True(run.Renderer.StereoActive);
        var vr = (LocalVrVideoAds)run.World.Services.Get<IVrVideoAds>();
        Assert.True(vr.IsShowing);
        // The view is turned only after the picture straight ahead is taken, so the two pictures
        // cover both directions of the same ad.
        run.Input.MoveMouse(new Vector2(0, -120)); // look up a little, to the name over the house
        var up = run.Frame(2);
        WindowRun.Save(forest, "ad-vr-forest-before");
        WindowRun.Save(ad, "ad-vr-360");
        WindowRun.Save(up, "ad-vr-360-looking-up");

        // Each eye has one half of the window, 480 pixels wide, so every count is made once per
        // half.
        int half = W / 2;
        foreach (var (pic, what) in new[] { (ad, "ahead"), (up, "looking up") })
        {
            int left = Count(pic, 0, 0, half, H, Lamplight), right = Count(pic, half, 0, half, H, Lamplight);
            output.WriteLine($"{what}: lamplight {left} / {right}");
            Assert.True(left > 20 && right > 20, $"{what}: the house's windows in both eyes ({left}, {right})");
            // The eyes see the scene from slightly different places, so the counts need not be
            // equal: with 100 pixels on the right, 60 to 160 on the left will do.
            Assert.InRange(left, right * 0.6f, right * 1.6f);
        }
        int redLeft = Count(up, 0, 0, half, H, Red), redRight = Count(up, half, 0, half, H, Red);
        output.WriteLine($"name: {redLeft} / {redRight}");
        Assert.True(redLeft > 50 && redRight > 50, $"the name in the sky in both eyes ({redLeft}, {redRight})");
        // The forest alone has no lamplight pixel, so those counted above come from the ad.
        Assert.Equal(0, Count(forest, 0, 0, W, H, Lamplight));

        // The ad was already showing at 5.5 s, so its full length counted from there, plus 0.3 s,
        // is past its end.
        RunTo(run, 5.5f + vr.LengthSeconds + 0.3f);
        var back = run.Frame();
        WindowRun.Save(back, "ad-vr-after");
        Assert.False(vr.IsShowing);
        Assert.Equal(0, Count(back, 0, 0, W, H, Lamplight));
        Assert.Equal(0, Count(back, 0, 0, W, H, Red));
        // The rig must be back on the player's own camera, the one on the parent of the gaze-walk
        // object, and not left on one used for the ad.
        Assert.Same(run.World.FindObjectOfType<Umbrel.Game.Player.VrGazeWalk>()!.GameObject.Transform.Parent!.GameObject.GetComponent<Camera>(),
            run.World.FindObjectOfType<VrRig>()!.HeadCamera);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }
}
