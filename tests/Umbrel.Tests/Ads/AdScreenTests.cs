using Umbrel.Engine.Controls;
using Umbrel.Game.Ads;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Ads;

/// <summary>What every full-screen ad answers to: the cap on how often, "Show ads", and Escape around its end.</summary>
public sealed class AdScreenTests
{
    public static TheoryData<string> Kinds => AdStage.Kinds;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void No_full_screen_ad_in_the_first_two_minutes_then_at_most_one_every_three(string kind)
    {
        using var stage = new AdStage(); // the cap the game ships with
        stage.Prepare(kind);
        stage.RunTo(119);
        Assert.False(stage.TryShow(kind));
        stage.RunTo(121);
        Assert.True(stage.TryShow(kind));
        double shownAt = stage.World.Time.RealTime;
        stage.Finish(kind);

        // The three minutes hold for every kind, not just the one that showed.
        foreach (var other in AdStage.Kinds) stage.Prepare(other);
        stage.RunTo(shownAt + 179);
        foreach (var other in AdStage.Kinds) Assert.False(stage.TryShow(other), other);
        stage.RunTo(shownAt + 181);
        Assert.True(stage.TryShow(kind));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void With_show_ads_off_no_ad_is_ever_ready_and_switched_on_again_it_is(string kind)
    {
        using var stage = new AdStage(AdCap.None);
        PlayerSettings.SetShowAds(stage.World, false);
        stage.Prepare(kind);
        stage.RunTo(5);
        Assert.False(stage.TryShow(kind));
        PlayerSettings.SetShowAds(stage.World, true);
        Assert.True(stage.TryShow(kind));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_escape_as_the_ad_ends_does_not_pause_the_game_behind_it(string kind)
    {
        using var stage = new AdStage(AdCap.None);
        stage.Prepare(kind);
        stage.RunTo(3);
        Assert.True(stage.TryShow(kind));
        if (kind == "interstitial")
        {
            stage.Host.StepSeconds(stage.Mobile.CloseAfterSeconds + 0.1f);
            stage.Host.Press.Tap(Key.Escape); // closes it
        }
        else
        {
            while (stage.Showing(kind)) stage.Host.Step();
            stage.Host.Press.Tap(Key.Escape); // a moment late for the ad
        }
        Assert.False(stage.Showing(kind));
        Assert.False(stage.Paused);
        Assert.Equal(1f, stage.World.Time.TimeScale);

        stage.Host.StepSeconds(AdScreen.EscapeGraceSeconds + 0.1f);
        stage.Host.Press.Tap(Key.Escape);
        Assert.True(stage.Paused); // a later Escape is the game's again
    }
}
