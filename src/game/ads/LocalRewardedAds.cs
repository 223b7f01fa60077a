using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Ads;

/// <summary>
/// The rewarded video, played locally: the game's own house ad for KOLV. The placement
/// "rewardedVideo" is ready a short while after the service starts (and again after each show).
/// A show covers the window and holds the game, can be skipped after a few seconds with the skip
/// button, Escape, a mouse click or pad button 1, and then reports finished or skipped. With the
/// setting "ads_disabled" at 1 nothing is ever ready. Nothing goes to the network.
/// </summary>
public sealed class LocalRewardedAds : IRewardedAds, IFrameService
{
    public const string DisabledKey = "ads_disabled";

    private readonly SettingsStore? _settings;
    private World? _world;
    private float _loaded;
    private float _shown;
    private Action<ShowResult>? _onResult;
    private float _heldTimeScale = 1f;
    private bool _heldAudioPaused;
    private CursorLockMode _heldLock;
    private bool _heldCursorVisible;
    private bool _skipRequested;
    private Scene? _shownOver;

    public LocalRewardedAds(SettingsStore? settings = null) { _settings = settings; }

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

    private bool Disabled => _settings != null && _settings.GetInt(DisabledKey) == 1;

    public bool IsReady(string placement)
        => placement == adreward.Placement && !Disabled && !IsShowing && _loaded >= LoadSeconds;

    public void Show(string placement, Action<ShowResult> onResult)
    {
        if (!IsReady(placement) || _world == null) { onResult(ShowResult.Failed); return; }
        IsShowing = true;
        _shown = 0f;
        _skipRequested = false;
        _onResult = onResult;
        _shownOver = _world.CurrentScene;
        // Like a phone putting the video in front: the game holds still underneath.
        _heldTimeScale = _world.Time.TimeScale;
        _heldAudioPaused = _world.Audio.Paused;
        _heldLock = _world.Services.Cursor.LockState;
        _heldCursorVisible = _world.Services.Cursor.Visible;
        _world.Time.TimeScale = 0f;
        // What is already sounding as a one-shot plays out (the scream of the death this ad follows).
        if (!_heldAudioPaused) _world.Audio.PauseLettingOneShotsFinish();
        _world.Services.Cursor.LockState = CursorLockMode.None;
        _world.Services.Cursor.Visible = true;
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
        if (world.CurrentScene != _shownOver) HoldNewScene(world);
        var input = world.Input;
        if (CanSkip && (_skipRequested || input.GetKeyDown(Key.Escape) || input.GetMouseButtonDown(0)
                        || input.GetGamepadButtonDown(GamepadButtons.Face1)))
            End(ShowResult.Skipped);
        else if (_shown >= LengthSeconds) End(ShowResult.Finished);
    }

    /// <summary>
    /// A scene loaded under the ad (the menu starts a level and shows the ad at once): what is given
    /// back at the end is the new scene's own pointer and normal speed, not the old scene's.
    /// </summary>
    private void HoldNewScene(World world)
    {
        _shownOver = world.CurrentScene;
        _heldTimeScale = 1f;
        var cursor = world.Services.Cursor;
        _heldLock = cursor.LockState;
        _heldCursorVisible = cursor.Visible;
        world.Time.TimeScale = 0f;
        cursor.LockState = CursorLockMode.None;
        cursor.Visible = true;
    }

    private void End(ShowResult result)
    {
        IsShowing = false;
        _loaded = 0f;
        _shownOver = null;
        if (_world != null)
        {
            _world.Time.TimeScale = _heldTimeScale;
            _world.Audio.Paused = _heldAudioPaused;
            _world.Services.Cursor.LockState = _heldLock;
            _world.Services.Cursor.Visible = _heldCursorVisible;
        }
        var cb = _onResult;
        _onResult = null;
        cb?.Invoke(result);
    }

    public void OnGui(World world)
    {
        if (!IsShowing) return;
        var gui = world.Gui;
        float w = world.Screen.Width, h = world.Screen.Height;
        float t = _shown;
        float s = h / 720f;

        gui.FillRect(new Rect(0, 0, w, h), new Color(0f, 0f, 0.01f, 1f));

        // The still, slowly pushed in on, letterboxed to the screen.
        var pic = KolvHousePicture.Get();
        float zoom = 1f + 0.12f * Mathx.Clamp01(t / LengthSeconds);
        float ph = MathF.Min(h, w * KolvHousePicture.Height / KolvHousePicture.Width) * zoom;
        float pw = ph * KolvHousePicture.Width / KolvHousePicture.Height;
        var origin = new Vector2((w - pw) * 0.5f, (h - ph) * 0.42f);
        float fade = Mathx.Clamp01(t / 1.2f);
        gui.DrawTexture(new Rect(origin.X, origin.Y, pw, ph), pic, new Color(fade, fade, fade, 1f));

        float k = pw / KolvHousePicture.Width;
        for (int i = 0; i < KolvHousePicture.Windows.Length; i++)
        {
            // Each window dies for a moment now and then, never all at once.
            float phase = MathF.Sin(t * (2.3f + i * 0.9f) + i * 1.7f) + MathF.Sin(t * 7.1f + i);
            if (phase > 1.45f) gui.FillRect(Map(KolvHousePicture.Windows[i], origin, k), new Color(0.01f, 0.01f, 0.01f, 0.9f));
        }
        if (t > LengthSeconds * 0.55f)
        {
            var attic = Map(KolvHousePicture.Attic, origin, k);
            float a = Mathx.Clamp01((t - LengthSeconds * 0.55f) / 1.5f);
            var face = new Rect(attic.X + attic.Width * 0.25f, attic.Y + attic.Height * 0.2f, attic.Width * 0.5f, attic.Height * 0.6f);
            gui.FillRect(face, new Color(0.92f, 0.9f, 0.86f, a));
        }

        // Words.
        var pale = new Color(0.88f, 0.84f, 0.78f, Mathx.Clamp01((t - 0.8f) / 1f));
        gui.Label(new Rect(0, h * 0.06f, w, 40 * s), "This house remembers you.", TextAlign.Center, pale, (int)(30 * s));
        var red = new Color(0.75f, 0.06f, 0.05f, Mathx.Clamp01((t - 2.5f) / 1.2f));
        gui.Label(new Rect(0, h * 0.72f, w, 110 * s), "KOLV", TextAlign.Center, red, (int)(104 * s));
        var dim = new Color(0.7f, 0.68f, 0.64f, Mathx.Clamp01((t - 4f) / 1f));
        gui.Label(new Rect(0, h * 0.87f, w, 34 * s), "From the makers of Umbrel. Out now.", TextAlign.Center, dim, (int)(24 * s));

        gui.Label(new Rect(16 * s, 12 * s, 80 * s, 26 * s), "Ad", TextAlign.Left, new Color(0.9f, 0.85f, 0.3f), (int)(20 * s));
        gui.FillRect(new Rect(0, h - 5 * s, w * Mathx.Clamp01(t / LengthSeconds), 5 * s), new Color(0.75f, 0.06f, 0.05f, 0.9f));

        var skip = new Rect(w - 230 * s, h - 80 * s, 200 * s, 50 * s);
        if (CanSkip)
        {
            if (gui.Button(skip, "Skip ad  >")) _skipRequested = true;
        }
        else
        {
            int left = Math.Clamp((int)MathF.Ceiling(SkipAfterSeconds - t), 0, SkipTexts.Length - 1);
            gui.Box(skip, SkipTexts[left]);
        }
    }

    private static readonly string[] SkipTexts = MakeSkipTexts();

    private static string[] MakeSkipTexts()
    {
        var texts = new string[31];
        for (int i = 0; i < texts.Length; i++) texts[i] = "Skip in " + i;
        return texts;
    }

    private static Rect Map(Rect r, Vector2 origin, float k)
        => new(origin.X + r.X * k, origin.Y + r.Y * k, r.Width * k, r.Height * k);
}
