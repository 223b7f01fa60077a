using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Ui;
using Umbrel.Game.Ads;

namespace Umbrel.Game.Flow;

/// <summary>
/// The pause overlay of the levels: Escape (or the pad's Start) opens it in any scene that gives
/// Escape no meaning of its own. While it is open game time stands still, sound holds and the
/// cursor is free; it offers resume, settings, the way back to "Menu" and quitting.
/// </summary>
public sealed class PauseOverlay : IFrameService
{
    public const string MenuSceneName = "Menu";
    private static readonly Rect Panel = new(440, 170, 400, 380);
    private static readonly Rect SettingsArea = SettingsScreen.StandardArea;

    private Scene? _openIn;
    private float _timeScaleBefore = 1f;
    private CursorLockMode _lockBefore;
    private bool _cursorVisibleBefore;
    private bool _settingsOpen;
    private bool _firstTick = true;
    private bool _wasFocused = true, _focusPausePending;

    public bool IsOpen => _openIn != null;
    public bool SettingsOpen => _settingsOpen;

    public void Tick(World world)
    {
        if (_firstTick) { _firstTick = false; PlayerSettings.ApplyAll(world); }
        if (_openIn != null && _openIn != world.CurrentScene) Close(world); // the scene went away under it
        FollowFocus(world);
        // An ad in front owns Escape (its skip or close), and so does an Escape that lands just after it closed.
        if (world.Services.TryGet<AdScreen>(out var ads) && ads.OwnsEscape(world)) return;
        var input = world.Input;
        if (_settingsOpen && SettingsScreen.Capturing(world)) return; // Escape belongs to the rebinding
        bool pausePressed = GameControls.Pressed(world, GameControls.PauseId);
        if (!pausePressed && (_openIn == null || !input.GetKeyDown(Key.Escape))) return;
        if (_openIn == null)
        {
            if (!HasOwnEscape(world)) Open(world);
        }
        else if (_settingsOpen) _settingsOpen = false;
        else Close(world);
    }

    public void OnGui(World world)
    {
        if (_openIn == null) return;
        var gui = world.Gui;
        gui.FillRect(new Rect(0, 0, world.Screen.Width, world.Screen.Height), new Color(0f, 0f, 0f, 0.6f));
        if (_settingsOpen)
        {
            if (SettingsScreen.Draw(world, SettingsArea)) _settingsOpen = false;
            return;
        }
        var screen = world.Screen;
        var r = MenuLayout.Place(screen, Panel);
        gui.FillRect(r, new Color(0.02f, 0.02f, 0.03f, 0.92f));
        int oldFont = gui.FontSize;
        gui.FontSize = MenuLayout.Font(screen, 24);
        gui.Label(MenuLayout.Place(screen, new Rect(Panel.X, Panel.Y + 20, Panel.Width, 50)), "PAUSED", TextAlign.Center,
            new Color(0.75f, 0.12f, 0.1f, 1f), MenuLayout.Font(screen, 34));
        float x = Panel.X + 70, w = Panel.Width - 140;
        bool resume = gui.Button(MenuLayout.Place(screen, new Rect(x, Panel.Y + 96, w, 50)), "Resume");
        bool settings = gui.Button(MenuLayout.Place(screen, new Rect(x, Panel.Y + 160, w, 50)), "Settings");
        bool menu = gui.Button(MenuLayout.Place(screen, new Rect(x, Panel.Y + 224, w, 50)), "Back to menu");
        bool quit = gui.Button(MenuLayout.Place(screen, new Rect(x, Panel.Y + 288, w, 50)), "Quit");
        gui.FontSize = oldFont;
        if (resume) Close(world);
        else if (settings) _settingsOpen = true;
        else if (menu)
        {
            Close(world);
            world.Services.Cursor.LockState = CursorLockMode.None;
            world.Services.Cursor.Visible = true;
            world.Scenes.LoadScene(MenuSceneName);
        }
        else if (quit) { Close(world); world.Quit(); }
    }

    public void Open(World world)
    {
        if (_openIn != null) return;
        _openIn = world.CurrentScene;
        _settingsOpen = false;
        _timeScaleBefore = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
        world.Audio.Paused = true;
        var cursor = world.Services.Cursor;
        _lockBefore = cursor.LockState;
        _cursorVisibleBefore = cursor.Visible;
        cursor.LockState = CursorLockMode.None;
        cursor.Visible = true;
    }

    public void Close(World world)
    {
        if (_openIn == null) return;
        bool sameScene = _openIn == world.CurrentScene;
        _openIn = null;
        _settingsOpen = false;
        // A new scene starts at normal speed with the cursor as its own components set it.
        world.Time.TimeScale = sameScene ? _timeScaleBefore : 1f;
        world.Audio.Paused = false;
        if (!sameScene) return;
        world.Services.Cursor.LockState = _lockBefore;
        world.Services.Cursor.Visible = _cursorVisibleBefore;
    }

    /// <summary>
    /// A window that loses the keyboard pauses the game and frees the pointer (as soon as nothing else holds
    /// the game: an ad in front, the stairway's own pause); getting it back leaves the overlay open, so
    /// the player resumes when ready. Only a loss counts: a window that never had the keyboard runs on.
    /// </summary>
    private void FollowFocus(World world)
    {
        bool focused = world.Screen.Focused;
        if (focused != _wasFocused) _focusPausePending = !focused;
        _wasFocused = focused;
        if (!_focusPausePending) return;
        if (_openIn != null) { _focusPausePending = false; return; }
        if (world.Services.TryGet<AdScreen>(out var ads) && ads.OwnsEscape(world)) return;
        _focusPausePending = false;
        if (!HasOwnEscape(world)) Open(world);
    }

    /// <summary>The menu's game-choice screen and the stairway give Escape their own meaning.</summary>
    private static bool HasOwnEscape(World world)
    {
        var objects = world.CurrentScene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is IHandlesEscape && comps[j] is Behaviour { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }
}
