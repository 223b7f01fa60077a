using Umbrel.Engine;

namespace Umbrel.Game.Ads;

/// <summary>Offers the rewarded video when the player dies: shown only if the service has one ready.</summary>
public sealed class adreward : Behaviour
{
    public const string Placement = "rewardedVideo";

    private Action<ShowResult>? _handler;

    public void ShowRewardedAd()
    {
        var ads = World.Services.RewardedAds;
        if (!ads.IsReady(Placement)) return;
        ads.Show(Placement, _handler ??= HandleShowResult);
    }

    private void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished: Log.Info("The ad was successfully shown."); break;
            case ShowResult.Skipped: Log.Info("The ad was skipped before reaching the end."); break;
            case ShowResult.Failed: Log.Error("The ad failed to be shown."); break;
        }
    }
}
