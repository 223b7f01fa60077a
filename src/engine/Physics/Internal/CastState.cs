using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>One cast's line, reach and nearest hit so far.</summary>
internal struct CastState
{
    /// <summary>Boxes are grown by this much, so a ray running exactly along a face still enters them.</summary>
    private const float BoxSlack = 1e-4f;

    public readonly JVector O, D;
    public readonly Vector128<float> Lo, Hi, Inv;
    public readonly CastFilter Filter;
    public float Best;
    public IColliderShape? Shape;
    public Vector3 Normal, Point;

    /// <param name="extent">Half size of the swept shape's box (zero for a ray).</param>
    public CastState(Vector3 origin, Vector3 dir, Vector3 extent, float maxDistance, CastFilter filter)
    {
        extent += new Vector3(BoxSlack);
        O = origin.J();
        D = dir.J();
        Inv = Vector128.Create(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z), 0f);
        Lo = Vector128.Create(origin.X + extent.X, origin.Y + extent.Y, origin.Z + extent.Z, 0f);
        Hi = Vector128.Create(origin.X - extent.X, origin.Y - extent.Y, origin.Z - extent.Z, 0f);
        Filter = filter;
        Best = maxDistance;
        Shape = null;
        Normal = Point = default;
    }

    /// <summary>The exact test of one shape the cast reached; keeps it if it is the nearest accepted hit.</summary>
    public void Offer<T>(ref T test, RigidBodyShape shape) where T : struct, ILeafTest
    {
        if (!Filter.Candidate(shape)) return;
        if (!test.Test(shape, O, D, out float lambda, out var n, out var p)) return;
        if (lambda >= Best || !Filter.OnMaskedLayer(shape)) return;
        Best = lambda;
        Shape = (IColliderShape)shape;
        Normal = n.V();
        Point = p.V();
    }

    /// <summary>Tests a shape that is in no tree of ours, after a slab test of its box.</summary>
    public void OfferUnsorted<T>(ref T test, RigidBodyShape shape) where T : struct, ILeafTest
    {
        var box = shape.WorldBoundingBox;
        var min = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, 0f);
        var max = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, 0f);
        if (Enters(min, max)) Offer(ref test, shape);
    }

    /// <summary>Slab test of the segment [0, Best] against a box grown by the query's extent.</summary>
    /// <remarks>Lo is origin + extent and Hi origin − extent, so the slab distances are (box.Min − Lo) × Inv
    /// and (box.Max − Hi) × Inv; their fourth lanes stay out of the way.</remarks>
    private readonly bool Enters(in Vector128<float> min, in Vector128<float> max)
    {
        var t1 = (min - Lo) * Inv;
        var t2 = (max - Hi) * Inv;
        var near = Vector128.Min(t1, t2);
        var far = Vector128.Max(t1, t2);
        float tEnter = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), MathF.Max(near.GetElement(2), 0f));
        float tExit = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), MathF.Min(far.GetElement(2), Best));
        return tEnter <= tExit;
    }

    /// <summary>1/v, kept finite for v = 0 so the slab arithmetic needs no special case.</summary>
    private static float Inverse(float v) => MathF.Abs(v) < 1e-20f ? (float.IsNegative(v) ? -1e30f : 1e30f) : 1f / v;
}
