using System.Numerics;
using Umbrel.Engine.Controls;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>Keyboard, mouse and the first gamepad as Raylib reports them after each frame's event poll.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Rl.KeyboardKey[] KeyMap = BuildKeyMap();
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

    /// <summary>Set while the view is drawn in stereo: the pointer's position is reported where the GUI under it
    /// is laid out, since the GUI is drawn shrunk into each eye.</summary>
    public bool StereoPointer { get; set; }

    /// <summary>Ignores the next mouse motion (the jump when the cursor is captured or released).</summary>
    public void DropNextMouseDelta() => _dropDelta = true;

    public void Poll(InputFrame frame)
    {
        for (int i = 1; i < KeyMap.Length; i++) frame.Keys[i] = KeyMap[i] != Rl.KeyboardKey.Null && IsKeyDown(KeyMap[i]);
        frame.MouseButtons[0] = IsMouseButtonDown(Rl.MouseButton.Left);
        frame.MouseButtons[1] = IsMouseButtonDown(Rl.MouseButton.Right);
        frame.MouseButtons[2] = IsMouseButtonDown(Rl.MouseButton.Middle);
        frame.MousePosition = StereoPointer
            ? VrStereo.ScreenToGui(GetMousePosition(), GetScreenWidth(), GetScreenHeight())
            : GetMousePosition();
        var delta = GetMouseDelta();
        frame.MouseDelta = _dropDelta ? Vector2.Zero : delta;
        _dropDelta = false;
        frame.MouseWheel = GetMouseWheelMove();

        bool pad = IsGamepadAvailable(0);
        frame.GamepadConnected = pad;
        Array.Clear(frame.GamepadButtons);
        if (pad)
        {
            foreach (var (e, p) in PadMap) frame.GamepadButtons[e] = IsGamepadButtonDown(0, p);
            // Raylib's stick y points down; the engine's points up.
            frame.LeftStick = new Vector2(GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX), -GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftY));
            frame.RightStick = new Vector2(GetGamepadAxisMovement(0, Rl.GamepadAxis.RightX), -GetGamepadAxisMovement(0, Rl.GamepadAxis.RightY));
        }
        else { frame.LeftStick = default; frame.RightStick = default; }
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
