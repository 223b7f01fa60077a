using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>The F key switches the light of its own object on and off; the object stays active.</summary>
[Fixed]
public sealed class flashLight : Behaviour
{
    private Light? fL;

    protected override void Start() => fL = GetComponent<Light>();

    protected override void Update()
    {
        if (fL != null && Input.GetKeyDown(Key.F)) fL.enabled = !fL.enabled;
    }
}
