using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Flow;

/// <summary>
/// The rebinding lists of the settings screen, keyboard and gamepad apart: one row per action, its
/// button showing the bound key; pressing it waits for the next key (or pad button). A key another
/// action had is swapped onto that action's old key, and the screen says so.
/// </summary>
internal static class RebindRows
{
    public const string WaitingText = "press a key...";
    public const string WaitingPadText = "press a button...";
    public const float PadWaitSeconds = 5f;

    public static void Draw(World world, Rect area, ref float rowY, bool pad)
    {
        GameControls.Ensure(world);
        var state = SettingsScreenState.Of(world);
        var actions = world.Input.Actions;
        // The key that ends a wait (Space, the pad's A) also presses the focused row: no new wait in that frame.
        bool waited = state.Capturing != null;
        if (waited) Listen(world, state);

        var all = actions.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (pad && !a.HasButton) continue;
            bool waiting = state.Capturing == a && state.CapturingPad == pad;
            string shown = waiting ? (pad ? WaitingPadText : WaitingText) : pad ? InputNames.OfButton(a.Button) : InputNames.Of(a.Key);
            if (SettingsRows.Choice(world, area, ref rowY, a.Label, shown, list: true) && !waited)
            {
                state.Capturing = a;
                state.CapturingPad = pad;
                state.CaptureStarted = world.Time.UnscaledTime;
                state.CaptureFrame = world.Time.FrameCount;
                state.Message = "";
            }
        }
        if (pad) world.Gui.Label(MenuLayout.Place(world.Screen, new Rect(area.X + 36, rowY, area.Width - 72, 28)),
            "The left stick walks and the right stick looks.", TextAlign.Left, FlowScenery.Bone.WithAlpha(0.6f));
        if (pad) rowY += 28;
        if (state.Message.Length > 0)
            world.Gui.Label(MenuLayout.Place(world.Screen, new Rect(area.X + 36, rowY, area.Width - 72, 28)), state.Message,
                TextAlign.Left, new Color(0.9f, 0.72f, 0.45f, 1f));
        rowY += 30;
        if (world.Gui.Button(MenuLayout.Place(world.Screen, new Rect(area.X + 36, rowY, 260, SettingsRows.ListHeight)), "Reset to defaults"))
        {
            state.Capturing = null;
            actions.ResetToDefaults();
            GameControls.Save(world);
            state.Message = "Every key and button is back on its default.";
        }
        rowY += SettingsRows.RowPitch;
    }

    /// <summary>Takes the key or button pressed while an action waits for one.</summary>
    private static void Listen(World world, SettingsScreenState state)
    {
        var input = world.Input;
        var a = state.Capturing!;
        if (world.Time.FrameCount <= state.CaptureFrame) return;
        if (input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) { state.Capturing = null; return; }
        if (state.CapturingPad)
        {
            if (input.GetKeyDown(Key.Escape) || world.Time.UnscaledTime - state.CaptureStarted > PadWaitSeconds)
            {
                state.Capturing = null;
                return;
            }
            for (int b = 0; b < GamepadButtons.Count; b++)
                if (input.GetGamepadButtonDown(b)) { Bind(world, state, a, Key.None, b); return; }
            return;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!input.GetKeyDown(key)) continue;
            // Escape gives up, unless it is the key wanted for pausing.
            if (key == Key.Escape && a.Id != GameControls.PauseId) { state.Capturing = null; return; }
            Bind(world, state, a, key, InputAction.NoButton);
            return;
        }
    }

    private static void Bind(World world, SettingsScreenState state, InputAction a, Key key, int button)
    {
        state.Capturing = null;
        string? kept = IsPad(button) ? KeptButton(button) : KeptKey(key);
        if (kept != null) { state.Message = kept; return; }
        var actions = world.Input.Actions;
        var swapped = IsPad(button) ? actions.BindButton(a, button) : actions.BindKey(a, key);
        GameControls.Save(world);
        state.Message = swapped == null
            ? a.Label + ": " + (IsPad(button) ? InputNames.OfButton(button) : InputNames.Of(key))
            : (IsPad(button) ? InputNames.OfButton(button) : InputNames.Of(key)) + " was on \"" + swapped.Label + "\", which now has "
              + (IsPad(button) ? InputNames.OfButton(swapped.Button) : InputNames.Of(swapped.Key)) + ".";

        static bool IsPad(int b) => b != InputAction.NoButton;
    }

    /// <summary>Keys the game keeps for itself: the menus' keys (the arrows also walk), the debug view and full screen.</summary>
    public static string? KeptKey(Key key) => key switch
    {
        Key.Up or Key.Down or Key.Left or Key.Right => InputNames.Of(key) + " is kept for walking and the menus.",
        Key.Enter or Key.Tab => InputNames.Of(key) + " is kept for the menus.",
        Key.F3 or Key.F11 => InputNames.Of(key) + " is kept for the " + (key == Key.F3 ? "debug view." : "full screen."),
        _ => null,
    };

    public static string? KeptButton(int button) => button is >= GamepadButtons.DpadUp and <= GamepadButtons.DpadRight
        ? "The d-pad is kept for the menus."
        : null;

    public static bool Capturing(World world)
        => world.Services.TryGet<SettingsScreenState>(out var s) && s.Capturing != null;
}
