using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Ads;

/// <summary>The rewarded-video attempt the player and the menus make: show "rewardedVideo" if it is ready, log how it went.</summary>
public static class RewardedAdAttempt
{
    public const string Placement = "rewardedVideo";

    public static void Show(World world, Action<ShowResult> handleResult)
    {
        // A world without an ad service has no ad ready.
        if (!world.Services.TryGet<IRewardedAds>(out var ads) || !ads.IsReady(Placement)) return;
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
