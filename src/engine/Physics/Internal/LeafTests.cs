using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>The exact test of one leaf shape; returns the distance along the cast.</summary>
internal interface ILeafTest
{
    bool Test(RigidBodyShape shape, in JVector origin, in JVector direction, out float lambda, out JVector normal, out JVector point);
}

internal struct RayTest : ILeafTest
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

internal struct SweepTest<T> : ILeafTest where T : ISupportMappable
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
