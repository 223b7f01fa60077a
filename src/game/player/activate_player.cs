using Umbrel.Engine.Core;

namespace Umbrel.Game.Player;

/// <summary>Switches the player on a tenth of a second after the level starts.</summary>
[Fixed]
public sealed class activate_player : Behaviour
{
    [RequiredReference] public GameObject? player;

    protected override void Start() => Invoke(nameof(Activate), 0.1f);

    public void Activate() => player?.SetActive(true);
}
