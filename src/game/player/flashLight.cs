using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Player;

/// <summary>The flashlight key (F unless rebound) switches the light of its own object on and off; the object stays active.</summary>
[Fixed]
public sealed class flashLight : Behaviour
{
    private Light? fL;

    protected override void Start() => fL = GetComponent<Light>();

    protected override void Update()
    {
        if (fL != null && GameControls.Pressed(World, GameControls.FlashlightId)) fL.enabled = !fL.enabled;
    }
}
