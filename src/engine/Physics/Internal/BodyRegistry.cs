using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Registers colliders and rigidbodies and keeps their library bodies up to date. Changes are
/// collected and applied at the next <see cref="Flush"/> (the next step or cast), so a scene builder
/// that sets five fields of a collider pays for one shape.
/// </summary>
internal sealed class BodyRegistry
{
    private const int OptimizeAfterShapes = 2000;

    private readonly World _world;
    private readonly LibraryWorld _library;
    private readonly ColliderPlacement _placement;

    private readonly List<ColliderProxy> _dirtyColliders = new();
    private readonly List<BodyProxy> _dirtyBodies = new();

    public BodyRegistry(World world, LibraryWorld library)
    {
        _world = world;
        _library = library;
        _placement = new ColliderPlacement(library);
    }

    public readonly List<BodyProxy> Bodies = new();
    public List<ColliderProxy> Statics => _placement.Statics;
    public List<ColliderProxy> Movers => _placement.Movers;
    public List<ColliderProxy> Terrains => _placement.Terrains;
    public Dictionary<ulong, ColliderProxy> ShapeOwners => _placement.ShapeOwners;
    public StaticCastTrees StaticTrees => _placement.StaticTrees;
    public int ColliderCount => _placement.Count;

    public void Reset()
    {
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        Bodies.Clear();
        _placement.Reset();
    }

    private int _registered;

    public void Register(Collider c)
    {
        if (c.Handle is ColliderProxy) return;
        var p = new ColliderProxy(c, ++_registered);
        c.Handle = p;
        MarkDirty(p);
    }

    public void Unregister(Collider c)
    {
        if (c.Handle is not ColliderProxy p) return;
        p.Removed = true;
        c.Handle = null;
        MarkDirty(p);
    }

    public void Changed(Collider c)
    {
        if (c.Handle is ColliderProxy p) MarkDirty(p);
    }

    public void Register(Rigidbody b)
    {
        if (b.Handle is BodyProxy) return;
        var bp = new BodyProxy(b);
        b.Handle = bp;
        MarkDirty(bp);
    }

    public void Unregister(Rigidbody b)
    {
        if (b.Handle is not BodyProxy bp) return;
        bp.Removed = true;
        b.Handle = null;
        MarkDirty(bp);
    }

    public void Changed(Rigidbody b)
    {
        if (b.Handle is BodyProxy bp) MarkDirty(bp);
    }

    public void MarkDirty(ColliderProxy p)
    {
        if (p.Dirty) return;
        p.Dirty = true;
        _dirtyColliders.Add(p);
    }

    private void MarkDirty(BodyProxy bp)
    {
        if (bp.Dirty) return;
        bp.Dirty = true;
        _dirtyBodies.Add(bp);
    }

    /// <summary>The library body of a rigidbody, its pending changes applied; null when it is not simulated.</summary>
    public RigidBody? BodyOf(Rigidbody b)
    {
        Flush();
        return (b.Handle as BodyProxy)?.Body;
    }

    /// <summary>Applies pending collider and body changes to the physics world.</summary>
    public void Flush()
    {
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0) return;
        int before = ShapeOwners.Count, terrainBefore = _placement.TerrainShapes;
        // In a world not made yet (a load), terrains go in before any body, so one can take the world made ahead with
        // its triangles in it; made here or ahead, the world then holds the same bodies in the same order.
        if (!_library.HasWorld)
            for (int i = 0; i < _dirtyColliders.Count; i++)
                if (_dirtyColliders[i].Collider is TerrainCollider) SyncCollider(_dirtyColliders[i]);
        for (int i = 0; i < _dirtyBodies.Count; i++) SyncBody(_dirtyBodies[i]);
        _dirtyBodies.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
            if (_dirtyColliders[i].Dirty) SyncCollider(_dirtyColliders[i]);
        _dirtyColliders.Clear();
        // Shapes inserted one by one make a loose tree; after a level's worth of them, regroup it once. Terrain
        // triangles are left out: they go in tile by tile in a grid, and regrouping their tens of thousands cost
        // some 60 ms of every load.
        int added = ShapeOwners.Count - before - (_placement.TerrainShapes - terrainBefore);
        if (added >= OptimizeAfterShapes && added * 4 >= ShapeOwners.Count) _library.World.DynamicTree.Optimize(1, 1f, false);
        for (int i = 0; i < Bodies.Count; i++)
        {
            var bp = Bodies[i];
            if (!bp.MassDirty || bp.Body == null) continue;
            bp.MassDirty = false;
            bp.Body.SetMassInertia(bp.Rigidbody.Mass);
            var material = bp.Colliders.Count > 0 ? bp.Colliders[0].Collider.Material : null;
            ColliderPlacement.ApplyMaterial(bp.Body, material);
        }
    }

    /// <summary>New terrain tiles join their terrain's body.</summary>
    public void AddTerrainShapes(ColliderProxy terrain, List<RigidBodyShape> shapes) => _placement.AddTerrainShapes(terrain, shapes);

    private void SyncCollider(ColliderProxy p)
    {
        p.Dirty = false;
        _placement.Place(p);
    }

    private void SyncBody(BodyProxy bp)
    {
        bp.Dirty = false;
        var rb = bp.Rigidbody;
        if (!bp.Live)
        {
            if (bp.Body != null)
            {
                foreach (var cp in bp.Colliders.ToArray()) { _placement.Detach(cp); MarkDirty(cp); }
                _library.World.Remove(bp.Body);
                bp.Body = null;
            }
            if (bp.Removed)
            {
                int i = Bodies.IndexOf(bp);
                if (i >= 0) Bodies.RemoveAt(i);
                if (!rb.GameObject.IsDestroyed) MarkCollidersOf(rb);
            }
            return;
        }

        var t = rb.Transform;
        if (bp.Body == null)
        {
            var body = _library.World.CreateRigidBody();
            body.Tag = bp;
            body.Position = t.Position.J();
            body.Orientation = t.Rotation.J();
            bp.Body = body;
            bp.TransformVersion = t.Version;
            if (!Bodies.Contains(bp)) Bodies.Add(bp);
            MarkCollidersOf(rb);
        }
        var b = bp.Body;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != motion)
        {
            b.MotionType = motion;
            if (motion == MotionType.Kinematic) { b.Velocity = default; b.AngularVelocity = default; }
        }
        b.AffectedByGravity = rb.UseGravity;
        // Drag as the library's per-substep damping: v / (1 + drag * dt) each substep.
        float sub = _world.Time.FixedDeltaTime / PhysicsWorld.Substeps;
        b.Damping = (DampingFactor(rb.Drag, sub), DampingFactor(rb.AngularDrag, sub));
        b.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (rb.FreezeRotation) b.AngularVelocity = default;
        bp.MassDirty = true;
    }

    private static float DampingFactor(float drag, float dt) => drag <= 0 ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private void MarkCollidersOf(Rigidbody rb)
    {
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
            if (c.Handle is ColliderProxy p) MarkDirty(p);
    }

}
