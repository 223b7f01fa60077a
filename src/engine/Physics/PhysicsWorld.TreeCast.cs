using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Umbrel.Engine.Physics.Internal;

namespace Umbrel.Engine.Physics;

// Casts walk their trees themselves, nearest child first, and cut every branch that starts beyond
// the nearest hit so far or beyond the cast's length. The library's own tree casts follow the whole
// line through the tree, so a 30 m ray in a wide forest paid for the forest's width.
public sealed partial class PhysicsWorld
{

    /// <summary>Boxes are grown by this much, so a ray running exactly along a face still enters them.</summary>
    private const float BoxSlack = 1e-4f;

    /// <summary>The exact test of one leaf shape; returns the distance along the cast.</summary>
    private interface ILeafTest
    {
        bool Test(RigidBodyShape shape, in JVector origin, in JVector direction, out float lambda, out JVector normal, out JVector point);
    }

    private struct RayTest : ILeafTest
    {
        public bool Test(RigidBodyShape shape, in JVector origin, in JVector direction, out float lambda, out JVector normal, out JVector point)
        {
            point = default;
            if (!shape.RayCast(origin, direction, out normal, out lambda) || normal.LengthSquared() == 0f) return false;
            if (shape is ColliderTriangle) return true;
            // A ray that starts inside a solid is not stopped by it.
            var body = shape.RigidBody;
            var rotation = JMatrix.CreateFromQuaternion(body.Orientation);
            var position = body.Position;
            return !NarrowPhase.PointTest(shape, rotation, position, origin);
        }
    }

    private struct SweepTest<T> : ILeafTest where T : ISupportMappable
    {
        public T Support;

        public bool Test(RigidBodyShape shape, in JVector origin, in JVector direction, out float lambda, out JVector normal, out JVector point)
        {
            var q = JQuaternion.Identity;
            // Zero means the shape already overlapped the swept one at the start: not reported.
            bool hit = shape.Sweep(Support, q, origin, direction, out _, out point, out normal, out lambda);
            return hit && lambda > 0f;
        }
    }

    /// <summary>
    /// The nearest accepted shape along <paramref name="dir"/> (a unit vector) within <paramref name="maxDistance"/>;
    /// <paramref name="extent"/> is the half size of the swept shape's box (zero for a ray). Static colliders are
    /// searched in our own tree; the few shapes that move (bodies, moved statics, characters) one by one.
    /// </summary>
    private bool TreeCast<T>(ref T test, Vector3 origin, Vector3 dir, float maxDistance, Vector3 extent,
        out IColliderShape hitShape, out float hitDistance, out Vector3 hitNormal, out Vector3 hitPoint) where T : struct, ILeafTest
    {
        var cast = new CastState(origin, dir, extent + new Vector3(BoxSlack), maxDistance);
        StaticCast(ref test, ref cast);
        for (int i = 0; i < _movers.Count; i++)
        {
            var shapes = _movers[i].Shapes;
            for (int k = 0; k < shapes.Count; k++) MoverShape(ref test, ref cast, shapes[k]);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (body == null) continue;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++) MoverShape(ref test, ref cast, shapes[k]);
        }
        hitShape = cast.Shape!;
        hitDistance = cast.Best;
        hitNormal = cast.Normal;
        hitPoint = cast.Point;
        return cast.Shape != null;
    }

    /// <summary>One cast's line, reach and nearest hit so far.</summary>
    private struct CastState
    {
        public readonly JVector O, D;
        public readonly Vector128<float> Lo, Hi, Inv;
        public float Best;
        public IColliderShape? Shape;
        public Vector3 Normal, Point;

        public CastState(Vector3 origin, Vector3 dir, Vector3 extent, float maxDistance)
        {
            O = origin.J();
            D = dir.J();
            Inv = Vector128.Create(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z), 0f);
            Lo = Vector128.Create(origin.X + extent.X, origin.Y + extent.Y, origin.Z + extent.Z, 0f);
            Hi = Vector128.Create(origin.X - extent.X, origin.Y - extent.Y, origin.Z - extent.Z, 0f);
            Best = maxDistance;
            Shape = null;
            Normal = Point = default;
        }
    }

    /// <summary>The exact test of one shape the cast reached; keeps it if it is the nearest accepted hit.</summary>
    private void Leaf<T>(ref T test, ref CastState cast, RigidBodyShape shape) where T : struct, ILeafTest
    {
        if (!Candidate(shape)) return;
        if (!test.Test(shape, cast.O, cast.D, out float lambda, out var n, out var p)) return;
        if (lambda >= cast.Best || !OnMaskedLayer(shape)) return;
        cast.Best = lambda;
        cast.Shape = (IColliderShape)shape;
        cast.Normal = n.V();
        cast.Point = p.V();
    }

    private void MoverShape<T>(ref T test, ref CastState cast, RigidBodyShape shape) where T : struct, ILeafTest
    {
        var box = shape.WorldBoundingBox;
        var min = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, 0f);
        var max = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, 0f);
        if (Enter(min, max, cast.Lo, cast.Hi, cast.Inv, cast.Best, out _)) Leaf(ref test, ref cast, shape);
    }

    /// <summary>1/v, kept finite for v = 0 so the slab arithmetic needs no special case.</summary>
    private static float Inverse(float v) => MathF.Abs(v) < 1e-20f ? (float.IsNegative(v) ? -1e30f : 1e30f) : 1f / v;

    /// <summary>Slab test of the segment [0, <paramref name="maxT"/>] against a box grown by the query's extent.</summary>
    /// <remarks><paramref name="lo"/> is origin + extent and <paramref name="hi"/> origin − extent, so the slab
    /// distances are (box.Min − lo) × inv and (box.Max − hi) × inv; their fourth lanes stay out of the way.</remarks>
    private static bool Enter(in Vector128<float> min, in Vector128<float> max, in Vector128<float> lo, in Vector128<float> hi, in Vector128<float> inv, float maxT, out float tEnter)
    {
        var t1 = (min - lo) * inv;
        var t2 = (max - hi) * inv;
        var near = Vector128.Min(t1, t2);
        var far = Vector128.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), MathF.Max(near.GetElement(2), 0f));
        float tExit = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), MathF.Min(far.GetElement(2), maxT));
        return tEnter <= tExit;
    }
}
