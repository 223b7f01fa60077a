using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game.Ads;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class MainScenesControllerTests
{
    [Theory]
    [InlineData("LoadKOLV", 2, false, null, null)]
    [InlineData("LoadNormalUmbrel", 1, true, ShowResult.Finished, "info:The ad was successfully shown.")]
    [InlineData("LoadVRUmbrel", 7, false, null, null)]
    [InlineData("LoadVRUmbrel", 7, true, ShowResult.Failed, "error:The ad failed to be shown.")]
    [InlineData("LoadFreeflyUmbrel", 8, true, ShowResult.Skipped, "info:The ad was skipped before reaching the end.")]
    public void Mode_makes_the_ad_attempt_then_loads_its_scene_at_once(string operation, int index, bool adReady, ShowResult? result, string? logged)
    {
        var ads = new ScriptedRewardedAds { Ready = adReady, Result = result ?? ShowResult.Finished };
        main_scenes_controller c = null!;
        using var host = TestHost.Start(s => c = TestComponents.Add<main_scenes_controller>(s, "scenes"), TestHost.GameScenes,
            new WorldOptions { Services = TestServices.With<IRewardedAds>(ads) });
        host.Step();
        typeof(main_scenes_controller).GetMethod(operation)!.Invoke(c, null);
        Assert.Equal(1, ads.Asked);
        Assert.Equal(adReady ? new[] { "rewardedVideo" } : Array.Empty<string>(), ads.Shown);
        var lines = host.World.Log.Entries.Select(e => $"{Log.LevelName(e.Level)}:{e.Text}");
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, lines);
        host.Step(); // the load replaces the scene at the end of this frame, without waiting for the ad
        Assert.Equal(index, host.ActiveIndex());
    }

    [Fact]
    public void Two_attempts_in_a_row_each_ask_the_service()
    {
        var ads = new ScriptedRewardedAds { Ready = true };
        main_scenes_controller c = null!;
        using var host = TestHost.Start(s => c = TestComponents.Add<main_scenes_controller>(s, "scenes"), TestHost.GameScenes,
            new WorldOptions { Services = TestServices.With<IRewardedAds>(ads) });
        c.ShowRewardedAd();
        c.ShowRewardedAd();
        Assert.Equal(2, ads.Shown.Count);
        Assert.Equal(2, host.World.Log.Count("The ad was successfully shown.", LogLevel.Info));
    }
}
