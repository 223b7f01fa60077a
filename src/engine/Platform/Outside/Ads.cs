/*
 * Lets callers request and show rewarded, banner, interstitial and VR video ads, and gives each
 * interface an implementation that shows nothing. Those implementations hold no state, so their
 * answers stay the same in any order of calls. Rewarded ads report their outcome through a
 * callback; the others are followed by polling properties.
 */
namespace Umbrel.Engine.Platform.Outside;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>The rewarded video-ad service: ask if a placement is ready, show it with a result callback.</summary>
public interface IRewardedAds
{
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult> onResult);
    bool IsShowing { get; }
}

public sealed class NoRewardedAds : IRewardedAds
{
    public bool IsReady(string placement) => false;
    /// <summary>
    /// Runs the callback before returning, so a caller waiting on the result gets Failed at once; a
    /// null callback throws.
    /// </summary>
    public void Show(string placement, Action<ShowResult> onResult) => onResult(ShowResult.Failed);
    public bool IsShowing => false;
}

/// <summary>Banner and interstitial ads.</summary>
public interface IBannerAds
{
    void RequestBanner(string adUnitId);
    void ShowBanner();
    void HideBanner();
    void DestroyBanner();
    void RequestInterstitial(string adUnitId);
    bool IsInterstitialLoaded { get; }
    void ShowInterstitial();
    bool BannerShown { get; }
    bool InterstitialShowing { get; }
}

public sealed class NoBannerAds : IBannerAds
{
    public void RequestBanner(string adUnitId) { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void DestroyBanner() { }
    public void RequestInterstitial(string adUnitId) { }
    /// <summary>
    /// Stays false even after RequestInterstitial, so waiting for it to turn true would never end.
    /// </summary>
    public bool IsInterstitialLoaded => false;
    public void ShowInterstitial() { }
    public bool BannerShown => false;
    public bool InterstitialShowing => false;
}

/// <summary>360-degree video ads shown in the VR view.</summary>
public interface IVrVideoAds
{
    void Request(string adUnitId);
    bool IsLoaded { get; }
    void Show();
    bool IsShowing { get; }
}

public sealed class NoVrVideoAds : IVrVideoAds
{
    public void Request(string adUnitId) { }
    /// <summary>
    /// Request leaves this false, so callers must be able to go on without the video.
    /// </summary>
    public bool IsLoaded => false;
    public void Show() { }
    public bool IsShowing => false;
}
