using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Owns the physics library's world. It is made on first use, so a reset (a scene unloading, or the
/// game quitting) only disposes the old one; once disposed, no new one is ever made.
/// </summary>
internal sealed class LibraryWorld : IDisposable
{
    private JWorld? _world;
    private Vector3 _gravity = new(0, -9.81f, 0);

    public bool IsDisposed { get; private set; }
    public bool HasWorld => _world != null;
    /// <summary>Library worlds made and disposed so far (tests check that none is left behind).</summary>
    public int Created { get; private set; }
    public int Disposed { get; private set; }

    public JWorld World
    {
        get
        {
            if (_world != null) return _world;
            ObjectDisposedException.ThrowIf(IsDisposed, typeof(PhysicsWorld));
            _world = Make(_gravity);
            ContactReserve.Fill(_world);
            Created++;
            return _world;
        }
    }

    /// <summary>A library world set up as every one of ours is.</summary>
    public static JWorld Make(Vector3 gravity)
    {
        var world = new JWorld
        {
            Gravity = gravity.J(),
            BroadPhaseFilter = new TriggerPairFilter(),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            // The regular solver takes contacts in the order the broad phase found them, which differs
            // from process to process: the same seed and input would play a different night. This one
            // sorts them first.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = NotBothStatic;
        return world;
    }

    /// <summary>The tree's pairs worth keeping. Two static bodies never touch (the library skips such a pair at every
    /// step), and ours stay static for good (a static collider that code moves goes to a new body), so their pairs are
    /// left out: a level's trees standing on the terrain made tens of thousands of them, walked at each step until the
    /// tree slowly pruned them.</summary>
    private static bool NotBothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    /// <summary>Takes a world made ahead by <see cref="Make"/> as this one's, while it has none.</summary>
    public void Adopt(JWorld world)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, typeof(PhysicsWorld));
        if (_world != null) throw new InvalidOperationException("The physics world is already made.");
        world.Gravity = _gravity.J();
        // Filled here rather than where it was made: that was on a worker.
        ContactReserve.Fill(world);
        _world = world;
        Created++;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world != null) _world.Gravity = value.J(); }
    }

    /// <summary>Drops the world with everything in it; the next use makes a fresh one.</summary>
    public void Reset()
    {
        if (_world == null) return;
        _world.Dispose();
        _world = null;
        Disposed++;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Reset();
        IsDisposed = true;
    }
}
