using Umbrel.Engine.Core;

namespace Umbrel.Game.Ads;

/// <summary>
/// Places a level's ads. In the normal variant it asks for a banner along the bottom and an interstitial
/// when the level starts, and shows the interstitial at each page milestone; in the VR variant it goes
/// through the scene's <see cref="CallAdManager"/> and shows the cached 360-degree ad instead. The page
/// collection raises "papercloud" to 1 at the milestones; a poll every 2 seconds serves it and puts it back to 0.
/// </summary>
[Fixed]
public sealed class admob : Behaviour
{
    /// <summary>The build settings that hold the ad-unit identifiers the ad network issued.</summary>
    public const string BannerUnitKey = "ads.bannerUnitId";
    public const string InterstitialUnitKey = "ads.interstitialUnitId";
    public const string MilestoneKey = "papercloud";

    private IBannerView? bannerView;
    private IInterstitialAd? interstitial;
    /// <summary>True in the VR variant of a level: the 360-degree ad instead of banner and interstitial.</summary>
    public bool correctvr;
    /// <summary>The scene's ad-call component; the VR variant cannot do without it.</summary>
    public CallAdManager? calladmanager;

    protected override void Start()
    {
        Settings.SetInt(MilestoneKey, 0); // a milestone left over from an earlier visit is not served here
        if (correctvr)
        {
            Log.Info("se mando a llamar el vrad"); // fixed: log text
            // Only the VR variant needs it, so the engine's check of marked fields cannot be used here.
            if (calladmanager == null) Log.Warning($"admob on \"{GameObject.Name}\": field calladmanager is not set");
            calladmanager?.call_Vast3D();
            InvokeRepeating(nameof(checkvrpapers), 5f, 2f);
            return;
        }
        Log.Info("se mando a llamar el ad"); // fixed: log text
        Invoke(nameof(RequestBanner), 1f);
        Invoke(nameof(ShowBanner), 3f);
        Invoke(nameof(RequestInterstitial), 1.5f);
        InvokeRepeating(nameof(checkpapers), 5f, 2f);
    }

    private void RequestBanner()
    {
        var ads = MobileAds();
        if (ads == null) return;
        bannerView = ads.CreateBanner(AdUnit(BannerUnitKey), AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.LoadAd(createAdRequest());
        Log.Info("se creo el ad"); // fixed: log text
    }

    private void RequestInterstitial()
    {
        var ads = MobileAds();
        if (ads == null) return;
        interstitial = ads.CreateInterstitial(AdUnit(InterstitialUnitKey));
        interstitial.LoadAd(createAdRequest());
    }

    private AdRequest createAdRequest() => new AdRequest.Builder()
        .AddKeyword("game")
        .SetGender(AdGender.Male)
        .SetBirthday(new DateOnly(2000, 6, 10))
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", "9B30FF")
        .Build();

    public void ShowBanner()
    {
        bannerView?.Show();
        Log.Info("se mostro el ad"); // fixed: log text
    }

    public void HideBanner() => bannerView?.Hide();

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Log.Info("Interstitial is not ready yet."); // fixed: log text
    }

    public void checkpapers()
    {
        if (Settings.GetInt(MilestoneKey) != 1) return;
        Settings.SetInt(MilestoneKey, 0);
        ShowInterstitial();
        Log.Info("se pidio inter"); // fixed: log text
    }

    public void checkvrpapers()
    {
        if (Settings.GetInt(MilestoneKey) != 1) return;
        Settings.SetInt(MilestoneKey, 0);
        calladmanager?.call_ShowCachedAd();
        Log.Info("se mostro vr"); // fixed: log text
    }

    private IMobileAds? MobileAds()
    {
        if (World.Services.TryGet<IMobileAds>(out var ads)) return ads;
        Log.Warning("No mobile ads service is registered; this level shows no banner or interstitial.");
        return null;
    }

    private string AdUnit(string key)
    {
        if (World.Services.BuildSettings.TryGetValue(key, out var id) && !string.IsNullOrWhiteSpace(id)) return id;
        Log.Warning($"The build setting {key} gives no ad-unit identifier; that ad stays empty.");
        return "";
    }
}
