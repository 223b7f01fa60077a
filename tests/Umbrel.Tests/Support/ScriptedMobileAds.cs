using Umbrel.Engine.Core;
using Umbrel.Game.Ads;

namespace Umbrel.Tests.Support;

/// <summary>
/// A mobile ads service that records every call with the game time it came at; its interstitials report
/// loaded as <see cref="InterstitialLoaded"/> says.
/// </summary>
internal sealed class ScriptedMobileAds : IMobileAds
{
    /// <summary>The world whose game time the calls are recorded at.</summary>
    public World? Clock { get; set; }
    public bool InterstitialLoaded { get; set; } = true;
    /// <summary>What was called, in order: "CreateBanner", "LoadBanner", "ShowBanner", "HideBanner",
    /// "CreateInterstitial", "LoadInterstitial", "IsLoaded", "ShowInterstitial".</summary>
    public List<(string Call, float At)> Calls { get; } = new();
    public List<AdRequest> Requests { get; } = new();
    public (string AdUnitId, AdSize Size, AdPosition Position)? Banner { get; private set; }

    public IEnumerable<float> TimesOf(string call) => Calls.Where(c => c.Call == call).Select(c => c.At);

    private void Record(string call) => Calls.Add((call, Clock?.Time.GameTime ?? 0f));

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Record("CreateBanner");
        Banner = (adUnitId, size, position);
        return new BannerView(this);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Record("CreateInterstitial");
        return new Interstitial(this);
    }

    private sealed class BannerView(ScriptedMobileAds ads) : IBannerView
    {
        public void LoadAd(AdRequest request) { ads.Record("LoadBanner"); ads.Requests.Add(request); }
        public void Show() => ads.Record("ShowBanner");
        public void Hide() => ads.Record("HideBanner");
    }

    private sealed class Interstitial(ScriptedMobileAds ads) : IInterstitialAd
    {
        public void LoadAd(AdRequest request) { ads.Record("LoadInterstitial"); ads.Requests.Add(request); }
        public bool IsLoaded() { ads.Record("IsLoaded"); return ads.InterstitialLoaded; }
        public void Show() => ads.Record("ShowInterstitial");
    }
}

/// <summary>A VR video-ad service that records what it is asked, with the game time.</summary>
internal sealed class ScriptedVrVideoAds : IVrVideoAds
{
    /// <summary>The world whose game time the calls are recorded at.</summary>
    public World? Clock { get; set; }
    public VrAdType CurrentAdType { get; set; } = VrAdType.smartwall;
    public List<(string Type, float At)> Requested { get; } = new();
    public List<(string Type, float At)> Shown { get; } = new();

    public void RequestAd(string adType) => Requested.Add((adType, Clock?.Time.GameTime ?? 0f));
    public void ShowCachedAd(string adType) => Shown.Add((adType, Clock?.Time.GameTime ?? 0f));
}
