using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Turns colliders and rigidbodies into the library's bodies and shapes. Changes are collected and
/// applied at the next <see cref="Flush"/> (the next step or cast), so a scene builder that sets five
/// fields of a collider pays for one shape. Static colliders share a few static bodies; a static
/// collider that code moves gets a kinematic body of its own from then on.
/// </summary>
internal sealed class BodyRegistry
{
    private const int OptimizeAfterShapes = 2000;

    private readonly World _world;
    private readonly LibraryWorld _library;

    private readonly List<StaticBucket> _buckets = new();
    private readonly List<ColliderProxy> _dirtyColliders = new();
    private readonly List<BodyProxy> _dirtyBodies = new();

    public BodyRegistry(World world, LibraryWorld library)
    {
        _world = world;
        _library = library;
        StaticTrees = new StaticCastTrees(Statics);
    }

    public readonly List<BodyProxy> Bodies = new();
    /// <summary>Static colliders, watched for code that moves them.</summary>
    public readonly List<ColliderProxy> Statics = new();
    /// <summary>Colliders on kinematic bodies of their own: moved statics and characters.</summary>
    public readonly List<ColliderProxy> Movers = new();
    public readonly List<ColliderProxy> Terrains = new();
    /// <summary>The collider of each shape in the world, by shape id (contacts name shapes by id).</summary>
    public readonly Dictionary<ulong, ColliderProxy> ShapeOwners = new();
    public int ColliderCount { get; private set; }
    /// <summary>The static colliders' shapes as casts search them.</summary>
    public StaticCastTrees StaticTrees { get; }

    public void Reset()
    {
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _buckets.Clear();
        Bodies.Clear();
        Statics.Clear();
        Movers.Clear();
        ShapeOwners.Clear();
        Terrains.Clear();
        ColliderCount = 0;
        StaticTrees.Reset();
    }

    public void Register(Collider c)
    {
        if (c.Handle is ColliderProxy) return;
        var p = new ColliderProxy(c);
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
        for (int i = 0; i < _dirtyBodies.Count; i++) SyncBody(_dirtyBodies[i]);
        _dirtyBodies.Clear();
        int before = ShapeOwners.Count;
        for (int i = 0; i < _dirtyColliders.Count; i++) SyncCollider(_dirtyColliders[i]);
        _dirtyColliders.Clear();
        // Shapes inserted one by one make a loose tree; after a level's worth of them, regroup it once.
        int added = ShapeOwners.Count - before;
        if (added >= OptimizeAfterShapes && added * 4 >= ShapeOwners.Count) _library.World.DynamicTree.Optimize(1, 1f, false);
        for (int i = 0; i < Bodies.Count; i++)
        {
            var bp = Bodies[i];
            if (!bp.MassDirty || bp.Body == null) continue;
            bp.MassDirty = false;
            bp.Body.SetMassInertia(bp.Rigidbody.Mass);
            var material = bp.Colliders.Count > 0 ? bp.Colliders[0].Collider.Material : null;
            ApplyMaterial(bp.Body, material);
        }
    }

    /// <summary>New terrain tiles join their terrain's body.</summary>
    public void AddTerrainShapes(ColliderProxy terrain, List<RigidBodyShape> shapes)
    {
        terrain.HostBody!.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in shapes) { ShapeOwners[s.ShapeId] = terrain; terrain.Shapes.Add(s); }
        StaticTrees.Added(shapes);
    }

    private void SyncBody(BodyProxy bp)
    {
        bp.Dirty = false;
        var rb = bp.Rigidbody;
        if (!bp.Live)
        {
            if (bp.Body != null)
            {
                foreach (var cp in bp.Colliders.ToArray()) { DetachShapes(cp); MarkDirty(cp); }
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

    private void SyncCollider(ColliderProxy p)
    {
        p.Dirty = false;
        DetachShapes(p);
        var c = p.Collider;
        if (p.Removed || c.IsDestroyed || !c.IsLive) return;
        var t = c.Transform;

        if (p.IsCharacter)
        {
            AttachOwn(p, t.Position, Quaternion.Identity, MotionType.Kinematic);
            return;
        }
        bool meshLike = c is MeshCollider or TerrainCollider;
        var bp = meshLike ? null : c.AttachedRigidbody?.Handle as BodyProxy;
        if (bp?.Body != null && bp.Live)
        {
            var bt = bp.Rigidbody.Transform;
            if (!ShapeBuilder.Build(p, bt.Position, bt.Rotation)) return;
            bp.Body.AddShapes(p.Shapes, MassInertiaUpdateMode.Preserve);
            Placed(p, ShapeHost.Attached, bp.Body);
            p.AttachedTo = bp;
            bp.Colliders.Add(p);
            bp.MassDirty = true;
            return;
        }
        if (p.Moved)
        {
            AttachOwn(p, t.Position, t.Rotation, MotionType.Kinematic);
            return;
        }
        if (meshLike)
        {
            AttachOwn(p, t.Position, t.Rotation, MotionType.Static);
            return;
        }
        if (!ShapeBuilder.Build(p, Vector3.Zero, Quaternion.Identity)) return;
        var bucket = OpenBucket();
        bucket.Body.AddShapes(p.Shapes, MassInertiaUpdateMode.Preserve);
        bucket.Count += p.Shapes.Count;
        p.Bucket = bucket;
        Placed(p, ShapeHost.SharedStatic, bucket.Body);
    }

    private void AttachOwn(ColliderProxy p, Vector3 position, Quaternion rotation, MotionType motion)
    {
        if (!ShapeBuilder.Build(p, position, rotation)) return;
        var body = _library.World.CreateRigidBody();
        body.Tag = p;
        body.Position = position.J();
        body.Orientation = rotation.J();
        body.AddShapes(p.Shapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = motion;
        ApplyMaterial(body, p.Collider.Material);
        Placed(p, ShapeHost.Own, body);
    }

    private void Placed(ColliderProxy p, ShapeHost host, RigidBody body)
    {
        p.Host = host;
        p.HostBody = body;
        p.TransformVersion = p.Collider.Transform.Version;
        foreach (var s in p.Shapes) ShapeOwners[s.ShapeId] = p;
        if (p.Terrain != null) Terrains.Add(p);
        ColliderCount++;
        bool watched = host == ShapeHost.SharedStatic || (host == ShapeHost.Own && body.MotionType == MotionType.Static);
        if (watched) { p.StaticIndex = Statics.Count; Statics.Add(p); StaticTrees.Added(p.Shapes); }
        else if (host == ShapeHost.Own) { p.MoverIndex = Movers.Count; Movers.Add(p); }
    }

    private StaticBucket OpenBucket()
    {
        if (_buckets.Count > 0 && _buckets[^1].Count < StaticBucket.Capacity) return _buckets[^1];
        foreach (var b in _buckets) if (b.Count < StaticBucket.Capacity / 2) return b;
        var body = _library.World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        ApplyMaterial(body, null);
        var bucket = new StaticBucket(body);
        _buckets.Add(bucket);
        return bucket;
    }

    private void DetachShapes(ColliderProxy p)
    {
        if (p.Host == ShapeHost.None) return;
        foreach (var s in p.Shapes) ShapeOwners.Remove(s.ShapeId);
        switch (p.Host)
        {
            case ShapeHost.SharedStatic:
                foreach (var s in p.Shapes) p.Bucket!.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                p.Bucket!.Count -= p.Shapes.Count;
                break;
            case ShapeHost.Own:
                _library.World.Remove(p.HostBody!);
                break;
            case ShapeHost.Attached:
                var bp = p.AttachedTo!;
                if (bp.Body != null)
                    foreach (var s in p.Shapes) bp.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                bp.Colliders.Remove(p);
                bp.MassDirty = true;
                break;
        }
        if (p.StaticIndex >= 0)
        {
            RemoveAt(Statics, p.StaticIndex, static (q, i) => q.StaticIndex = i);
            StaticTrees.Removed(p.Shapes);
        }
        if (p.MoverIndex >= 0) RemoveAt(Movers, p.MoverIndex, static (q, i) => q.MoverIndex = i);
        p.StaticIndex = p.MoverIndex = -1;
        if (p.Terrain != null) { Terrains.Remove(p); p.Terrain = null; }
        p.Shapes.Clear();
        p.Host = ShapeHost.None;
        p.HostBody = null;
        p.AttachedTo = null;
        p.Bucket = null;
        ColliderCount--;
    }

    private static void RemoveAt(List<ColliderProxy> list, int index, Action<ColliderProxy, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private static void ApplyMaterial(RigidBody body, PhysicsMaterial? material)
    {
        body.Friction = MathF.Max(0f, material?.Friction ?? PhysicsMaterial.DefaultFriction);
        body.Restitution = Math.Clamp(material?.Bounciness ?? 0f, 0f, 1f);
    }
}
