using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Grows the library's contact bookkeeping once, when its world is made, so contacts that begin and end in play
/// reuse what is there instead of allocating: arbiters made and removed at once stay pooled, and the sharded pair
/// table, the pool and the list of new arbiters keep the room they grew to.
/// </summary>
internal static class ContactReserve
{
    /// <summary>Far more contacts than a level has at once (the walk's busiest moment has about ten).</summary>
    public const int Arbiters = 128;

    public static void Fill(JWorld world)
    {
        // Keys no shape can have (the library numbers shapes upwards from 1), on a static body of its own that
        // leaves with them, so no body or island of the level is touched.
        var body = world.CreateRigidBody();
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        var made = new Arbiter[Arbiters];
        for (int i = 0; i < made.Length; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)(2 * i + 1), body, body, out made[i]);
        foreach (var arbiter in made) world.Remove(arbiter);
        world.Remove(body);
    }
}
