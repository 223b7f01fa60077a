using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost;

/// <summary>
/// One world running in the open window: it draws through a <see cref="FrameRenderer"/>, plays sound
/// through Raylib (or silently), reads input from the window unless given another source, follows
/// the cursor lock the game asks for, and handles the window keys (F11 and Alt+Enter full screen, F3 debug panel).
/// </summary>
public sealed class WindowSession : IDisposable
{
    public const string NoSoundWarning = "No sound device could be opened; the game plays without sound.";

    private readonly RaylibInput? _windowInput, _ownInput;
    private readonly RaylibAudioBackend? _audio;
    private bool _cursorLocked;
    private readonly LoadCleanup _cleanup = new();

    public WindowSession(BuildList buildList, WorldOptions options, int startScene, IInputSource? input = null)
    {
        if (!GameWindow.IsOpen) throw new InvalidOperationException("Open the game window first.");
        // A window input given by the caller (reading pads from elsewhere, say) is still the window's: it
        // follows the stereo pointer and tells the log what it can catch; the caller disposes it.
        if (input == null) { _ownInput = new RaylibInput(); input = _ownInput; }
        _windowInput = input as RaylibInput;
        options.Input = input;
        options.ScreenWidth = GetScreenWidth();
        options.ScreenHeight = GetScreenHeight();
        World = new World(buildList, options);
        Renderer = new FrameRenderer();
        World.Renderer = Renderer;
        World.Gui.MeasureText = Renderer.MeasureText;
        if (_windowInput != null) _windowInput.Note = World.Log.Info;
        if (GameWindow.AudioReady) { _audio = new RaylibAudioBackend(World.Log); World.Audio.Backend = _audio; }
        else
        {
            World.Audio.Backend = new SilentAudioBackend();
            World.Log.Warning(NoSoundWarning);
        }
        World.Screen.Fullscreen = GameWindow.IsFullscreen;
        World.Scenes.SceneLoaded += _ =>
        {
            _sceneReplaced = true;
            Renderer.SceneReplaced(World);
            _audio?.ReleaseUnused();
            World.LoadSteps.Mark("sounds released");
            _cleanup.AfterLoad();
            World.LoadSteps.Mark("collection");
        };
        _cleanup.Reset();
        if (startScene >= 0) World.LoadSceneImmediately(startScene);
    }

    public World World { get; }
    public FrameRenderer Renderer { get; }
    public long FrameCount { get; private set; }
    /// <summary>Full collections made after scene loads (see <see cref="LoadCleanup"/>).</summary>
    public int LoadCollections => _cleanup.Collections;

    /// <summary>The longest the first frame of a new scene counts. The load's own time passed in no game world, and
    /// counted in full (up to a third of a second) it made that first frame run 17 physics steps at once.</summary>
    public const float MaxFirstFrameSeconds = 1f / 30f;

    private bool _sceneReplaced;

    /// <summary>Runs one frame of <paramref name="seconds"/> of real time.</summary>
    public void Frame(float seconds)
    {
        if (_sceneReplaced)
        {
            _sceneReplaced = false;
            seconds = MathF.Min(seconds, MaxFirstFrameSeconds);
        }
        var screen = World.Screen;
        if (screen.RequestedSize is { } size)
        {
            SetWindowSize(Math.Max(GameWindow.MinWidth, size.Width), Math.Max(GameWindow.MinHeight, size.Height));
            screen.RequestedSize = null;
        }
        if (screen.Fullscreen != GameWindow.IsFullscreen) GameWindow.ToggleFullscreenMode();
        screen.SetSize(GetScreenWidth(), GetScreenHeight());
        screen.Focused = IsWindowFocused();

        if (_windowInput != null)
        {
            _windowInput.StereoPointer = Renderer.StereoActive;
            _windowInput.StereoGuiHalfWidth = Renderer.StereoGuiHalfWidth;
        }
        World.Frame(seconds);
        FrameCount++;

        var input = World.Input;
        if (input.GetKeyDown(Key.F11) || ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.GetKeyDown(Key.Enter)))
        {
            GameWindow.ToggleFullscreenMode();
            _windowInput?.DropNextMouseDelta();
        }
        screen.Fullscreen = GameWindow.IsFullscreen;
        if (input.GetKeyDown(Key.F3)) World.Services.DebugPanel.Visible = !World.Services.DebugPanel.Visible;
        ApplyCursor(World.Services.Cursor);
    }

    private void ApplyCursor(CursorState cursor)
    {
        bool lockIt = cursor.LockState == CursorLockMode.Locked;
        if (lockIt != _cursorLocked)
        {
            if (lockIt) DisableCursor(); else EnableCursor();
            _cursorLocked = lockIt;
            _windowInput?.DropNextMouseDelta();
        }
        if (!lockIt)
        {
            if (cursor.Visible && IsCursorHidden()) ShowCursor();
            else if (!cursor.Visible && !IsCursorHidden()) HideCursor();
        }
    }

    public void Dispose()
    {
        World.Dispose();
        _audio?.ReleaseAll();
        _audio?.Dispose();
        Renderer.Dispose();
        _ownInput?.Dispose();
        if (_cursorLocked) EnableCursor();
    }
}
