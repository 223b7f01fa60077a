using System.Text.Json;
using Umbrel.Engine.Platform;
using Umbrel.Game.Ads;
using Umbrel.Game.Captions;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;

namespace Umbrel.Game;

/// <summary>Registers the services the game calls (web pages, the local house ads, the VR viewer) and reads the build settings.</summary>
public static class GameServices
{
    /// <summary>The build settings file compiled into the game (BuildSettings.json next to this file).</summary>
    public const string BuildSettingsResource = "Umbrel.Game.BuildSettings.json";

    public static void Configure(Services services, SettingsStore settings, Log log)
    {
        LoadBuildSettings(services.BuildSettings, log);
        services.Register<IWebOpener>(new DesktopWebOpener(log));
        // One screen for all full-screen ads: "Show ads", the cap on how often, the game held underneath.
        var adScreen = new AdScreen(settings, AdCap.FromBuildSettings(services.BuildSettings, log));
        services.Register(adScreen);
        // Frame services draw in this order: the banner and the captions under the pause overlay, the full-screen ads over it.
        services.Register<IMobileAds>(new LocalMobileAds(adScreen));
        services.Register(new CaptionFeed());
        services.AddFrameService(new PauseOverlay());
        services.Register<IRewardedAds>(new LocalRewardedAds(adScreen));
        services.Register<IVrVideoAds>(LocalVrVideoAds.FromBuildSettings(adScreen, services.BuildSettings, log));
        services.Register<IVrViewer>(new DesktopVrViewer(services.ViewerHead));
    }

    /// <summary>Reads the build settings (store page address, ad-unit ids, the ads' cap, the VR ads' registration) into <paramref name="into"/>.</summary>
    public static void LoadBuildSettings(IDictionary<string, string> into, Log log)
    {
        using var stream = typeof(GameServices).Assembly.GetManifestResourceStream(BuildSettingsResource);
        if (stream == null) { log.Warning("The build settings are missing from this build."); return; }
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(stream);
            if (values != null) foreach (var kv in values) into[kv.Key] = kv.Value;
        }
        catch (JsonException ex)
        {
            log.Warning($"The build settings could not be read: {ex.Message}");
        }
    }
}
