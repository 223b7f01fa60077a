using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>The middle mouse button or the pad's bottom face button switches a lamp on and off; its object stays active.</summary>
[Fixed]
public sealed class SwitchLight : Behaviour
{
    [RequiredReference] public Light? Luce;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(2) || Input.GetGamepadButtonDown(GamepadButtons.Face0)) light();
    }

    /// <summary>Switches the lamp over (for a control wired in the scene).</summary>
    public void light()
    {
        if (Luce != null) Luce.enabled = !Luce.enabled;
    }
}
