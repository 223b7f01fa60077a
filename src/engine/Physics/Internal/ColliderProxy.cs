using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>Where a collider's shapes live in the physics world.</summary>
internal enum ShapeHost
{
    /// <summary>Not in the world (disabled, inactive, removed, or no geometry).</summary>
    None,
    /// <summary>On a shared static body, posed in world coordinates.</summary>
    SharedStatic,
    /// <summary>On a body of its own: a terrain or mesh, a static collider that code moves, a character.</summary>
    Own,
    /// <summary>On the body of a <see cref="Rigidbody"/> on its object or a parent.</summary>
    Attached,
}

/// <summary>The physics side of one <see cref="Collider"/>.</summary>
internal sealed class ColliderProxy
{
    /// <param name="id">Its number in its world, in the order colliders were registered.</param>
    public ColliderProxy(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    public readonly Collider Collider;
    public readonly int Id;

    // Sets and dictionaries of pairs are walked to send trigger and collision events: hashed by the
    // registration number their order is the same in every run of the same game, which an object's own
    // hash code (different in each process) would not give.
    public override int GetHashCode() => Id;
    public readonly List<RigidBodyShape> Shapes = new();

    public ShapeHost Host;
    /// <summary>The body holding the shapes (shared static, own, or the attached body's).</summary>
    public RigidBody? HostBody;
    public BodyProxy? AttachedTo;
    public StaticBucket? Bucket;
    /// <summary>A terrain's height field, whose triangles are made tile by tile as things come near.</summary>
    public TerrainTiles? Terrain;

    /// <summary>Transform version the shapes were built or last moved at.</summary>
    public int TransformVersion;
    /// <summary>A static collider that code has moved: it lives on a kinematic body of its own from then on.</summary>
    public bool Moved;
    public bool Removed;
    public bool Dirty;
    public bool IsCharacter => Collider is CharacterController;
    /// <summary>Index in the world's list of static colliders watched for moves, or -1.</summary>
    public int StaticIndex = -1;
    /// <summary>Index in the world's list of kinematic bodies of their own (moved statics, characters), or -1.</summary>
    public int MoverIndex = -1;

    public bool InWorld => Host != ShapeHost.None;
    public bool IsTrigger => Collider.IsTrigger;
}

/// <summary>A shared static body holding many static colliders, so the world steps few bodies.</summary>
internal sealed class StaticBucket
{
    public const int Capacity = 256;
    public StaticBucket(RigidBody body) { Body = body; }
    public readonly RigidBody Body;
    public int Count;
}
