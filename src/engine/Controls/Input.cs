using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Controls;

/// <summary>
/// Keys, mouse and gamepad buttons (pressed, held, released this frame) and the named axes
/// "Horizontal", "Vertical", "Mouse X", "Mouse Y" and button "Jump".
/// </summary>
public sealed class Input
{
    /// <summary>Axis units per pixel of mouse motion.</summary>
    public const float MouseAxisPerPixel = 0.1f;
    /// <summary>Mouse-axis units per second at full deflection of the right stick.</summary>
    public const float StickLookRate = 90f;
    public const float StickDeadZone = 0.15f;

    private InputFrame _now = new();
    private InputFrame _prev = new();
    private readonly World _world;

    /// <summary>Player's look sensitivity factor (1 = default) and invert-Y choice.</summary>
    public float LookSensitivity { get; set; } = 1f;
    public bool InvertY { get; set; }

    public IInputSource Source { get; set; }

    internal Input(World world, IInputSource source) { _world = world; Source = source; Actions = new ActionBindings(this); }

    /// <summary>The player's key and button bindings; the walking axes and "Jump" read theirs here.</summary>
    public ActionBindings Actions { get; }

    internal void Poll()
    {
        (_prev, _now) = (_now, _prev);
        // A source that only polls never touches the event arrays: they must not carry an old frame's presses.
        _now.ClearEvents();
        Source.Poll(_now);
    }

    /// <summary>Forgets held state, so nothing reads as pressed right after a scene change.</summary>
    internal void ResetEdges()
    {
        _now.ClearEvents();
        _prev.CopyFrom(_now);
    }

    public InputFrame Current => _now;

    // Down and Up answer true for a press (or release) seen since the last frame even when the state
    // already went back: a press and release in one frame is both Down and Up in that frame.
    public bool GetKey(Key k) => _now.Keys[(int)k];
    public bool GetKeyDown(Key k) => Went(_now.Keys, _prev.Keys, _now.KeysPressed, (int)k, true);
    public bool GetKeyUp(Key k) => Went(_now.Keys, _prev.Keys, _now.KeysReleased, (int)k, false);

    public bool GetMouseButton(int b) => _now.MouseButtons[b];
    public bool GetMouseButtonDown(int b) => Went(_now.MouseButtons, _prev.MouseButtons, _now.MouseButtonsPressed, b, true);
    public bool GetMouseButtonUp(int b) => Went(_now.MouseButtons, _prev.MouseButtons, _now.MouseButtonsReleased, b, false);

    public bool GetGamepadButton(int b) => _now.GamepadButtons[b];
    public bool GetGamepadButtonDown(int b) => Went(_now.GamepadButtons, _prev.GamepadButtons, _now.GamepadButtonsPressed, b, true);
    public bool GetGamepadButtonUp(int b) => Went(_now.GamepadButtons, _prev.GamepadButtons, _now.GamepadButtonsReleased, b, false);

    /// <summary>A key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _now.Keys.Length; i++) if (GetKeyDown((Key)i)) return true;
            for (int i = 0; i < _now.MouseButtons.Length; i++) if (GetMouseButtonDown(i)) return true;
            for (int i = 0; i < _now.GamepadButtons.Length; i++) if (GetGamepadButtonDown(i)) return true;
            return false;
        }
    }

    public Vector2 MousePosition => _now.MousePosition;
    public Vector2 MouseDeltaPixels => _now.MouseDelta;
    public float MouseWheel => _now.MouseWheel;

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Clamp1(Digital(Actions.WalkRight.Key, Key.Right) - Digital(Actions.WalkLeft.Key, Key.Left) + Dead(_now.LeftStick.X)),
        "Vertical" => Clamp1(Digital(Actions.WalkForward.Key, Key.Up) - Digital(Actions.WalkBack.Key, Key.Down) + Dead(_now.LeftStick.Y)),
        "Mouse X" => (_now.MouseDelta.X * MouseAxisPerPixel + Dead(_now.RightStick.X) * StickLookRate * _world.Time.UnscaledDeltaTime) * LookSensitivity,
        "Mouse Y" => (-_now.MouseDelta.Y * MouseAxisPerPixel + Dead(_now.RightStick.Y) * StickLookRate * _world.Time.UnscaledDeltaTime)
                     * LookSensitivity * (InvertY ? -1f : 1f),
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name is "Horizontal" or "Vertical" ? MathF.Sign(GetAxis(name)) * MathF.Ceiling(MathF.Abs(GetAxis(name))) : GetAxis(name);

    public bool GetButton(string name) => name switch
    {
        "Jump" => Actions.Held(Actions.Jump),
        "Submit" => GetKey(Key.Enter) || GetKey(Key.Space) || GetGamepadButton(GamepadButtons.Face0),
        "Cancel" => GetKey(Key.Escape) || GetGamepadButton(GamepadButtons.Face1),
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Jump" => Actions.Pressed(Actions.Jump),
        "Submit" => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetGamepadButtonDown(GamepadButtons.Face0),
        "Cancel" => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButtons.Face1),
        _ => false,
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Jump" => Actions.Released(Actions.Jump),
        _ => false,
    };

    private static bool Went(bool[] now, bool[] prev, bool[] seen, int i, bool down)
        => seen[i] || (now[i] == down && prev[i] != down);

    private float Digital(Key a, Key b) => (a != Key.None && _now.Keys[(int)a]) || _now.Keys[(int)b] ? 1f : 0f;
    private static float Clamp1(float v) => Math.Clamp(v, -1f, 1f);
    private static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
