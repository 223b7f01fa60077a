using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Platform.Outside;

namespace Umbrel.Game.Ads;

/// <summary>The rewarded-video attempt the player and the menus make: show "rewardedVideo" if it is ready, log how it went.</summary>
public static class RewardedAdAttempt
{
    public const string Placement = "rewardedVideo";

    public static void Show(World world, Action<ShowResult> handleResult)
    {
        var ads = world.Services.RewardedAds;
        if (!ads.IsReady(Placement)) return;
        ads.Show(Placement, handleResult);
    }

    public static void LogResult(Log log, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished: log.Info("The ad was successfully shown."); break;
            case ShowResult.Skipped: log.Info("The ad was skipped before reaching the end."); break;
            case ShowResult.Failed: log.Error("The ad failed to be shown."); break;
        }
    }
}
