using Umbrel.Engine.Core;

namespace Umbrel.Game.Player;

/// <summary>Switches a part of the VR viewer on half a second after the level starts.</summary>
[Fixed]
public sealed class activate_viewer : Behaviour
{
    [RequiredReference] public GameObject? a;

    protected override void Start() => Invoke(nameof(act), 0.5f);

    public void act() => a?.SetActive(true);
}
