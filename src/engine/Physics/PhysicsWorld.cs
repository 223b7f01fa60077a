using Umbrel.Engine.Core;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Umbrel.Engine.Physics.Internal;
using JWorld = Jitter2.World;

namespace Umbrel.Engine.Physics;

/// <summary>
/// Colliders, bodies, triggers and casts of the loaded scene, stepped at the fixed physics step.
/// Casts return the first hit and see trigger volumes unless asked not to; a cast that starts
/// inside a collider (a ray whose origin lies inside it, a sphere that overlaps it at the start)
/// does not report that collider. Without a mask, casts see every layer but "Ignore Raycast" (2).
/// </summary>
/// <remarks>
/// Collider and body changes are collected and applied at the next step or cast, so a scene builder
/// that sets five fields of a collider pays for one shape. Static colliders share a few static
/// bodies; a static collider that code moves gets a kinematic body of its own from then on.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>The library advises steps of 1/60 s or less: each fixed step runs in this many substeps.</summary>
    internal const int Substeps = 2;
    private const int OptimizeAfterShapes = 2000;

    private readonly World _world;
    private JWorld _jw = null!;
    private Vector3 _gravity = new(0, -9.81f, 0);

    private readonly List<StaticBucket> _buckets = new();
    private readonly List<ColliderProxy> _dirtyColliders = new();
    private readonly List<BodyProxy> _dirtyBodies = new();
    private readonly List<BodyProxy> _bodies = new();
    /// <summary>Static colliders, watched for code that moves them.</summary>
    private readonly List<ColliderProxy> _statics = new();
    /// <summary>Colliders on kinematic bodies of their own: moved statics and characters.</summary>
    private readonly List<ColliderProxy> _movers = new();
    private readonly Dictionary<ulong, ColliderProxy> _shapeOwners = new();
    private readonly List<ColliderProxy> _terrains = new();
    private readonly List<Jitter2.Collision.Shapes.RigidBodyShape> _newShapes = new();

    internal PhysicsWorld(World world)
    {
        _world = world;
        CreateWorld();
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; _jw.Gravity = value.J(); }
    }

    /// <summary>Number of colliders currently in the physics world (for diagnostics and tests).</summary>
    public int ColliderCount { get { Flush(); return _colliderCount; } }
    private int _colliderCount;

    private void CreateWorld()
    {
        _jw = new JWorld
        {
            Gravity = _gravity.J(),
            BroadPhaseFilter = new TriggerPairFilter(),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        _buckets.Clear();
    }

    // ---- the step ----

    /// <summary>Bytes the physics library allocated inside its steps on this thread (its own pools growing as new
    /// contacts and islands appear), kept apart so the engine's and the game's own allocations can be told from it.</summary>
    public long LibraryAllocatedBytes { get; private set; }

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        WatchStatics();
        Flush();
        BeforeStep(dt);
        float sub = dt / Substeps;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Substeps; i++) _jw.Step(sub, false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        AfterStep();
        DetectAndDispatch();
    }

    /// <summary>A static collider whose transform changed since it was built has been moved by code.</summary>
    private void WatchStatics()
    {
        for (int i = _statics.Count - 1; i >= 0; i--)
        {
            var p = _statics[i];
            if (p.Collider.Transform.Version == p.TransformVersion) continue;
            p.Moved = true;
            MarkDirty(p);
        }
    }

    private void BeforeStep(float dt)
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var p = _movers[i];
            var body = p.HostBody!;
            if (p.IsCharacter)
            {
                // Moved only by its own Move calls, or teleported by code.
                body.Velocity = default;
                if (p.Collider.Transform.Version != p.TransformVersion) SyncCharacterBody((CharacterController)p.Collider);
                continue;
            }
            var t = p.Collider.Transform;
            DriveKinematic(body, t.Position, t.Rotation, dt);
            p.TransformVersion = t.Version;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var bp = _bodies[i];
            var body = bp.Body;
            if (body == null) continue;
            if (_terrains.Count > 0 && body.IsActive) TilesNear(bp, dt);
            var rb = bp.Rigidbody;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                DriveKinematic(body, t.Position, t.Rotation, dt);
                bp.TransformVersion = t.Version;
                continue;
            }
            if (t.Version != bp.TransformVersion)
            {
                // Code teleported or turned the body.
                var pos = t.Position.J();
                var rot = t.Rotation.J();
                if (pos != body.Position) body.Position = pos;
                if (rot != body.Orientation) body.Orientation = rot;
                bp.TransformVersion = t.Version;
            }
            if (bp.PendingAcceleration != Vector3.Zero)
            {
                body.Velocity = (body.Velocity.V() + bp.PendingAcceleration * dt).J();
                bp.PendingAcceleration = Vector3.Zero;
            }
        }
    }

    /// <summary>Makes the terrain tiles a body may touch during the coming step.</summary>
    private void TilesNear(BodyProxy bp, float dt)
    {
        var body = bp.Body!;
        var shapes = body.Shapes;
        if (shapes.Count == 0) return;
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++)
        {
            var other = shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, other);
        }
        float reach = body.Velocity.Length() * dt + 0.5f;
        EnsureTerrain(new JBoundingBox(box.Min - new JVector(reach), box.Max + new JVector(reach)));
    }

    /// <summary>Makes the triangles of every terrain tile under a world box.</summary>
    private void EnsureTerrain(JBoundingBox worldBox)
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            var p = _terrains[i];
            var body = p.HostBody!;
            var local = ToLocalBox(worldBox, body.Position, body.Orientation);
            _newShapes.Clear();
            p.Terrain!.Build(p, local, _newShapes);
            if (_newShapes.Count == 0) continue;
            body.AddShapes(_newShapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in _newShapes) { _shapeOwners[s.ShapeId] = p; p.Shapes.Add(s); }
            StaticsAdded(_newShapes);
        }
    }

    private static JBoundingBox ToLocalBox(JBoundingBox box, JVector position, JQuaternion orientation)
    {
        if (orientation == JQuaternion.Identity) return new JBoundingBox(box.Min - position, box.Max - position);
        var result = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (int c = 0; c < 8; c++)
        {
            var corner = new JVector((c & 1) != 0 ? box.Max.X : box.Min.X, (c & 2) != 0 ? box.Max.Y : box.Min.Y, (c & 4) != 0 ? box.Max.Z : box.Min.Z);
            var local = JVector.ConjugatedTransform(corner - position, orientation);
            JBoundingBox.AddPointInPlace(ref result, local);
        }
        return result;
    }

    /// <summary>Gives a kinematic body the velocity that brings it to the pose of its transform over the step.</summary>
    private static void DriveKinematic(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var from = body.Position.V();
        var fromRot = body.Orientation.Q();
        var v = (position - from) / dt;
        var w = JitterMath.AngularVelocity(fromRot, rotation, dt);
        if (v == Vector3.Zero && w == Vector3.Zero)
        {
            if (body.Velocity.LengthSquared() > 0 || body.AngularVelocity.LengthSquared() > 0)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
            }
            return;
        }
        // Far jumps are teleports, not motion that should fling what it touches.
        if ((position - from).LengthSquared() > 25f)
        {
            body.Position = position.J();
            body.Orientation = rotation.J();
            body.Velocity = default;
            body.AngularVelocity = default;
            return;
        }
        body.Velocity = v.J();
        body.AngularVelocity = w.J();
    }

    private void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bp = _bodies[i];
            var body = bp.Body;
            if (body == null || bp.Rigidbody.IsKinematic || !body.IsActive) continue;
            var rb = bp.Rigidbody;
            var w = body.AngularVelocity.V();
            float max = rb.MaxAngularVelocity;
            if (max >= 0 && w.LengthSquared() > max * max)
                body.AngularVelocity = (w * (max / w.Length())).J();
            var t = rb.Transform;
            t.Position = body.Position.V();
            if (!rb.FreezeRotation) t.Rotation = body.Orientation.Q();
            bp.TransformVersion = t.Version;
        }
    }

    // ---- registration; the work happens in Flush ----

    internal void Reset()
    {
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _bodies.Clear();
        _statics.Clear();
        _movers.Clear();
        _shapeOwners.Clear();
        _terrains.Clear();
        _colliderCount = 0;
        StaticsReset();
        ResetEvents();
        _jw.Dispose();
        CreateWorld();
    }

    internal void Register(Collider c)
    {
        if (c.Handle is ColliderProxy) return;
        var p = new ColliderProxy(c);
        c.Handle = p;
        MarkDirty(p);
    }

    internal void Unregister(Collider c)
    {
        if (c.Handle is not ColliderProxy p) return;
        p.Removed = true;
        c.Handle = null;
        MarkDirty(p);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.Handle is ColliderProxy p) MarkDirty(p);
    }

    internal void Register(Rigidbody b)
    {
        if (b.Handle is BodyProxy) return;
        var bp = new BodyProxy(b);
        b.Handle = bp;
        MarkDirty(bp);
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.Handle is not BodyProxy bp) return;
        bp.Removed = true;
        b.Handle = null;
        MarkDirty(bp);
    }

    internal void OnBodyChanged(Rigidbody b)
    {
        if (b.Handle is BodyProxy bp) MarkDirty(bp);
    }

    private void MarkDirty(ColliderProxy p)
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

    /// <summary>Applies pending collider and body changes to the physics world.</summary>
    internal void Flush()
    {
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0) return;
        for (int i = 0; i < _dirtyBodies.Count; i++) SyncBody(_dirtyBodies[i]);
        _dirtyBodies.Clear();
        int before = _shapeOwners.Count;
        for (int i = 0; i < _dirtyColliders.Count; i++) SyncCollider(_dirtyColliders[i]);
        _dirtyColliders.Clear();
        // Shapes inserted one by one make a loose tree; after a level's worth of them, regroup it once.
        int added = _shapeOwners.Count - before;
        if (added >= OptimizeAfterShapes && added * 4 >= _shapeOwners.Count) _jw.DynamicTree.Optimize(1, 1f, false);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var bp = _bodies[i];
            if (!bp.MassDirty || bp.Body == null) continue;
            bp.MassDirty = false;
            bp.Body.SetMassInertia(bp.Rigidbody.Mass);
            var material = bp.Colliders.Count > 0 ? bp.Colliders[0].Collider.Material : null;
            ApplyMaterial(bp.Body, material);
        }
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
                _jw.Remove(bp.Body);
                bp.Body = null;
            }
            if (bp.Removed)
            {
                int i = _bodies.IndexOf(bp);
                if (i >= 0) _bodies.RemoveAt(i);
                if (!rb.GameObject.IsDestroyed) MarkCollidersOf(rb);
            }
            return;
        }

        var t = rb.Transform;
        if (bp.Body == null)
        {
            var body = _jw.CreateRigidBody();
            body.Tag = bp;
            body.Position = t.Position.J();
            body.Orientation = t.Rotation.J();
            bp.Body = body;
            bp.TransformVersion = t.Version;
            if (!_bodies.Contains(bp)) _bodies.Add(bp);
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
        float sub = _world.Time.FixedDeltaTime / Substeps;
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
        var body = _jw.CreateRigidBody();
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
        foreach (var s in p.Shapes) _shapeOwners[s.ShapeId] = p;
        if (p.Terrain != null) _terrains.Add(p);
        _colliderCount++;
        bool watched = host == ShapeHost.SharedStatic || (host == ShapeHost.Own && body.MotionType == MotionType.Static);
        if (watched) { p.StaticIndex = _statics.Count; _statics.Add(p); StaticsAdded(p.Shapes); }
        else if (host == ShapeHost.Own) { p.MoverIndex = _movers.Count; _movers.Add(p); }
    }

    private StaticBucket OpenBucket()
    {
        if (_buckets.Count > 0 && _buckets[^1].Count < StaticBucket.Capacity) return _buckets[^1];
        foreach (var b in _buckets) if (b.Count < StaticBucket.Capacity / 2) return b;
        var body = _jw.CreateRigidBody();
        body.MotionType = MotionType.Static;
        ApplyMaterial(body, null);
        var bucket = new StaticBucket(body);
        _buckets.Add(bucket);
        return bucket;
    }

    private void DetachShapes(ColliderProxy p)
    {
        if (p.Host == ShapeHost.None) return;
        foreach (var s in p.Shapes) _shapeOwners.Remove(s.ShapeId);
        switch (p.Host)
        {
            case ShapeHost.SharedStatic:
                foreach (var s in p.Shapes) p.Bucket!.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                p.Bucket!.Count -= p.Shapes.Count;
                break;
            case ShapeHost.Own:
                _jw.Remove(p.HostBody!);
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
            RemoveAt(_statics, p.StaticIndex, static (q, i) => q.StaticIndex = i);
            StaticsRemoved(p.Shapes);
        }
        if (p.MoverIndex >= 0) RemoveAt(_movers, p.MoverIndex, static (q, i) => q.MoverIndex = i);
        p.StaticIndex = p.MoverIndex = -1;
        if (p.Terrain != null) { _terrains.Remove(p); p.Terrain = null; }
        p.Shapes.Clear();
        p.Host = ShapeHost.None;
        p.HostBody = null;
        p.AttachedTo = null;
        p.Bucket = null;
        _colliderCount--;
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

    // ---- bodies ----

    private RigidBody? BodyOf(Rigidbody b)
    {
        Flush();
        return (b.Handle as BodyProxy)?.Body;
    }

    internal Vector3 GetVelocity(Rigidbody b) => BodyOf(b)?.Velocity.V() ?? Vector3.Zero;

    internal void SetVelocity(Rigidbody b, Vector3 v)
    {
        var body = BodyOf(b);
        if (body == null || b.IsKinematic) return;
        body.Velocity = v.J();
        if (v != Vector3.Zero && !body.IsActive) body.SetActivationState(true);
    }

    internal Vector3 GetAngularVelocity(Rigidbody b) => BodyOf(b)?.AngularVelocity.V() ?? Vector3.Zero;

    internal void SetAngularVelocity(Rigidbody b, Vector3 w)
    {
        var body = BodyOf(b);
        if (body == null || b.IsKinematic || b.FreezeRotation) return;
        body.AngularVelocity = w.J();
        if (w != Vector3.Zero && !body.IsActive) body.SetActivationState(true);
    }

    internal bool IsSleeping(Rigidbody b)
    {
        var body = BodyOf(b);
        return body != null && !body.IsActive;
    }

    internal void SetSleeping(Rigidbody b, bool sleep)
    {
        var body = BodyOf(b);
        if (body == null) return;
        if (sleep) { body.Velocity = default; body.AngularVelocity = default; }
        body.SetActivationState(!sleep);
    }

    internal void AddForce(Rigidbody b, Vector3 f, ForceMode mode)
    {
        var body = BodyOf(b);
        if (body == null || b.IsKinematic || b.Handle is not BodyProxy bp) return;
        switch (mode)
        {
            case ForceMode.Force: bp.PendingAcceleration += f / b.Mass; break;
            case ForceMode.Acceleration: bp.PendingAcceleration += f; break;
            case ForceMode.Impulse: body.Velocity = (body.Velocity.V() + f / b.Mass).J(); break;
            case ForceMode.VelocityChange: body.Velocity = (body.Velocity.V() + f).J(); break;
        }
        if (!body.IsActive) body.SetActivationState(true);
    }
}

/// <summary>Trigger volumes never take part in contact response; their overlaps are found by a pass of our own.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && a.Owner.IsTrigger) return false;
        if (proxyB is IColliderShape b && b.Owner.IsTrigger) return false;
        return true;
    }
}
