/*
 * Drives the game's locally drawn ads through a headless stage and checks what they draw and how
 * they affect play. The tests create a banner or interstitial from the stage's ad service, ask it
 * to load, step the host so that loading time passes, then read the GUI command list, the world
 * clock and the cursor. Loading and showing are separate requests, and a frame has to be stepped
 * after a change before the drawn commands are worth reading. The interstitial also takes over
 * time and cursor, so its tests check that both are handed back.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Ui;
using Umbrel.Game.Ads;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Ads;

/// <summary>The game's own banner and interstitial: where they show, when they are ready, how they close.</summary>
public sealed class LocalMobileAdsTests
{
    /// <summary>
    /// Compares the four edges' values with half a pixel of slack, so rounding in the layout does
    /// not matter. Only filled rectangles count: a label or box in the same place is not taken for
    /// the banner's background.
    /// </summary>
    private static bool Covers(GuiCommand c, Rect r) =>
        c.Kind == GuiCommandKind.Rect && MathF.Abs(c.Rect.X - r.X) < 0.5f && MathF.Abs(c.Rect.Y - r.Y) < 0.5f
        && MathF.Abs(c.Rect.Width - r.Width) < 0.5f && MathF.Abs(c.Rect.Height - r.Height) < 0.5f;

    /// <summary>
    /// The height goes in steps and does not scale with the window: 540 and 720 both give 50, while
    /// 360 gives 32 and 1080 gives 90.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 32f)]
    [InlineData(960, 540, 50f)]
    [InlineData(1280, 720, 50f)]
    [InlineData(1920, 1080, 90f)]
    public void The_banner_lies_across_the_bottom_at_full_width_once_loaded_and_shown(int width, int height, float bannerHeight)
    {
        using var stage = new AdStage(AdCap.None, width, height);
        // GUI y grows downwards, so the strip starts at the window height less the banner height:
        // for 1280 by 720 that is y 670, reaching down to 720.
        var strip = new Rect(0, height - bannerHeight, width, bannerHeight);
        var banner = stage.Mobile.CreateBanner("test-banner", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        banner.Show();
        stage.Host.Step();
        Assert.DoesNotContain(stage.World.Gui.Commands, c => Covers(c, strip)); // still loading
        // Show was called before the load finished, and it is not called again here: the earlier
        // request has to be remembered and take effect once the load completes.
        stage.Host.StepSeconds(stage.Mobile.LoadSeconds);
        Assert.Contains(stage.World.Gui.Commands, c => Covers(c, strip));
        Assert.Contains(stage.World.Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == "KOLV" && c.Rect.Y >= strip.Y);

        banner.Hide();
        stage.Host.Step();
        Assert.DoesNotContain(stage.World.Gui.Commands, c => Covers(c, strip));
        banner.Show();
        // The banner is asked to show again first, so only the player's setting can be what keeps
        // it off the screen in the next frame.
        PlayerSettings.SetShowAds(stage.World, false);
        stage.Host.Step();
        Assert.DoesNotContain(stage.World.Gui.Commands, c => Covers(c, strip));
    }

    [Fact]
    public void A_loaded_banner_waits_to_be_asked_and_an_ad_unit_nobody_issued_never_loads()
    {
        using var stage = new AdStage(AdCap.None);
        var waiting = stage.Mobile.CreateBanner("test-banner", AdSize.SmartBanner, AdPosition.Bottom);
        waiting.LoadAd(new AdRequest.Builder().Build());
        // An empty ad unit still gives an object that accepts LoadAd without throwing; it just
        // stays unloaded however long the game runs.
        var empty = stage.Mobile.CreateInterstitial("");
        empty.LoadAd(new AdRequest.Builder().Build());
        stage.Host.StepSeconds(5f);
        // The banner had the same five seconds to load, but Show was never called on it, so its
        // label must not be drawn.
        Assert.DoesNotContain(stage.World.Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == "KOLV");
        Assert.False(empty.IsLoaded());
    }

    [Fact]
    public void The_targeting_options_are_kept_and_logged_on_this_machine_only()
    {
        using var stage = new AdStage(AdCap.None);
        var request = new AdRequest.Builder().AddKeyword("game").SetGender(AdGender.Male).SetBirthday(new DateOnly(2000, 6, 10))
            .TagForChildDirectedTreatment(false).AddExtra("color_bg", "9B30FF").Build();
        stage.Mobile.CreateBanner("unit-b", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(request);
        var (kind, unit, kept) = Assert.Single(stage.Mobile.Requests);
        Assert.Equal(("banner", "unit-b"), (kind, unit));
        // The very same request object is kept, not a copy, so its options can be read back as
        // they were built.
        Assert.Same(request, kept);
        Assert.True(stage.World.Log.Contains(
            "Ad request for the banner \"unit-b\", kept on this machine: keyword game, gender male, birthday 2000-06-10, child-directed false, color_bg 9B30FF",
            LogLevel.Info));
    }

    public static TheoryData<string> Closers => new() { "escape", "pad", "mouse" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void The_interstitial_covers_the_window_and_holds_the_game_until_it_is_closed_after_a_short_delay(string closer)
    {
        using var stage = new AdStage(AdCap.None);
        var ad = stage.Mobile.CreateInterstitial("unit-i");
        Assert.False(ad.IsLoaded());
        ad.LoadAd(new AdRequest.Builder().Build());
        stage.Host.StepSeconds(stage.Mobile.LoadSeconds * 0.5f);
        Assert.False(ad.IsLoaded()); // not until the load completes
        // Half and then six tenths of the load time add up to 1.1 times it, which leaves a margin
        // for frame steps that do not land exactly on the end.
        stage.Host.StepSeconds(stage.Mobile.LoadSeconds * 0.6f);
        Assert.True(ad.IsLoaded());
        var world = stage.World;
        var cursor = world.Services.Cursor;
        // Remembered before the ad frees the cursor, because closing must restore this state and
        // not some fixed default.
        var lockBefore = cursor.LockState;

        ad.Show();
        // Read right after Show and before any step, so even one frame of play leaking through
        // under the ad would alter it.
        float gameTime = world.Time.GameTime;
        stage.Host.Step();
        Assert.True(stage.Mobile.InterstitialShowing);
        Assert.Contains(world.Gui.Commands, c => c.Kind == GuiCommandKind.Rect && c.Rect.Width >= world.Screen.Width && c.Rect.Height >= world.Screen.Height);
        Assert.Contains(world.Gui.Commands, c => c.Kind == GuiCommandKind.Box && c.Text == "Close in 3");
        Assert.Equal(CursorLockMode.None, cursor.LockState);
        // Both closing inputs are tried during the countdown, and neither may close the ad or be
        // saved up for later.
        stage.Host.Press.Tap(Key.Escape);
        stage.Host.Press.TapPad(GamepadButtons.Face1);
        Assert.True(stage.Mobile.InterstitialShowing); // too early to close

        stage.Host.StepSeconds(stage.Mobile.CloseAfterSeconds);
        // Exact equality is right here: the clock must not have moved at all, although the ad's
        // own countdown ran to its end in the same steps.
        Assert.Equal(gameTime, world.Time.GameTime);
        // The countdown box has given way to a real button, and its rectangle gives the mouse case
        // a point to click.
        var close = Assert.Single(world.Gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Text == "Close  X");
        switch (closer)
        {
            case "escape": stage.Host.Press.Tap(Key.Escape); break;
            case "pad": stage.Host.Press.TapPad(GamepadButtons.Face1); break;
            default: stage.Host.Press.Click(close.Rect.Center); break;
        }
        Assert.False(stage.Mobile.InterstitialShowing);
        Assert.Equal((1f, lockBefore), (world.Time.TimeScale, cursor.LockState));
        Assert.False(ad.IsLoaded()); // shown once
    }

    [Fact]
    public void A_level_left_takes_its_ads_with_it()
    {
        using var stage = new AdStage(AdCap.None);
        var banner = stage.Mobile.CreateBanner("unit-b", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        banner.Show();
        var ad = stage.Mobile.CreateInterstitial("unit-i");
        ad.LoadAd(new AdRequest.Builder().Build());
        stage.Host.StepSeconds(1f);
        ad.Show();
        stage.Host.Step();
        Assert.True(stage.Mobile.InterstitialShowing);

        // The scene changes while the interstitial is still open and holding time, so nobody
        // closes it: leaving the level has to remove both ads and set the time scale back to 1.
        stage.World.LoadSceneImmediately(0);
        stage.Host.Step();
        Assert.False(stage.Mobile.InterstitialShowing);
        Assert.Empty(stage.Mobile.Banners);
        Assert.Equal(1f, stage.World.Time.TimeScale);
        Assert.DoesNotContain(stage.World.Gui.Commands, c => c.Text == "KOLV");
    }
}
