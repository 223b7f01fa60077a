/*
 * Runs scenes holding an admob component frame by frame and checks at which moments it calls the
 * ad services and what it logs. Most tests build a Level, which steps once so that admob starts,
 * then use RunTo to move to a moment counted from that start. In between they write the papercloud
 * setting, which admob looks at in its polls from 5 s on, every 2 s, and puts back to 0 once
 * served. Calls recorded in game time are turned into times since the start and compared with a
 * frame of slack. The last test builds the game's real scenes instead and checks only how admob is
 * wired there.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Ads;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Ads;

/// <summary>When a level's ads are asked for and shown, on the game clock, with recording ad services.</summary>
[Collection("Statics")]
public sealed class AdPlacementTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A small world of two scenes, with admob in the one that runs first. The constructor returns
    /// after one frame, so admob has already started and cleared the leftover setting; a test that
    /// wants a milestone must set it after that.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level(bool vr, bool interstitialLoaded = true)
        {
            var services = new Services();
            // The banner's unit id is later looked up in these settings. The loader gets a log of
            // its own, so its lines stay out of the world's log, which the tests search and count.
            GameServices.LoadBuildSettings(services.BuildSettings, new Log());
            services.Register<IMobileAds>(Mobile);
            services.Register<IVrVideoAds>(Vr);
            Mobile.InterstitialLoaded = interstitialLoaded;
            Host = TestHost.Start(scene =>
            {
                var ads = scene.Create("Ads");
                Placement = ads.AddComponent<admob>();
                Placement.correctvr = vr;
                if (vr) Placement.calladmanager = ads.AddComponent<CallAdManager>();
            }, new[] { "Level", "Other" }, new WorldOptions { Services = services });
            // The recorders need the world for their times, and it exists only once the host is
            // built. This must come before the first Step, because the VR level already requests
            // an ad in that frame.
            Mobile.Clock = Vr.Clock = Host.World;
            Host.World.Settings.SetInt("papercloud", 1); // left over from an earlier visit
            Host.Step();
            // Read after the step, so that 0 s is the frame admob started in and not the creation
            // of the world.
            Started = Host.World.Time.GameTime;
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public admob Placement { get; private set; } = null!;
        public ScriptedMobileAds Mobile { get; } = new();
        public ScriptedVrVideoAds Vr { get; } = new();
        /// <summary>Game time of the frame admob started in.</summary>
        public float Started { get; }

        /// <summary>Runs the clock on to <paramref name="seconds"/> after admob started.</summary>
        public void RunTo(float seconds)
        {
            while (World.Time.GameTime - Started < seconds - 1e-4f) Host.Step();
        }

        /// <summary>
        /// The setting the polls look at: at 1 an ad is due and the poll sets it back to 0, at 0
        /// nothing is shown, and 2 is left alone. It lives in the world's settings, so it outlasts
        /// a change of scene.
        /// </summary>
        public int Milestone { get => World.Settings.GetInt("papercloud"); set => World.Settings.SetInt("papercloud", value); }

        public float[] Since(IEnumerable<float> times) => times.Select(t => t - Started).ToArray();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A call falls in the first frame at or after its due time, so each may be up to one frame
    /// late but not early, apart from rounding: for 1.5 s anything from 1.4999 to about 1.5168
    /// passes. Lengths are compared first, so a missing or an extra call fails too.
    /// </summary>
    private static void AtTimes(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(actual[i], expected[i] - 1e-4f, expected[i] + Frame + 1e-4f);
    }

    [Fact]
    public void The_normal_level_asks_for_the_banner_at_1_s_shows_it_at_3_s_asks_for_the_interstitial_at_1_5_s_and_polls_from_5_s_every_2_s()
    {
        using var level = new Level(vr: false);
        Assert.Equal(0, level.Milestone); // what an earlier visit left is cleared at start
        Assert.True(level.World.Log.Contains("se mando a llamar el ad", LogLevel.Info));
        Assert.Empty(level.Mobile.Calls);

        // A milestone between each pair of polls shows when each poll comes.
        foreach (float at in new[] { 4f, 5.5f, 7.5f })
        {
            // The polls due at 5, 7 and 9 s each find a milestone set after the one before, at 4,
            // 5.5 and 7.5 s. Without these writes a poll would leave no trace.
            level.RunTo(at);
            level.Milestone = 1;
        }
        level.RunTo(10f);

        AtTimes(new[] { 1f }, level.Since(level.Mobile.TimesOf("CreateBanner")));
        AtTimes(new[] { 1f }, level.Since(level.Mobile.TimesOf("LoadBanner")));
        AtTimes(new[] { 3f }, level.Since(level.Mobile.TimesOf("ShowBanner")));
        AtTimes(new[] { 1.5f }, level.Since(level.Mobile.TimesOf("CreateInterstitial")));
        AtTimes(new[] { 1.5f }, level.Since(level.Mobile.TimesOf("LoadInterstitial")));
        AtTimes(new[] { 5f, 7f, 9f }, level.Since(level.Mobile.TimesOf("ShowInterstitial")));
        var settings = level.World.Services.BuildSettings;
        // The expected unit id is read from the same build settings, so changing the id there does
        // not break the test.
        Assert.Equal((settings[admob.BannerUnitKey], AdSize.SmartBanner, AdPosition.Bottom), level.Mobile.Banner);
        Assert.Empty(level.Mobile.TimesOf("HideBanner"));
        Assert.Equal(0, level.Milestone);
        var log = level.World.Log;
        Assert.Equal((1, 1, 3), (log.Count("se creo el ad", LogLevel.Info), log.Count("se mostro el ad", LogLevel.Info),
            log.Count("se pidio inter", LogLevel.Info)));
        Assert.Empty(level.Vr.Requested);
        Assert.Empty(level.Vr.Shown);
    }

    [Fact]
    public void Each_load_gets_a_fresh_request_with_the_targeting_options_in_their_order()
    {
        using var level = new Level(vr: false);
        // Two seconds is past the banner's load at 1 s and the interstitial's at 1.5 s, hence two
        // requests.
        level.RunTo(2f);
        Assert.Equal(2, level.Mobile.Requests.Count);
        Assert.NotSame(level.Mobile.Requests[0], level.Mobile.Requests[1]);
        foreach (var request in level.Mobile.Requests)
            Assert.Equal(new[] { ("keyword", "game"), ("gender", "male"), ("birthday", "2000-06-10"), ("child-directed", "false"), ("color_bg", "9B30FF") },
                request.Options);
    }

    [Fact]
    public void The_vr_level_asks_for_the_360_degree_ad_at_0_s_and_1_s_and_shows_the_cached_one_at_the_polls()
    {
        using var level = new Level(vr: true);
        Assert.True(level.World.Log.Contains("se mando a llamar el vrad", LogLevel.Info));
        level.RunTo(4f);
        level.Milestone = 1;
        level.RunTo(7.5f);
        level.Milestone = 1;
        level.RunTo(10f);

        Assert.Equal(new[] { "vast3d", "vast3d" }, level.Vr.Requested.Select(r => r.Type));
        AtTimes(new[] { 0f, 1f }, level.Since(level.Vr.Requested.Select(r => r.At)));
        Assert.Equal(VrAdType.vast3d, level.Vr.CurrentAdType);
        Assert.Equal(new[] { "vast3d", "vast3d" }, level.Vr.Shown.Select(s => s.Type));
        // The milestone set at 4 s is served at 5 s. The poll at 7 s finds 0 and shows nothing,
        // and the one set at 7.5 s waits for the poll at 9 s.
        AtTimes(new[] { 5f, 9f }, level.Since(level.Vr.Shown.Select(s => s.At)));
        Assert.Equal(2, level.World.Log.Count("se mostro vr", LogLevel.Info));
        Assert.Equal(0, level.Milestone);
        Assert.Empty(level.Mobile.Calls); // no banner, no interstitial in VR
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_third_and_sixth_pages_between_two_polls_are_served_as_one_milestone(bool vr)
    {
        using var level = new Level(vr);
        var pages = level.World.CreateObject("Player").AddComponent<CollectPapers>();
        level.Host.Step();
        // Just past the poll at 5 s, so that both page grabs fall before the next one at 7 s.
        level.RunTo(5.2f);
        // What the page collection does at the third and at the sixth page.
        CollectPapers.papers = 3;
        pages.grabpaper();
        level.RunTo(6f);
        CollectPapers.papers = 6;
        pages.grabpaper();
        // The second grab writes 1 over 1 and does not add up, so the poll at 7 s serves a single
        // ad and those at 9 and 11 s find nothing.
        Assert.Equal(1, level.Milestone);
        level.RunTo(12f);

        int served = vr ? level.Vr.Shown.Count : level.Mobile.TimesOf("ShowInterstitial").Count();
        Assert.Equal(1, served);
        Assert.Equal(1, level.World.Log.Count(vr ? "se mostro vr" : "se pidio inter"));
        // The page count is static and outlives this world, so it is put back for the tests that
        // follow.
        CollectPapers.papers = 0;
    }

    /// <summary>
    /// The leaving times lie on either side of the banner's 1 s and the first poll's 5 s. Running
    /// on to 20 s in the other scene shows that calls still pending when the level is left do not
    /// come later.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, false)]
    [InlineData(1.2f, true, false)]
    [InlineData(4.9f, true, false)]
    [InlineData(5.1f, true, true)]
    public void A_level_left_early_asks_for_no_banner_before_1_s_and_never_polls_before_5_s(float leaveAt, bool banner, bool polled)
    {
        using var level = new Level(vr: false);
        level.Milestone = 1; // reached before the first poll
        level.RunTo(leaveAt);
        level.World.Scenes.LoadScene("Other");
        level.Host.Step();
        level.RunTo(20f);

        Assert.Equal(banner, level.Mobile.TimesOf("CreateBanner").Any());
        // A poll that finds a milestone asks the interstitial whether it is loaded, so with the
        // milestone at 1 this call tells whether a poll ran. If none did, the milestone is still 1
        // afterwards.
        Assert.Equal(polled, level.Mobile.TimesOf("IsLoaded").Any());
        Assert.Equal(polled ? 0 : 1, level.Milestone);
        Assert.Equal(polled, level.World.Log.Contains("se pidio inter"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_papercloud_of_2_is_left_as_it_is_and_shows_nothing(bool vr)
    {
        using var level = new Level(vr);
        level.Milestone = 2;
        // Long enough for the polls at 5, 7, 9 and 11 s to pass over the value.
        level.RunTo(12f);
        Assert.Equal(2, level.Milestone);
        Assert.Empty(level.Mobile.TimesOf("IsLoaded"));
        Assert.Empty(level.Vr.Shown);
        Assert.False(level.World.Log.Contains("se pidio inter") || level.World.Log.Contains("se mostro vr"));
    }

    [Fact]
    public void An_interstitial_not_loaded_is_skipped_with_its_log_line_and_the_milestone_is_consumed()
    {
        using var level = new Level(vr: false, interstitialLoaded: false);
        level.RunTo(4f);
        level.Milestone = 1;
        level.RunTo(5.5f);
        Assert.Empty(level.Mobile.TimesOf("ShowInterstitial"));
        Assert.Equal(0, level.Milestone);
        var texts = level.World.Log.Entries.Select(e => e.Text).ToList();
        int skipped = texts.IndexOf("Interstitial is not ready yet.");
        // IndexOf gives -1 for a missing line, and -1 + 1 would match a poll line at index 0, so
        // the skip line must be found first.
        Assert.True(skipped >= 0 && texts.IndexOf("se pidio inter") == skipped + 1, "the skip is logged, then the poll's own line");
        Assert.All(level.World.Log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void A_vr_admob_without_its_ad_call_component_says_so_and_polls_on()
    {
        // Built by hand because Level always adds the ad call component in VR. No ad service is
        // registered either, yet the poll at 5 s must still clear the milestone and write its
        // line.
        var services = new Services();
        using var host = TestHost.Start(scene => scene.Create("Ads").AddComponent<admob>().correctvr = true,
            options: new WorldOptions { Services = services });
        host.Step();
        Assert.True(host.World.Log.Contains("admob on \"Ads\": field calladmanager is not set", LogLevel.Warning));
        host.World.Settings.SetInt("papercloud", 1);
        host.StepSeconds(5.1f);
        Assert.Equal(0, host.World.Settings.GetInt("papercloud"));
        Assert.True(host.World.Log.Contains("se mostro vr"));
    }

    [Theory]
    [InlineData("MainBHouseWorking2", false)]
    [InlineData("VR Cardboard", true)]
    public void Both_forest_variants_carry_admob_and_vr_its_ad_call_component(string sceneName, bool vr)
    {
        // The host is not stepped: the components and the link between them must be there as soon
        // as the scene is built.
        var list = GameBuildList.Create();
        using var host = new HeadlessHost(list, startScene: list.IndexOf(sceneName));
        var placement = Assert.Single(host.World.FindObjectsOfType<admob>());
        Assert.Equal(vr, placement.correctvr);
        Assert.Equal(vr, placement.calladmanager != null);
        Assert.Equal(vr ? 1 : 0, host.World.FindObjectsOfType<CallAdManager>().Length);
        if (vr) Assert.True(placement.calladmanager!.IsActiveAndEnabled);
    }
}
