using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;

namespace Umbrel.Game.Ads;

/// <summary>
/// Banners and interstitials, played locally: the game's own house ads for KOLV. A load completes a moment
/// after it is asked for (never for an empty ad-unit identifier); its request's targeting options are
/// written to the log and kept in <see cref="Requests"/>, and never leave the machine. A banner lies across
/// the bottom (or top) of the window at full width; an interstitial covers the window and holds the game
/// until it is closed, which its close button, Escape or pad button 1 do after a short delay. An
/// interstitial shows once; it reports loaded only while the shared <see cref="AdScreen"/> lets a
/// full-screen ad come up, and no banner shows while "Show ads" is off. Ads belong to the scene that made
/// them and go with it.
/// </summary>
public sealed class LocalMobileAds : IMobileAds, IFrameService
{
    public const string Headline = "Tonight the house is open.";
    /// <summary>Most requests kept for a look; older ones drop off.</summary>
    public const int KeptRequests = 32;

    // Made with the service: a static one would be made at the first ad's first frame, in play.
    private readonly string[] _closeTexts = KolvHouseAd.Countdown("Close in");
    /// <summary>Seconds over which the house is slowly pushed in on; it then holds still until closed.</summary>
    private const float PushInSeconds = 12f;

    private readonly AdScreen _screen;
    private readonly List<Banner> _banners = new();
    private readonly List<Interstitial> _interstitials = new();
    private readonly List<(string Kind, string AdUnitId, AdRequest Request)> _requests = new();
    private World? _world;
    private Scene? _scene;
    private Interstitial? _showing;
    private float _shown;
    private bool _closeRequested;

    public LocalMobileAds(AdScreen screen) { _screen = screen; }

    /// <summary>Real seconds a load takes to complete.</summary>
    public float LoadSeconds { get; set; } = 0.5f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float CloseAfterSeconds { get; set; } = 3f;

    /// <summary>The requests loads were made with, oldest first: what kind of ad, its ad-unit identifier, the options.</summary>
    public IReadOnlyList<(string Kind, string AdUnitId, AdRequest Request)> Requests => _requests;
    public IReadOnlyList<IBannerView> Banners => _banners;
    public bool InterstitialShowing => _showing != null;
    public bool CanClose => _showing != null && _shown >= CloseAfterSeconds;

    /// <summary>The smart banner's height for a window this tall: 32, 50 or 90 pixels, as phones size theirs.</summary>
    public static float BannerHeight(int windowHeight) => windowHeight <= 400 ? 32f : windowHeight <= 720 ? 50f : 90f;

    /// <summary>Where a shown banner lies on this screen.</summary>
    public static Rect BannerRect(Screen screen, AdPosition position)
    {
        float h = BannerHeight(screen.Height);
        return new Rect(0, position == AdPosition.Top ? 0 : screen.Height - h, screen.Width, h);
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new Banner(this, adUnitId, position);
        _banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new Interstitial(this, adUnitId);
        _interstitials.Add(ad);
        return ad;
    }

    public void Tick(World world)
    {
        _world = world;
        if (world.CurrentScene != _scene)
        {
            // The level that made them is gone, and its ads with it (a showing interstitial is closed first).
            if (_showing != null) Close(world);
            _scene = world.CurrentScene;
            for (int i = _banners.Count - 1; i >= 0; i--) if (_banners[i].Scene != _scene) _banners.RemoveAt(i);
            for (int i = _interstitials.Count - 1; i >= 0; i--) if (_interstitials[i].Scene != _scene) _interstitials.RemoveAt(i);
        }
        float dt = world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _banners.Count; i++) _banners[i].Advance(dt);
        for (int i = 0; i < _interstitials.Count; i++) _interstitials[i].Advance(dt);
        if (_showing == null) return;
        _shown += dt;
        if (CanClose && (_closeRequested || AdScreen.DismissPressed(world.Input))) Close(world);
    }

    public void OnGui(World world)
    {
        var gui = world.Gui;
        if (_screen.ShowAds)
            for (int i = 0; i < _banners.Count; i++)
                if (_banners[i].Shown) KolvHouseAd.DrawStrip(gui, BannerRect(world.Screen, _banners[i].Position));
        if (_showing == null) return;

        float w = world.Screen.Width, h = world.Screen.Height, s = h / 720f;
        KolvHouseAd.Draw(gui, w, h, _shown, PushInSeconds, Headline);
        var close = new Rect(w - 200 * s, 16 * s, 180 * s, 46 * s);
        if (CanClose)
        {
            if (gui.Button(close, "Close  X")) _closeRequested = true;
        }
        else gui.Box(close, KolvHouseAd.CountdownText(_closeTexts, CloseAfterSeconds - _shown));
    }

    private void Record(string kind, string adUnitId, AdRequest request, Log? log)
    {
        if (_requests.Count == KeptRequests) _requests.RemoveAt(0);
        _requests.Add((kind, adUnitId, request));
        log?.Info($"Ad request for the {kind} \"{adUnitId}\", kept on this machine: {request}");
    }

    private void Show(Interstitial ad)
    {
        if (_world == null) return;
        _showing = ad;
        _shown = 0f;
        _closeRequested = false;
        _screen.Begin(_world, freeCursor: true);
    }

    private void Close(World world)
    {
        _showing = null;
        _screen.End(world);
    }

    /// <summary>What both kinds share: the identifier, the scene that made it, and a load that completes a moment after it is asked.</summary>
    private abstract class LocalAd
    {
        private float _loading = -1f;

        protected LocalAd(LocalMobileAds service, string adUnitId)
        {
            Service = service;
            AdUnitId = adUnitId;
            Scene = service._world?.CurrentScene;
        }

        protected LocalMobileAds Service { get; }
        public string AdUnitId { get; }
        public Scene? Scene { get; }
        public bool Loaded { get; protected set; }

        protected void Load(string kind, AdRequest request)
        {
            Service.Record(kind, AdUnitId, request, Service._world?.Log);
            Loaded = false;
            // An ad unit nobody issued has nothing to serve.
            _loading = string.IsNullOrEmpty(AdUnitId) ? -1f : 0f;
        }

        public void Advance(float dt)
        {
            if (_loading < 0f) return;
            _loading += dt;
            if (_loading < Service.LoadSeconds) return;
            _loading = -1f;
            Loaded = true;
        }
    }

    private sealed class Banner(LocalMobileAds service, string adUnitId, AdPosition position) : LocalAd(service, adUnitId), IBannerView
    {
        // Loaded, it waits until the level asks for it.
        private bool _visible;

        public AdPosition Position { get; } = position;
        public bool Shown => Loaded && _visible;

        public void LoadAd(AdRequest request) => Load("banner", request);
        public void Show() => _visible = true;
        public void Hide() => _visible = false;
    }

    private sealed class Interstitial(LocalMobileAds service, string adUnitId) : LocalAd(service, adUnitId), IInterstitialAd
    {
        public void LoadAd(AdRequest request) => Load("interstitial", request);

        public bool IsLoaded() => Loaded && Service._world != null && Service._screen.MayShow(Service._world);

        public void Show()
        {
            if (!IsLoaded()) return;
            Loaded = false; // shown once; another show needs another load
            Service.Show(this);
        }
    }
}
