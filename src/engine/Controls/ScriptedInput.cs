using System.Numerics;

namespace Umbrel.Engine.Controls;

/// <summary>
/// Input for tests: press (down for the next frame only), hold and release keys and buttons, set axes,
/// and queue one-frame values. Held state stays until released. Each queued mouse motion or edit
/// belongs to one frame: two queued before a frame apply to that frame and the one after it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _state = new();
    private readonly Queue<Action<InputFrame>> _perFrame = new();
    private readonly List<Key> _presses = new();

    /// <summary>The key is down in the next polled frame only (pressed, then released the frame after).</summary>
    public void Press(Key key) => _presses.Add(key);

    public void Hold(Key key) => _state.Keys[(int)key] = true;
    public void Release(Key key) => _state.Keys[(int)key] = false;
    public void HoldMouse(int button) => _state.MouseButtons[button] = true;
    public void ReleaseMouse(int button) => _state.MouseButtons[button] = false;
    public void HoldGamepad(int button) { _state.GamepadButtons[button] = true; _state.GamepadConnected = true; }
    public void ReleaseGamepad(int button) => _state.GamepadButtons[button] = false;
    public void SetLeftStick(Vector2 v) { _state.LeftStick = v; _state.GamepadConnected = true; }
    public void SetRightStick(Vector2 v) { _state.RightStick = v; _state.GamepadConnected = true; }
    public void SetMousePosition(Vector2 p) => _state.MousePosition = p;

    /// <summary>Mouse motion for the next polled frame only.</summary>
    public void MoveMouse(Vector2 deltaPixels) => _perFrame.Enqueue(f => f.MouseDelta += deltaPixels);

    /// <summary>Runs an edit on the next polled frame only (a one-frame tap, say).</summary>
    public void NextFrame(Action<InputFrame> edit) => _perFrame.Enqueue(edit);

    /// <summary>A press and release both between two frames (a touchpad tap): the next polled frame sees the
    /// press and the release with the key up again.</summary>
    public void TapWithinFrame(Key key) => NextFrame(f => { f.KeysPressed[(int)key] = true; f.KeysReleased[(int)key] = true; });

    /// <summary>A mouse click whose press and release both fall between two frames.</summary>
    public void ClickWithinFrame(int button) => NextFrame(f => { f.MouseButtonsPressed[button] = true; f.MouseButtonsReleased[button] = true; });

    /// <summary>A pad button pressed and let go between two frames.</summary>
    public void TapGamepadWithinFrame(int button) => NextFrame(f =>
    {
        f.GamepadConnected = true;
        f.GamepadButtonsPressed[button] = true;
        f.GamepadButtonsReleased[button] = true;
    });

    public void ReleaseAll() => _state.Clear();

    public void Poll(InputFrame frame)
    {
        frame.CopyFrom(_state);
        frame.MouseDelta = default;
        frame.MouseWheel = 0;
        foreach (var k in _presses) frame.Keys[(int)k] = true;
        _presses.Clear();
        if (_perFrame.Count > 0) _perFrame.Dequeue()(frame);
    }
}
