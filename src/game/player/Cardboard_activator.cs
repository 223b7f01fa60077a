using Umbrel.Engine.Core;

namespace Umbrel.Game.Player;

/// <summary>Switches the VR viewer rig on half a second after the level starts.</summary>
[Fixed]
public sealed class Cardboard_activator : Behaviour
{
    [RequiredReference] public GameObject? a;

    protected override void Start() => Invoke(nameof(ACarboard), 0.5f);

    public void ACarboard() => a?.SetActive(true);
}
