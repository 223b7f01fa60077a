using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// Walks straight at the player and vanishes, taking <see cref="monsterinit"/> with it, once a step
/// has brought it within <see cref="MaxDist"/>. Nearer than <see cref="MinDist"/> it only stares.
/// </summary>
public sealed class EnemyMove : Behaviour
{
    [RequiredReference] public Transform? Player;
    public float MoveSpeed = 4f;
    public float MinDist = 5f;
    public float MaxDist = 10f;
    [RequiredReference] public GameObject? monsterinit;

    protected override void Update()
    {
        if (Player == null) return;
        var t = Transform;
        t.LookAt(Player.Position);
        var target = Player.Position;
        if (Vector3.DistanceSquared(t.Position, target) < MinDist * MinDist) return;

        t.Position += t.Forward * MoveSpeed * Time.DeltaTime;
        if (Vector3.DistanceSquared(t.Position, target) <= MaxDist * MaxDist)
        {
            monsterinit?.SetActive(false);
            World.Destroy(GameObject);
        }
    }
}
