using System.Numerics;
using Jitter2.Collision;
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
            _world = new JWorld
            {
                Gravity = _gravity.J(),
                BroadPhaseFilter = new TriggerPairFilter(),
                NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
                // The regular solver takes contacts in the order the broad phase found them, which differs
                // from process to process: the same seed and input would play a different night. This one
                // sorts them first.
                SolveMode = Jitter2.SolveMode.Deterministic,
            };
            ContactReserve.Fill(_world);
            Created++;
            return _world;
        }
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
