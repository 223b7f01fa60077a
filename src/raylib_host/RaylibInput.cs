using System.Numerics;
using Umbrel.Engine.Controls;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// Keyboard, mouse and the first gamepad as Raylib reports them after each frame's event poll, with the
/// presses that came and went within one poll: keys from Raylib's queue of pressed keys, mouse buttons
/// from the X server's raw events (<see cref="RawButtonPresses"/>), pad buttons from the pad's own input
/// events (<see cref="PadPresses"/>).
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly Rl.KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Key[] KeyFromRaylib = BuildReverseMap();
    private static readonly Rl.MouseButton[] MouseMap = { Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle };
    private static readonly (int Engine, Rl.GamepadButton Pad)[] PadMap =
    {
        (GamepadButtons.Face0, Rl.GamepadButton.RightFaceDown), (GamepadButtons.Face1, Rl.GamepadButton.RightFaceRight),
        (GamepadButtons.Face2, Rl.GamepadButton.RightFaceLeft), (GamepadButtons.Face3, Rl.GamepadButton.RightFaceUp),
        (GamepadButtons.LeftBumper, Rl.GamepadButton.LeftTrigger1), (GamepadButtons.RightBumper, Rl.GamepadButton.RightTrigger1),
        (GamepadButtons.Back, Rl.GamepadButton.MiddleLeft), (GamepadButtons.Start, Rl.GamepadButton.MiddleRight),
        (GamepadButtons.LeftStick, Rl.GamepadButton.LeftThumb), (GamepadButtons.RightStick, Rl.GamepadButton.RightThumb),
        (GamepadButtons.DpadUp, Rl.GamepadButton.LeftFaceUp), (GamepadButtons.DpadDown, Rl.GamepadButton.LeftFaceDown),
        (GamepadButtons.DpadLeft, Rl.GamepadButton.LeftFaceLeft), (GamepadButtons.DpadRight, Rl.GamepadButton.LeftFaceRight),
    };

    private bool _dropDelta = true;
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly LostClicks _lostClicks = new(3);
    private RawButtonPresses? _raw;
    private bool _rawTried;
    private readonly string _padDevices, _padClasses;
    private PadPresses? _padPresses;

    public RaylibInput() : this(PadEvents.DeviceRoot, PadEvents.ClassRoot) { }

    /// <summary>Pads are looked for in <paramref name="padDevices"/> (the event nodes) and
    /// <paramref name="padClasses"/> (their capabilities); tests give a tree of their own.</summary>
    public RaylibInput(string padDevices, string padClasses)
    {
        _padDevices = padDevices;
        _padClasses = padClasses;
    }

    /// <summary>Where the host says whether fast clicks can be caught here (once, at the first poll).</summary>
    public Action<string>? Note { get; set; }

    /// <summary>Set while the view is drawn in stereo: the pointer's position is reported where the GUI under it
    /// is laid out, since the GUI is drawn shrunk into each eye.</summary>
    public bool StereoPointer { get; set; }

    /// <summary>How far the stereo GUI reaches either side of the middle, as the renderer laid it in last frame.</summary>
    public float StereoGuiHalfWidth { get; set; }

    /// <summary>Ignores the next mouse motion (the jump when the cursor is captured or released).</summary>
    public void DropNextMouseDelta() => _dropDelta = true;

    public void Poll(InputFrame frame)
    {
        for (int i = 1; i < KeyMap.Length; i++) frame.Keys[i] = KeyMap[i] != Rl.KeyboardKey.Null && IsKeyDown(KeyMap[i]);
        TakeQueuedKeys(frame);
        PollMouseButtons(frame);
        frame.MousePosition = StereoPointer
            ? VrStereo.ScreenToGui(GetMousePosition(), GetScreenWidth(), GetScreenHeight(), StereoGuiHalfWidth)
            : GetMousePosition();
        var delta = GetMouseDelta();
        frame.MouseDelta = _dropDelta ? Vector2.Zero : delta;
        _dropDelta = false;
        frame.MouseWheel = GetMouseWheelMove();

        PollPad(frame);
    }

    private void PollPad(InputFrame frame)
    {
        _padPresses ??= new PadPresses(_padDevices, _padClasses) { Note = s => Note?.Invoke(s) };
        bool events = _padPresses.PollEvents();
        bool pad = IsGamepadAvailable(0);
        frame.GamepadConnected = pad || events;
        Array.Clear(frame.GamepadButtons);
        if (pad)
        {
            foreach (var (e, p) in PadMap) frame.GamepadButtons[e] = IsGamepadButtonDown(0, p);
            // Raylib's stick y points down; the engine's points up.
            frame.LeftStick = new Vector2(GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX), -GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftY));
            frame.RightStick = new Vector2(GetGamepadAxisMovement(0, Rl.GamepadAxis.RightX), -GetGamepadAxisMovement(0, Rl.GamepadAxis.RightY));
        }
        else { frame.LeftStick = default; frame.RightStick = default; }
        _padPresses.AddPresses(frame, pad, events);
    }

    /// <summary>Raylib queues every key press of its poll: a key that went down and up again shows here only.</summary>
    private void TakeQueuedKeys(InputFrame frame)
    {
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = code >= 0 && code < KeyFromRaylib.Length ? KeyFromRaylib[code] : Key.None;
            if (key == Key.None) continue;
            int k = (int)key;
            frame.KeysPressed[k] = true;
            // Up again, or it was down before and so went up in between.
            if (!frame.Keys[k] || _keysBefore[k]) frame.KeysReleased[k] = true;
        }
        Array.Copy(frame.Keys, _keysBefore, _keysBefore.Length);
    }

    private void PollMouseButtons(InputFrame frame)
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = RawButtonPresses.Open(out string why);
            Note?.Invoke(_raw != null ? "Fast clicks are counted from the X server's raw button events."
                : $"Fast clicks may be lost: {why}.");
        }
        Span<int> raw = stackalloc int[3];
        raw.Clear();
        _raw?.TakePresses(raw);
        // Raw presses come from every window on the screen: only those over the game's focused window count
        // (Raylib's own idea of where the pointer is stays "inside" until the pointer first leaves).
        bool ours = IsWindowFocused();
        if (_raw != null && ours)
        {
            var at = GetWindowPosition();
            ours = _raw.PointerInside((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
        }
        if (!ours) raw.Clear();
        for (int b = 0; b < MouseMap.Length; b++)
        {
            bool down = IsMouseButtonDown(MouseMap[b]);
            frame.MouseButtons[b] = down;
            if (_lostClicks.Poll(b, raw[b], IsMouseButtonPressed(MouseMap[b])) && IsWindowFocused())
            {
                frame.MouseButtonsPressed[b] = true;
                if (!down) frame.MouseButtonsReleased[b] = true;
            }
        }
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
        _padPresses?.Dispose();
        _padPresses = null;
    }

    private static Key[] BuildReverseMap()
    {
        int size = 0;
        foreach (var k in KeyMap) size = Math.Max(size, (int)k + 1);
        var map = new Key[size];
        for (int i = 1; i < KeyMap.Length; i++) if (KeyMap[i] != Rl.KeyboardKey.Null) map[(int)KeyMap[i]] = (Key)i;
        return map;
    }

    private static Rl.KeyboardKey[] BuildKeyMap()
    {
        var map = new Rl.KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = (Rl.KeyboardKey)((int)Rl.KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = (Rl.KeyboardKey)((int)Rl.KeyboardKey.Zero + i);
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = (Rl.KeyboardKey)((int)Rl.KeyboardKey.F1 + i);
        map[(int)Key.Space] = Rl.KeyboardKey.Space;
        map[(int)Key.Escape] = Rl.KeyboardKey.Escape;
        map[(int)Key.Enter] = Rl.KeyboardKey.Enter;
        map[(int)Key.Tab] = Rl.KeyboardKey.Tab;
        map[(int)Key.Backspace] = Rl.KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = Rl.KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = Rl.KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = Rl.KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = Rl.KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = Rl.KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = Rl.KeyboardKey.RightAlt;
        map[(int)Key.Up] = Rl.KeyboardKey.Up;
        map[(int)Key.Down] = Rl.KeyboardKey.Down;
        map[(int)Key.Left] = Rl.KeyboardKey.Left;
        map[(int)Key.Right] = Rl.KeyboardKey.Right;
        return map;
    }
}
