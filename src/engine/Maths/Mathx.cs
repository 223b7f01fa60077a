using System.Numerics;

namespace Umbrel.Engine.Maths;

/// <summary>
/// Vector and rotation helpers. World axes: x right, y up, z forward; a positive yaw turns
/// forward towards +x, a positive pitch tilts forward downwards. Euler angles are applied
/// roll (z) first, then pitch (x), then yaw (y), and are reported in 0..360 degrees.
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-5f;

    public static Vector3 Forward => new(0, 0, 1);
    public static Vector3 Back => new(0, 0, -1);
    public static Vector3 Up => Vector3.UnitY;
    public static Vector3 Right => Vector3.UnitX;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    public static bool Approximately(Vector3 a, Vector3 b, float tolerance = 1e-4f)
        => Vector3.DistanceSquared(a, b) <= tolerance * tolerance;

    /// <summary>A critically damped spring towards target that does not overshoot it.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0 ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Triangle wave between 0 and length with period 2 × length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    // ---- rotations ----

    public static Quaternion Euler(float pitchX, float yawY, float rollZ)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchX * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawY * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollZ * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Euler angles (pitch x, yaw y, roll z) in degrees, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // In double precision: near straight up or down yaw and roll come from tiny matrix terms,
        // and float rounding there would turn into whole tenths of a degree.
        double len = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double x = q.X / len, y = q.Y / len, z = q.Z / len, w = q.W / len;
        // Terms of the rotation matrix (columns are the rotated axes); forward = (m02, m12, m22).
        double m02 = 2 * (x * z + w * y), m12 = 2 * (y * z - w * x), m22 = 1 - 2 * (x * x + y * y);
        double cosPitch = Math.Sqrt(m02 * m02 + m22 * m22);
        double pitch = Math.Atan2(-m12, cosPitch); // forward.y = -sin(pitch)
        double yaw, roll;
        if (cosPitch > 1e-9)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z)); // right.y, up.y
        }
        else
        {
            // Straight up or down: yaw and roll turn about the same axis, so it all goes into yaw.
            yaw = Math.Atan2(-2 * (x * z - w * y), 1 - 2 * (y * y + z * z));
            roll = 0;
        }
        const double toDeg = 180 / Math.PI;
        return new Vector3(Wrap360((float)(pitch * toDeg)), Wrap360((float)(yaw * toDeg)), Wrap360((float)(roll * toDeg)));
    }

    public static float Wrap360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        if (degrees >= 360f - 1e-4f) degrees = 0f;
        return degrees;
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // forward parallel to up: pick any perpendicular right
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The basis vectors right, up, forward are the rows (System.Numerics multiplies row vectors).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the difference rotation with atan2: acos of a dot product loses small angles to rounding.
        var d = Quaternion.Normalize(Quaternion.Inverse(Quaternion.Normalize(a)) * Quaternion.Normalize(b));
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * MathF.Atan2(s, MathF.Abs(d.W)) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle < 1e-4f ? to : Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
