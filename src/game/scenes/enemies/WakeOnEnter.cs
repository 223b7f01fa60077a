using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Scenes.Enemies;

/// <summary>A volume that switches its objects on the first time the player walks into it.</summary>
public sealed class WakeOnEnter : Behaviour
{
    [RequiredReference] public GameObject[]? objects;
    public bool played;

    protected override void OnTriggerEnter(Collider other)
    {
        if (played || objects == null || !other.GameObject.CompareTag("Player")) return;
        played = true;
        foreach (var o in objects) o?.SetActive(true);
    }
}
