using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Umbrel.Engine.PhysicsInternal;

namespace Umbrel.Engine;

// Casts walk the library's dynamic tree themselves, nearest child first, and cut every branch that
// starts beyond the nearest hit so far or beyond the cast's length. The library's own tree casts
// follow the whole line through the tree, so a 30 m ray in a wide forest paid for the forest's width.
public sealed partial class PhysicsWorld
{
    private (int Node, float Enter)[] _stack = new (int, float)[128];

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
    /// The nearest accepted leaf along <paramref name="dir"/> (a unit vector) within <paramref name="maxDistance"/>;
    /// <paramref name="extent"/> is the half size of the swept shape's box (zero for a ray).
    /// </summary>
    private bool TreeCast<T>(ref T test, Vector3 origin, Vector3 dir, float maxDistance, Vector3 extent,
        out IColliderShape hitShape, out float hitDistance, out Vector3 hitNormal, out Vector3 hitPoint) where T : struct, ILeafTest
    {
        hitShape = null!;
        hitDistance = 0;
        hitNormal = default;
        hitPoint = default;
        var tree = _jw.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var o = origin.J();
        var d = dir.J();
        extent += new Vector3(BoxSlack);
        var inv = Vector128.Create(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z), 0f);
        var lo = Vector128.Create(origin.X + extent.X, origin.Y + extent.Y, origin.Z + extent.Z, 0f);
        var hi = Vector128.Create(origin.X - extent.X, origin.Y - extent.Y, origin.Z - extent.Z, 0f);
        float best = maxDistance;
        bool found = false;
        if (!Enter(nodes[root].ExpandedBox, lo, hi, inv, best, out float rootEnter)) return false;
        int sp = 0;
        _stack[sp++] = (root, rootEnter);
        while (sp > 0)
        {
            var (index, enter) = _stack[--sp];
            if (enter > best) continue; // a nearer hit was found since this branch was queued
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not RigidBodyShape shape || !Candidate(proxy)) continue;
                if (!test.Test(shape, o, d, out float lambda, out var n, out var p)) continue;
                if (lambda >= best || !OnMaskedLayer(proxy)) continue;
                best = lambda;
                found = true;
                hitShape = (IColliderShape)proxy;
                hitNormal = n.V();
                hitPoint = p.V();
                continue;
            }
            bool inLeft = Enter(nodes[node.Left].ExpandedBox, lo, hi, inv, best, out float tLeft);
            bool inRight = Enter(nodes[node.Right].ExpandedBox, lo, hi, inv, best, out float tRight);
            if (sp + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            // The nearer child goes on top, so it is searched first and shortens the rest.
            if (inLeft && inRight)
            {
                if (tLeft <= tRight) { _stack[sp++] = (node.Right, tRight); _stack[sp++] = (node.Left, tLeft); }
                else { _stack[sp++] = (node.Left, tLeft); _stack[sp++] = (node.Right, tRight); }
            }
            else if (inLeft) _stack[sp++] = (node.Left, tLeft);
            else if (inRight) _stack[sp++] = (node.Right, tRight);
        }
        hitDistance = best;
        return found;
    }

    /// <summary>1/v, kept finite for v = 0 so the slab arithmetic needs no special case.</summary>
    private static float Inverse(float v) => MathF.Abs(v) < 1e-20f ? (float.IsNegative(v) ? -1e30f : 1e30f) : 1f / v;

    /// <summary>Slab test of the segment [0, <paramref name="maxT"/>] against a box grown by the query's extent.</summary>
    /// <remarks><paramref name="lo"/> is origin + extent and <paramref name="hi"/> origin − extent, so the slab
    /// distances are (box.Min − lo) × inv and (box.Max − hi) × inv; their fourth lanes stay out of the way.</remarks>
    private static bool Enter(in TreeBox box, in Vector128<float> lo, in Vector128<float> hi, in Vector128<float> inv, float maxT, out float tEnter)
    {
        var t1 = (box.VectorMin - lo) * inv;
        var t2 = (box.VectorMax - hi) * inv;
        var near = Vector128.Min(t1, t2);
        var far = Vector128.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), MathF.Max(near.GetElement(2), 0f));
        float tExit = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), MathF.Min(far.GetElement(2), maxT));
        return tEnter <= tExit;
    }
}
