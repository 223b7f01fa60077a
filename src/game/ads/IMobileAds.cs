namespace Umbrel.Game.Ads;

/// <summary>Banner sizes: the smart size is the full screen width, its height chosen from the screen.</summary>
public enum AdSize { SmartBanner }

/// <summary>Where on the screen a banner sits.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>The mobile ads service the levels' banner and interstitial come through.</summary>
public interface IMobileAds
{
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
}

/// <summary>A banner: loaded with a request, then shown or hidden.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
}

/// <summary>A full-screen ad between moments of play: loaded with a request, shown once while it reports loaded.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    /// <summary>False until a load has completed, and whenever it cannot be shown now.</summary>
    bool IsLoaded();
    void Show();
}
