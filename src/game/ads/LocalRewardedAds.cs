using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Ads;

/// <summary>
/// The rewarded video, played locally: the game's own house ad for KOLV. The placement
/// "rewardedVideo" is ready a short while after the service starts (and again after each show), as
/// far as the shared <see cref="AdScreen"/> lets a full-screen ad come up. A show covers the window and
/// holds the game, can be skipped after a few seconds with the skip button, Escape, a mouse click or pad
/// button 1, and then reports finished or skipped. Nothing goes to the network.
/// </summary>
public sealed class LocalRewardedAds : IRewardedAds, IFrameService
{
    public const string Headline = "This house remembers you.";

    // Made with the service: a static one would be made at the first ad's first frame, in play.
    private readonly string[] _skipTexts = KolvHouseAd.Countdown("Skip in");

    private readonly AdScreen _screen;
    private World? _world;
    private float _loaded;
    private float _shown;
    private Action<ShowResult>? _onResult;
    private bool _skipRequested;

    /// <summary>A service of its own, uncapped, with "Show ads" read from <paramref name="settings"/>.</summary>
    public LocalRewardedAds(SettingsStore? settings = null) : this(new AdScreen(settings)) { }

    public LocalRewardedAds(AdScreen screen) { _screen = screen; }

    /// <summary>Seconds the service takes to have an ad ready.</summary>
    public float LoadSeconds { get; set; } = 1.5f;
    /// <summary>Seconds before the skip button appears.</summary>
    public float SkipAfterSeconds { get; set; } = 4f;
    /// <summary>Length of the whole ad.</summary>
    public float LengthSeconds { get; set; } = 12f;

    public bool IsShowing { get; private set; }
    /// <summary>Seconds into the running show.</summary>
    public float ShownSeconds => _shown;
    public bool CanSkip => IsShowing && _shown >= SkipAfterSeconds;

    public bool IsReady(string placement)
        => placement == adreward.Placement && !IsShowing && _loaded >= LoadSeconds && _world != null && _screen.MayShow(_world);

    public void Show(string placement, Action<ShowResult> onResult)
    {
        if (!IsReady(placement)) { onResult(ShowResult.Failed); return; }
        IsShowing = true;
        _shown = 0f;
        _skipRequested = false;
        _onResult = onResult;
        _screen.Begin(_world!, freeCursor: true);
    }

    public void Tick(World world)
    {
        _world = world;
        float dt = world.Time.UnscaledDeltaTime;
        if (!IsShowing)
        {
            _loaded += dt;
            return;
        }
        _shown += dt;
        _screen.Follow(world);
        var input = world.Input;
        if (CanSkip && (_skipRequested || AdScreen.DismissPressed(input) || input.GetMouseButtonDown(0)))
            End(ShowResult.Skipped);
        else if (_shown >= LengthSeconds) End(ShowResult.Finished);
    }

    private void End(ShowResult result)
    {
        IsShowing = false;
        _loaded = 0f;
        if (_world != null) _screen.End(_world);
        var cb = _onResult;
        _onResult = null;
        cb?.Invoke(result);
    }

    public void OnGui(World world)
    {
        if (!IsShowing) return;
        var gui = world.Gui;
        float w = world.Screen.Width, h = world.Screen.Height;
        float s = h / 720f;
        KolvHouseAd.Draw(gui, w, h, _shown, LengthSeconds, Headline);
        gui.FillRect(new Rect(0, h - 5 * s, w * Mathx.Clamp01(_shown / LengthSeconds), 5 * s), KolvHouseAd.Red.WithAlpha(0.9f));

        var skip = new Rect(w - 230 * s, h - 80 * s, 200 * s, 50 * s);
        if (CanSkip)
        {
            if (gui.Button(skip, "Skip ad  >")) _skipRequested = true;
        }
        else gui.Box(skip, KolvHouseAd.CountdownText(_skipTexts, SkipAfterSeconds - _shown));
    }
}
