/*
 * Copies vectors and quaternions component by component between the two libraries, and derives the
 * angular velocity between two orientations.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.J());

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        // The turn left over once from is undone, in world axes: delta * from = to.
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and -q are the same rotation; a non-negative W picks the shorter way, so 270° becomes
        // 90° the other way.
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float s = axis.Length();
        // s is the sine of half the angle; near zero the axis has no usable direction to divide
        // out.
        if (s < 1e-7f || dt <= 0) return Vector3.Zero;
        // A 90° turn in 0.5 s: s and W are both 0.707, angle is 1.571, speed 3.14 rad/s.
        float angle = 2f * MathF.Atan2(s, delta.W);
        return axis / s * (angle / dt);
    }
}
