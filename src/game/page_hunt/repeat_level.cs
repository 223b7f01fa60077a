using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;

namespace Umbrel.Game.PageHunt;

/// <summary>The repeat panel shown at death; remembers that it was armed.</summary>
[Fixed]
public sealed class repeat_level : Behaviour
{
    public bool repeated;

    // Cleared when the panel is created, which is when it is first shown: clearing it before the first
    // frame instead would undo the arming that comes right after the panel is switched on.
    protected override void Awake() => repeated = false;

    protected override void Update()
    {
        if (repeated && Input.GetGamepadButtonDown(GamepadButtons.Face3)) Restart();
    }

    public void change() => repeated = true;

    public void restarter_joystick() => repeated = true;

    /// <summary>Nothing to do: the lost hunt goes back to the menu by itself.</summary>
    public void Restart() { }
}
