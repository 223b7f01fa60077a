using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Where each collider's shapes live: on the body of its rigidbody, on a body of its own (terrains,
/// meshes, characters, statics that code moves, which become kinematic from then on), or on one of
/// a few shared static bodies, so the world steps few bodies.
/// </summary>
internal sealed class ColliderPlacement
{
    private readonly LibraryWorld _library;
    private readonly List<StaticBucket> _buckets = new();

    public ColliderPlacement(LibraryWorld library)
    {
        _library = library;
        StaticTrees = new StaticCastTrees(Statics);
    }

    /// <summary>Static colliders, watched for code that moves them.</summary>
    public readonly List<ColliderProxy> Statics = new();
    /// <summary>Colliders on kinematic bodies of their own: moved statics and characters.</summary>
    public readonly List<ColliderProxy> Movers = new();
    public readonly List<ColliderProxy> Terrains = new();
    /// <summary>The collider of each shape in the world, by shape id (contacts name shapes by id).</summary>
    public readonly Dictionary<ulong, ColliderProxy> ShapeOwners = new();
    /// <summary>The static colliders' shapes as casts search them.</summary>
    public StaticCastTrees StaticTrees { get; }
    /// <summary>Colliders in the world.</summary>
    public int Count { get; private set; }

    public void Reset()
    {
        _buckets.Clear();
        foreach (var p in Statics) p.Collider.Transform.StaticColliders--;
        Statics.Clear();
        Movers.Clear();
        ShapeOwners.Clear();
        Terrains.Clear();
        Count = 0;
        StaticTrees.Reset();
    }

    /// <summary>Terrain triangles placed so far (they come in a grid, tile by tile, and need no regrouping).</summary>
    public int TerrainShapes { get; private set; }

    public void AddTerrainShapes(ColliderProxy terrain, List<RigidBodyShape> shapes)
    {
        AddStaticShapes(terrain.HostBody!, shapes);
        TerrainShapesPlaced(terrain, shapes);
    }

    /// <summary>Terrain triangles now on the terrain's body.</summary>
    private void TerrainShapesPlaced(ColliderProxy terrain, List<RigidBodyShape> shapes)
    {
        TerrainShapes += shapes.Count;
        foreach (var s in shapes) { ShapeOwners[s.ShapeId] = terrain; terrain.Shapes.Add(s); }
        StaticTrees.Added(shapes);
    }

    /// <summary>Puts a collider's shapes where they belong now, or takes them out of the world.</summary>
    public void Place(ColliderProxy p)
    {
        Detach(p);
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
            if (!ShapeBuilder.Build(p, t.Position, t.Rotation)) return;
            if (!TakePrepared(p)) AttachBuilt(p, t.Position, t.Rotation, MotionType.Static);
            return;
        }
        if (!ShapeBuilder.Build(p, Vector3.Zero, Quaternion.Identity)) return;
        var bucket = OpenBucket();
        AddStaticShapes(bucket.Body, p.Shapes);
        bucket.Count += p.Shapes.Count;
        p.Bucket = bucket;
        Placed(p, ShapeHost.SharedStatic, bucket.Body);
    }

    private void AttachOwn(ColliderProxy p, Vector3 position, Quaternion rotation, MotionType motion)
    {
        if (ShapeBuilder.Build(p, position, rotation)) AttachBuilt(p, position, rotation, motion);
    }

    /// <summary>A solid terrain placed in a world not made yet takes the world made ahead with its triangles in it, if
    /// that is of the same field (see <see cref="PreparedTerrainWorld"/>).</summary>
    private bool TakePrepared(ColliderProxy p)
    {
        if (p.Terrain == null || p.IsTrigger || _library.HasWorld || _library.IsDisposed) return false;
        var made = PreparedTerrainWorld.Take(p.Terrain);
        if (made == null) return false;
        _library.Adopt(made.World);
        var body = made.Body;
        body.Tag = p;
        ApplyMaterial(body, p.Collider.Material);
        p.Terrain.Adopt(p, made.Tiles, made.Shapes);
        Placed(p, ShapeHost.Own, body);
        TerrainShapesPlaced(p, made.Shapes);
        return true;
    }

    private void AttachBuilt(ColliderProxy p, Vector3 position, Quaternion rotation, MotionType motion)
    {
        var body = _library.World.CreateRigidBody();
        body.Tag = p;
        body.Position = position.J();
        body.Orientation = rotation.J();
        // Its kind before its shapes, so the tree knows a static body's shapes for static as they come in.
        body.MotionType = motion;
        if (motion == MotionType.Static) AddStaticShapes(body, p.Shapes);
        else body.AddShapes(p.Shapes, MassInertiaUpdateMode.Preserve);
        ApplyMaterial(body, p.Collider.Material);
        Placed(p, ShapeHost.Own, body);
    }

    private void Placed(ColliderProxy p, ShapeHost host, RigidBody body)
    {
        p.Host = host;
        p.HostBody = body;
        p.TransformVersion = p.Collider.Transform.Version;
        foreach (var s in p.Shapes) ShapeOwners[s.ShapeId] = p;
        if (p.Terrain != null)
        {
            Terrains.Add(p);
            ShapeOwners.EnsureCapacity(ShapeOwners.Count + p.Terrain.TotalTriangles);
        }
        Count++;
        bool watched = host == ShapeHost.SharedStatic || (host == ShapeHost.Own && body.MotionType == MotionType.Static);
        if (watched)
        {
            p.StaticIndex = Statics.Count;
            Statics.Add(p);
            StaticTrees.Added(p.Shapes);
            p.Collider.Transform.StaticColliders++;
        }
        else if (host == ShapeHost.Own) { p.MoverIndex = Movers.Count; Movers.Add(p); }
        if (p.Terrain is { AllBuilt: false })
        {
            // Every tile now, while loading: made in play, each allocated and grew the library's tree mid-hunt.
            _tiles.Clear();
            p.Terrain.BuildAll(p, _tiles);
            if (_tiles.Count > 0) AddTerrainShapes(p, _tiles);
            _tiles.Clear();
        }
    }

    private readonly List<RigidBodyShape> _tiles = new();

    /// <summary>Shapes on a static body go into the tree as resting: the library would let them rest only at its next
    /// step, which first updated the boxes of a whole level's statics (the terrain's triangles among them) once more.</summary>
    public static void AddStaticShapes(RigidBody body, List<RigidBodyShape> shapes)
    {
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        var tree = body.World.DynamicTree;
        for (int i = 0; i < shapes.Count; i++) tree.DeactivateProxy(shapes[i]);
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

    public void Detach(ColliderProxy p)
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
            p.Collider.Transform.StaticColliders--;
        }
        if (p.MoverIndex >= 0) RemoveAt(Movers, p.MoverIndex, static (q, i) => q.MoverIndex = i);
        p.StaticIndex = p.MoverIndex = -1;
        if (p.Terrain != null) { Terrains.Remove(p); p.Terrain = null; }
        p.Shapes.Clear();
        p.Host = ShapeHost.None;
        p.HostBody = null;
        p.AttachedTo = null;
        p.Bucket = null;
        Count--;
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

    public static void ApplyMaterial(RigidBody body, PhysicsMaterial? material)
    {
        body.Friction = MathF.Max(0f, material?.Friction ?? PhysicsMaterial.DefaultFriction);
        body.Restitution = Math.Clamp(material?.Bounciness ?? 0f, 0f, 1f);
    }
}
