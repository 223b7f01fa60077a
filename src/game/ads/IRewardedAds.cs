namespace Umbrel.Game.Ads;

/// <summary>The rewarded video-ad service: ask if a placement is ready, show it with a result callback.</summary>
public interface IRewardedAds
{
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult> onResult);
    bool IsShowing { get; }
}
