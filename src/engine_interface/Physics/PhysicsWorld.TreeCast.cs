using System.Numerics;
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
    private int[] _stack = new int[128];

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
        var inv = new Vector3(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z));
        float best = maxDistance;
        bool found = false;
        int sp = 0;
        _stack[sp++] = root;
        while (sp > 0)
        {
            int index = _stack[--sp];
            ref readonly var node = ref nodes[index];
            if (!Enter(node.ExpandedBox, extent, origin, inv, best, out _)) continue;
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
            bool inLeft = Enter(nodes[node.Left].ExpandedBox, extent, origin, inv, best, out float tLeft);
            bool inRight = Enter(nodes[node.Right].ExpandedBox, extent, origin, inv, best, out float tRight);
            if (sp + 2 > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
            // The nearer child goes on top, so it is searched first and shortens the rest.
            if (inLeft && inRight)
            {
                if (tLeft <= tRight) { _stack[sp++] = node.Right; _stack[sp++] = node.Left; }
                else { _stack[sp++] = node.Left; _stack[sp++] = node.Right; }
            }
            else if (inLeft) _stack[sp++] = node.Left;
            else if (inRight) _stack[sp++] = node.Right;
        }
        hitDistance = best;
        return found;
    }

    /// <summary>1/v, or infinity with v's sign; a zero component then needs the origin test in <see cref="Enter"/>.</summary>
    private static float Inverse(float v) => v == 0f ? float.PositiveInfinity : 1f / v;

    /// <summary>Slab test of the segment [0, <paramref name="maxT"/>] against a box grown by <paramref name="extent"/>.</summary>
    private static bool Enter(in TreeBox box, Vector3 extent, Vector3 origin, Vector3 inv, float maxT, out float tEnter)
    {
        var min = box.Min.V() - extent;
        var max = box.Max.V() + extent;
        tEnter = 0f;
        float tExit = maxT;
        return Slab(min.X, max.X, origin.X, inv.X, ref tEnter, ref tExit)
            && Slab(min.Y, max.Y, origin.Y, inv.Y, ref tEnter, ref tExit)
            && Slab(min.Z, max.Z, origin.Z, inv.Z, ref tEnter, ref tExit);
    }

    private static bool Slab(float min, float max, float origin, float inv, ref float tEnter, ref float tExit)
    {
        if (float.IsInfinity(inv))
            return origin >= min && origin <= max; // parallel to this slab: inside it or never
        float t1 = (min - origin) * inv, t2 = (max - origin) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }
}
