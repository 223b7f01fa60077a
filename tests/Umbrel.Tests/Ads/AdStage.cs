using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Ads;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Ads;

/// <summary>
/// The game's own ad services as the game registers them, over a scene with the VR player rig (its viewer
/// comes up after half a second), and the three full-screen ads driven the way the game's components
/// drive them: "rewarded", "interstitial" and "vast3d".
/// </summary>
internal sealed class AdStage : IDisposable
{
    public static readonly TheoryData<string> Kinds = new() { "rewarded", "interstitial", "vast3d" };

    /// <param name="gameScene">A scene of the game's build list to run instead of the bare rig.</param>
    public AdStage(AdCap? cap = null, int width = 1280, int height = 720, string? gameScene = null)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        Screen = services.Get<AdScreen>();
        if (cap != null) Screen.Cap = cap.Value;
        Rewarded = (LocalRewardedAds)services.Get<IRewardedAds>();
        Mobile = (LocalMobileAds)services.Get<IMobileAds>();
        Vr = (LocalVrVideoAds)services.Get<IVrVideoAds>();
        var options = new WorldOptions { Settings = settings, Log = log, Services = services, ScreenWidth = width, ScreenHeight = height };
        var game = GameBuildList.Create();
        Host = gameScene == null
            ? TestHost.Start(scene => PlayerRig.Build(scene, new Vector3(0, 0, 0), 0f, vr: true), options: options)
            : new HeadlessHost(game, options, startScene: game.IndexOf(gameScene));
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public AdScreen Screen { get; }
    public LocalRewardedAds Rewarded { get; }
    public LocalMobileAds Mobile { get; }
    public LocalVrVideoAds Vr { get; }
    public IInterstitialAd? Interstitial { get; private set; }

    public bool Paused => World.Gui.Commands.Any(c => c.Text == "PAUSED");

    /// <summary>Asks for the ad of that kind, the way the level's components do.</summary>
    public void Prepare(string kind)
    {
        if (kind == "interstitial")
        {
            Interstitial = Mobile.CreateInterstitial("test-interstitial");
            Interstitial.LoadAd(new AdRequest.Builder().AddKeyword("game").Build());
        }
        else if (kind == "vast3d") Vr.RequestAd("vast3d");
    }

    /// <summary>Shows it if the service has it ready; true when it came up.</summary>
    public bool TryShow(string kind)
    {
        switch (kind)
        {
            case "rewarded": RewardedAdAttempt.Show(World, _ => { }); break;
            case "interstitial": if (Interstitial!.IsLoaded()) Interstitial.Show(); break;
            default: Vr.ShowCachedAd("vast3d"); break;
        }
        return Showing(kind);
    }

    public bool Showing(string kind) => kind switch
    {
        "rewarded" => Rewarded.IsShowing,
        "interstitial" => Mobile.InterstitialShowing,
        _ => Vr.IsShowing,
    };

    /// <summary>Lets the ad run to its end; the interstitial, which has none, is closed with Escape.</summary>
    public void Finish(string kind)
    {
        if (kind == "interstitial")
        {
            Host.StepSeconds(Mobile.CloseAfterSeconds + 0.1f);
            Host.Press.Tap(Umbrel.Engine.Controls.Key.Escape);
        }
        else while (Showing(kind)) Host.Step();
        Assert.False(Showing(kind));
    }

    /// <summary>Runs on until <paramref name="seconds"/> of real time since the run started.</summary>
    public void RunTo(double seconds)
    {
        while (World.Time.RealTime < seconds - 1e-6)
            Host.Step(1, (float)Math.Min(0.25, seconds - World.Time.RealTime));
    }

    public void Dispose() => Host.Dispose();
}
