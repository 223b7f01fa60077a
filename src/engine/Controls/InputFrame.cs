using System.Numerics;

namespace Umbrel.Engine.Controls;

/// <summary>The raw state of every device in one frame, filled by an input source.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[Controls.GamepadButtons.Count];
    // Went down (or up) at least once since the last frame, whatever the state now: a press and release
    // between two frames (a touchpad tap, a fast click) is still a press. Sources that only poll leave them false.
    public readonly bool[] KeysPressed = new bool[(int)Key.Count];
    public readonly bool[] KeysReleased = new bool[(int)Key.Count];
    public readonly bool[] MouseButtonsPressed = new bool[3];
    public readonly bool[] MouseButtonsReleased = new bool[3];
    public readonly bool[] GamepadButtonsPressed = new bool[Controls.GamepadButtons.Count];
    public readonly bool[] GamepadButtonsReleased = new bool[Controls.GamepadButtons.Count];
    public Vector2 MousePosition;
    /// <summary>Mouse motion of this frame in pixels (x right, y down).</summary>
    public Vector2 MouseDelta;
    public float MouseWheel;
    public Vector2 LeftStick;  // x right, y up
    public Vector2 RightStick; // x right, y up
    public bool GamepadConnected;

    public void CopyFrom(InputFrame o)
    {
        Array.Copy(o.Keys, Keys, Keys.Length);
        Array.Copy(o.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(o.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Array.Copy(o.KeysPressed, KeysPressed, KeysPressed.Length);
        Array.Copy(o.KeysReleased, KeysReleased, KeysReleased.Length);
        Array.Copy(o.MouseButtonsPressed, MouseButtonsPressed, MouseButtonsPressed.Length);
        Array.Copy(o.MouseButtonsReleased, MouseButtonsReleased, MouseButtonsReleased.Length);
        Array.Copy(o.GamepadButtonsPressed, GamepadButtonsPressed, GamepadButtonsPressed.Length);
        Array.Copy(o.GamepadButtonsReleased, GamepadButtonsReleased, GamepadButtonsReleased.Length);
        MousePosition = o.MousePosition; MouseDelta = o.MouseDelta; MouseWheel = o.MouseWheel;
        LeftStick = o.LeftStick; RightStick = o.RightStick; GamepadConnected = o.GamepadConnected;
    }

    public void Clear()
    {
        Array.Clear(Keys); Array.Clear(MouseButtons); Array.Clear(GamepadButtons);
        ClearEvents();
        MouseDelta = default; MouseWheel = 0; LeftStick = default; RightStick = default;
    }

    /// <summary>Forgets the presses and releases seen since the last frame, keeping the held state.</summary>
    public void ClearEvents()
    {
        Array.Clear(KeysPressed); Array.Clear(KeysReleased);
        Array.Clear(MouseButtonsPressed); Array.Clear(MouseButtonsReleased);
        Array.Clear(GamepadButtonsPressed); Array.Clear(GamepadButtonsReleased);
    }
}

/// <summary>Something that reports the devices' state once per frame (the window, or a test script).</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>No devices at all.</summary>
public sealed class NoInput : IInputSource
{
    public void Poll(InputFrame frame) { frame.Clear(); }
}
