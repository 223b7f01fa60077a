using System.Numerics;

namespace Umbrel.Engine.Controls;

/// <summary>The raw state of every device in one frame, filled by an input source.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[Controls.GamepadButtons.Count];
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
        MousePosition = o.MousePosition; MouseDelta = o.MouseDelta; MouseWheel = o.MouseWheel;
        LeftStick = o.LeftStick; RightStick = o.RightStick; GamepadConnected = o.GamepadConnected;
    }

    public void Clear()
    {
        Array.Clear(Keys); Array.Clear(MouseButtons); Array.Clear(GamepadButtons);
        MouseDelta = default; MouseWheel = 0; LeftStick = default; RightStick = default;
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
