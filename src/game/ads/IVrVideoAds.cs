namespace Umbrel.Game.Ads;

/// <summary>The VR video-ad service: fetches and caches ads by type, keeps a current type, and shows what it cached.</summary>
public interface IVrVideoAds
{
    /// <summary>Fetches an ad of the named type ("vast3d", "vast2d", "overlay") and caches it.</summary>
    void RequestAd(string adType);

    /// <summary>The service's current ad type, one for the whole run.</summary>
    VrAdType CurrentAdType { get; set; }

    /// <summary>Shows the cached ad of the named type in the VR view and returns at once; with none cached nothing is shown.</summary>
    void ShowCachedAd(string adType);
}
