using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>A physics shape that knows which collider it belongs to.</summary>
internal interface IColliderShape
{
    ColliderProxy Owner { get; }
    /// <summary>Copied from the collider when the shape is built (a change rebuilds it), so casts need not look it up.</summary>
    bool IsTrigger { get; }
    /// <summary>Set when its collider leaves the world; the static cast tree may hold it until its next rebuild.</summary>
    bool Removed { get; set; }
}

/// <summary>
/// A primitive placed and turned inside its body's frame. Ray casts go to the primitive's own exact
/// test (box and sphere have one) instead of the general iterative one.
/// </summary>
internal sealed class PosedShape : TransformedShape, IColliderShape
{
    public PosedShape(ColliderProxy owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
        IsTrigger = owner.Collider.IsTrigger;
    }

    public ColliderProxy Owner { get; }
    public bool IsTrigger { get; }
    public bool Removed { get; set; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rot = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, rot);
        var d = JVector.TransposedTransform(direction, rot);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, rot);
        return true;
    }
}

/// <summary>One triangle of a mesh or terrain collider, hit from its front only.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    /// <param name="owner">Null for a terrain's triangles made ahead of its collider (see <see cref="PreparedTerrainWorld"/>):
    /// those are solid, and given their owner when a load takes them.</param>
    public ColliderTriangle(ColliderProxy? owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner!;
        IsTrigger = owner?.Collider.IsTrigger ?? false;
    }

    public ColliderProxy Owner { get; set; }
    public bool IsTrigger { get; }
    public bool Removed { get; set; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var tri = Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        return TerrainTiles.Triangle(vertices[tri.IndexA], vertices[tri.IndexB], vertices[tri.IndexC], origin, direction,
            out lambda, out normal);
    }
}
