using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Ads;

/// <summary>
/// What the game's full-screen ads (the rewarded video, the interstitial, the 360-degree video) share: the
/// player's "Show ads" choice, the cap on how often one may come up, the game held still underneath while
/// one shows, and Escape, which belongs to the ad while it shows and for a moment after it closed.
/// One ad at a time: a service asks <see cref="MayShow"/> before it reports an ad ready.
/// </summary>
public sealed class AdScreen
{
    /// <summary>An Escape meant for the ad that lands just after it closed must not pause the game.</summary>
    public const float EscapeGraceSeconds = 0.5f;

    private readonly SettingsStore? _settings;
    private double _lastShownAt = double.NegativeInfinity;
    private double _endedAt = double.NegativeInfinity;
    private float _heldTimeScale = 1f;
    private bool _heldAudioPaused;
    private CursorLockMode _heldLock;
    private bool _heldCursorVisible;
    private bool _freesCursor;
    private Scene? _shownOver;

    /// <param name="settings">Where the player's "Show ads" choice is kept; without one, ads are on.</param>
    public AdScreen(SettingsStore? settings = null, AdCap? cap = null)
    {
        _settings = settings;
        Cap = cap ?? AdCap.None;
    }

    public AdCap Cap { get; set; }
    public bool IsShowing { get; private set; }

    /// <summary>The player's "Show ads" setting; off, no ad of any kind is ever ready.</summary>
    public bool ShowAds => _settings == null || PlayerSettings.ShowAds(_settings);

    /// <summary>Whether a full-screen ad may come up now: ads on, none showing, and the cap allows one.</summary>
    public bool MayShow(World world) => ShowAds && !IsShowing && Cap.Allows(world.Time.RealTime, _lastShownAt);

    /// <summary>Whether Escape (or the pad's Start) is the ad's now, not the game's.</summary>
    public bool OwnsEscape(World world) => IsShowing || world.Time.RealTime - _endedAt < EscapeGraceSeconds;

    /// <summary>The keys and buttons that skip or close an ad: Escape, the pad's right face button, and its Start.</summary>
    public static bool DismissPressed(Input input)
        => input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButtons.Face1)
           || input.GetGamepadButtonDown(GamepadButtons.Start);

    /// <summary>
    /// The ad comes up: like a phone putting the video in front, the game holds still underneath (time, the
    /// world's sounds); with <paramref name="freeCursor"/> the pointer is freed for the ad's buttons.
    /// </summary>
    public void Begin(World world, bool freeCursor)
    {
        IsShowing = true;
        _lastShownAt = world.Time.RealTime;
        _shownOver = world.CurrentScene;
        _freesCursor = freeCursor;
        _heldTimeScale = world.Time.TimeScale;
        _heldAudioPaused = world.Audio.Paused;
        var cursor = world.Services.Cursor;
        _heldLock = cursor.LockState;
        _heldCursorVisible = cursor.Visible;
        world.Time.TimeScale = 0f;
        // What is already sounding as a one-shot plays out (the scream of the death an ad follows).
        if (!_heldAudioPaused) world.Audio.PauseLettingOneShotsFinish();
        if (freeCursor) FreeCursor(cursor);
    }

    /// <summary>
    /// Called every frame of the show. A scene loaded under the ad (the menu starts a level and shows the ad at
    /// once) is held too, and what is given back at the end is its own pointer and normal speed, not the old
    /// scene's.
    /// </summary>
    public void Follow(World world)
    {
        if (!IsShowing || world.CurrentScene == _shownOver) return;
        _shownOver = world.CurrentScene;
        _heldTimeScale = 1f;
        var cursor = world.Services.Cursor;
        _heldLock = cursor.LockState;
        _heldCursorVisible = cursor.Visible;
        world.Time.TimeScale = 0f;
        if (_freesCursor) FreeCursor(cursor);
    }

    /// <summary>The ad is gone: the game gets back what it had (a scene loaded meanwhile, its own).</summary>
    public void End(World world)
    {
        if (!IsShowing) return;
        Follow(world);
        IsShowing = false;
        _shownOver = null;
        _endedAt = world.Time.RealTime;
        world.Time.TimeScale = _heldTimeScale;
        world.Audio.Paused = _heldAudioPaused;
        world.Services.Cursor.LockState = _heldLock;
        world.Services.Cursor.Visible = _heldCursorVisible;
    }

    private static void FreeCursor(CursorState cursor)
    {
        cursor.LockState = CursorLockMode.None;
        cursor.Visible = true;
    }
}
