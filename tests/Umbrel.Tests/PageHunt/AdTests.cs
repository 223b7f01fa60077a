/*
 * Exercises the path from the hunt scene's ShowRewardedAd through an IRewardedAds service to the
 * result written in the world's log. Two tests put in a scripted service with a fixed readiness
 * and result; the others get from Local a LocalRewardedAds and a scene that share one instance, so
 * the service can be questioned directly while the scene runs. Loading, the skip delay and the
 * ad's length pass as the scene is stepped, so the tests that expect an ad first step past
 * LoadSeconds.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Ui;
using Umbrel.Game.Ads;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.PageHunt;

public class AdTests
{
    [Theory]
    [InlineData(ShowResult.Finished, "The ad was successfully shown.", LogLevel.Info)]
    [InlineData(ShowResult.Skipped, "The ad was skipped before reaching the end.", LogLevel.Info)]
    [InlineData(ShowResult.Failed, "The ad failed to be shown.", LogLevel.Error)]
    public void A_ready_ad_is_shown_and_its_result_logged(ShowResult result, string text, LogLevel level)
    {
        var ads = new ScriptedRewardedAds { Ready = true, Result = result };
        using var hunt = new HuntScene(stalker: false, services: TestServices.With<IRewardedAds>(ads));
        hunt.Step();
        // Counted after a first step, so that anything the scene logs while starting up stays out
        // of the comparison below.
        int before = hunt.World.Log.Entries.Count;

        hunt.Ads.ShowRewardedAd();

        Assert.Single(ads.Shown);
        var added = hunt.World.Log.Entries.Skip(before).ToArray();
        // Comparing with a one-element array also fails on a second entry, so the result must be
        // logged exactly once.
        Assert.Equal(new[] { (level, text) }, added.Select(e => (e.Level, e.Text)));
    }

    [Fact]
    public void No_ad_ready_means_nothing_happens_and_each_call_asks_again()
    {
        var ads = new ScriptedRewardedAds { Ready = false };
        using var hunt = new HuntScene(stalker: false, services: TestServices.With<IRewardedAds>(ads));
        hunt.Step();
        int before = hunt.World.Log.Entries.Count;
        hunt.Ads.ShowRewardedAd();
        hunt.Ads.ShowRewardedAd();
        // Two calls make two questions: a refusal is not remembered.
        Assert.Equal(2, ads.Asked);
        Assert.Empty(ads.Shown);
        Assert.Equal(before, hunt.World.Log.Entries.Count);
    }

    /// <summary>
    /// The setting is written before the service is built on the same store. The caller owns the
    /// returned scene and must dispose it, hence the using line after each call.
    /// </summary>
    private static (HuntScene Hunt, LocalRewardedAds Ads) Local(bool disabled = false)
    {
        var settings = SettingsStore.InMemory();
        if (disabled) settings.SetInt(Umbrel.Game.Flow.PlayerSettings.ShowAdsKey, 0);
        var ads = new LocalRewardedAds(settings);
        var services = TestServices.With<IRewardedAds>(ads);
        var hunt = new HuntScene(stalker: false, services: services);
        return (hunt, ads);
    }

    [Fact]
    public void The_house_ad_loads_holds_the_game_and_can_be_skipped_after_a_few_seconds()
    {
        var (hunt, ads) = Local();
        using var _ = hunt;
        Assert.False(ads.IsReady("rewardedVideo"));
        hunt.StepSeconds(ads.LoadSeconds + 0.1f);
        Assert.True(ads.IsReady("rewardedVideo"));
        // Readiness goes by placement name: a loaded rewarded ad does not answer for another
        // placement.
        Assert.False(ads.IsReady("interstitial"));

        hunt.Ads.ShowRewardedAd();
        Assert.True(ads.IsShowing);
        float gameTime = hunt.World.Time.GameTime;
        hunt.Step();
        // It covers the window and names the game.
        var gui = hunt.World.Gui.Commands;
        Assert.Contains(gui, c => c.Kind == GuiCommandKind.Rect && c.Rect.Width >= hunt.World.Screen.Width && c.Rect.Height >= hunt.World.Screen.Height);
        Assert.Contains(gui, c => c.Kind == GuiCommandKind.Label && c.Text == "KOLV");
        Assert.Contains(gui, c => c.Kind == GuiCommandKind.Box && c.Text.StartsWith("Skip in "));

        hunt.Host.Input.Hold(Key.Escape);
        hunt.Step();
        hunt.Host.Input.Release(Key.Escape);
        Assert.True(ads.IsShowing); // too early to skip
        // The two single steps above already count towards the delay, so waiting SkipAfterSeconds
        // more lands just past it.
        hunt.StepSeconds(ads.SkipAfterSeconds);
        Assert.Equal(gameTime, hunt.World.Time.GameTime); // the game held still underneath
        // The countdown was a Box; once skipping is allowed the prompt is a Button.
        Assert.Contains(hunt.World.Gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Text.StartsWith("Skip"));
        hunt.Host.Input.Hold(Key.Escape);
        hunt.Step();

        Assert.False(ads.IsShowing);
        Assert.True(hunt.World.Log.Contains("The ad was skipped before reaching the end."));
        Assert.Equal(1f, hunt.World.Time.TimeScale);
        Assert.False(ads.IsReady("rewardedVideo")); // the next one loads afresh
    }

    [Fact]
    public void The_house_ad_holds_the_game_s_sounds_but_lets_a_one_shot_already_sounding_play_out()
    {
        var (hunt, ads) = Local();
        using var _ = hunt;
        var cry = new AudioClip("cry", new float[22050]); // 1 s
        var hum = hunt.World.CreateObject("hum").AddComponent<AudioSource>();
        // Three seconds long, so the roughly 2 s it plays after the ad stay short of the loop
        // point; a wrap could spoil the last comparison.
        hum.Clip = new AudioClip("hum", new float[22050 * 3]);
        hum.Loop = true;
        hunt.StepSeconds(ads.LoadSeconds + 0.1f);
        hum.Play();
        var voice = hunt.Player.GetComponent<AudioSource>()!;
        voice.PlayOneShot(cry);
        hunt.Ads.ShowRewardedAd();
        float humAt = hum.PlaybackTime;

        // 0.9 s of the 1 s cry leaves it sounding; the next 0.2 s takes it to 1.1 s, past its end.
        hunt.StepSeconds(0.9f);
        Assert.True(ads.IsShowing);
        Assert.True(voice.IsPlaying);
        hunt.StepSeconds(0.2f);
        Assert.False(voice.IsPlaying); // heard to its end under the ad
        // Only 0.1 s long: if it were running, it would be over well before the check 1 s later.
        var later = new AudioClip("later", new float[2205]);
        voice.PlayOneShot(later);
        hunt.StepSeconds(1f);
        Assert.True(voice.IsPlaying); // started under the ad: held with the rest
        Assert.Equal(humAt, hum.PlaybackTime);
        Assert.Equal(0f, hunt.World.Audio.GainOf(hum.MainVoice!));

        // 2.1 s of the ad have gone already, so this wait ends about 2.1 s after it closes, enough
        // for the held 0.1 s clip to finish and the hum to move on.
        hunt.StepSeconds(ads.LengthSeconds);
        Assert.False(ads.IsShowing);
        Assert.False(hunt.World.Audio.Paused);
        Assert.False(voice.IsPlaying);
        Assert.True(hum.PlaybackTime > humAt);
    }

    [Fact]
    public void Watched_to_the_end_it_reports_finished()
    {
        var (hunt, ads) = Local();
        using var _ = hunt;
        hunt.StepSeconds(ads.LoadSeconds + 0.1f);
        hunt.Ads.ShowRewardedAd();
        hunt.StepSeconds(ads.LengthSeconds + 0.1f);
        Assert.False(ads.IsShowing);
        Assert.Equal(1, hunt.World.Log.Count("The ad was successfully shown."));
        Assert.Equal(1f, hunt.World.Time.TimeScale);
        Assert.False(hunt.World.Audio.Paused);
    }

    [Fact]
    public void Turned_off_in_the_settings_no_ad_is_ever_ready()
    {
        var (hunt, ads) = Local(disabled: true);
        using var _ = hunt;
        hunt.StepSeconds(10f);
        Assert.False(ads.IsReady("rewardedVideo"));
        var results = new List<ShowResult>();
        // Called on the service itself, because the scene's ShowRewardedAd shows nothing when no
        // ad is ready. The callback must have run by the time Show returns, as no step follows.
        ads.Show("rewardedVideo", results.Add);
        Assert.Equal(new[] { ShowResult.Failed }, results);
    }
}
