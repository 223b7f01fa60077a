/*
 * Checks the engine's rotation, smoothing, interpolation and random helpers, and the parent and
 * child arithmetic of transforms. Rotations are mostly judged by where they send a direction or by
 * the angle between two of them, because different Euler angles and both signs of a quaternion can
 * describe the same rotation. Random cases use fixed seeds, so a failure repeats. Only the last
 * test needs a running host, to create objects in a scene.
 */
using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class MathTests
{
    /// <summary>
    /// The first three values go in and the last three must come out, wrapped by whole turns: -30
    /// becomes 330, 370 becomes 10 and 720 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-30, -90, 370, 330, 270, 10)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(45, 180, -45, 45, 180, 315)]
    [InlineData(-360, 359.5f, 0, 0, 359.5f, 0)]
    public void Euler_angles_are_reported_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void Euler_follows_the_axis_conventions()
    {
        // Positive yaw turns forward towards +x; positive pitch tilts it down; roll is applied first.
        Assert.True(Mathx.Approximately(Vector3.UnitX, Vector3.Transform(Mathx.Forward, Mathx.Euler(0, 90, 0))));
        // A pitch of 30 degrees lowers the unit forward vector by sin 30, which is 0.5; the limit
        // leaves room for rounding.
        Assert.True(Vector3.Transform(Mathx.Forward, Mathx.Euler(30, 0, 0)).Y < -0.49f);
        var q = Mathx.Euler(90, 90, 0);
        // Shows that pitch is applied before yaw: forward tips straight down and the yaw leaves it
        // there. With yaw first, forward would become +x, which a pitch about the x axis cannot
        // move.
        Assert.True(Mathx.Approximately(-Vector3.UnitY, Vector3.Transform(Mathx.Forward, q)));
        Assert.True(Mathx.Approximately(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, Mathx.Euler(0, 90, 0))));
    }

    [Fact]
    public void ToEuler_round_trips_any_rotation_including_near_straight_up_and_down()
    {
        var rng = new RandomSource(7);
        var cases = new List<Quaternion>();
        for (int i = 0; i < 500; i++)
        {
            var axis = rng.OnUnitSphere;
            cases.Add(Quaternion.CreateFromAxisAngle(axis, rng.Range(-MathF.PI, MathF.PI)));
        }
        // Near 90 degrees up or down, yaw and roll turn about almost the same axis, so the angles
        // are no longer unique. The value 270.01 is the same pitch as -89.99.
        foreach (float pitch in new[] { 89.5f, 89.9f, 89.99f, 90f, -89.9f, -90f, 270.01f })
            cases.Add(Mathx.Euler(pitch, 37f, 21f));

        foreach (var q in cases)
        {
            var e = Mathx.ToEuler(q);
            Assert.InRange(e.X, 0f, 359.9999f);
            Assert.InRange(e.Y, 0f, 359.9999f);
            Assert.InRange(e.Z, 0f, 359.9999f);
            // Compares the rotations and not the angles, since ToEuler may return a different
            // triple for the same rotation.
            Assert.True(Mathx.Angle(q, Mathx.Euler(e)) < 0.01f, $"{q} -> {e}: off by {Mathx.Angle(q, Mathx.Euler(e))} degrees");
        }
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-3, 2, -1)]
    [InlineData(0, 1, 0)]     // straight up: up is parallel, any right will do
    [InlineData(0, -5, 0.001f)]
    public void LookRotation_points_forward_along_the_direction_with_up_kept_upwards(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Mathx.LookRotation(dir, Vector3.UnitY);
        var fwd = Vector3.Transform(Mathx.Forward, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Mathx.Approximately(dir, fwd, 1e-3f), $"forward {fwd}");
        Assert.Equal(0f, Vector3.Dot(up, fwd), 3);
        Assert.Equal(0f, right.Y, 3);           // no roll
        Assert.True(up.Y >= -1e-3f);            // never upside down
        // Up cross forward must equal right, as y cross z is x; a mirrored result would give -1.
        Assert.True(Vector3.Dot(Vector3.Cross(up, fwd), right) > 0.99f); // x right of z with y up
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60)]
    [InlineData(10f, -5f, 0.05f, 0.25f)]  // a long frame against a short smooth time
    [InlineData(0f, 1f, 0.0001f, 1f / 30)]
    [InlineData(3f, 3.001f, 1f, 0.02f)]
    public void SmoothDamp_reaches_the_target_without_ever_passing_it(float from, float to, float smoothTime, float dt)
    {
        // v carries the speed from one call to the next, so the same variable must be passed
        // throughout one movement.
        float v = 0, x = from;
        for (int i = 0; i < 2000; i++)
        {
            x = Mathx.SmoothDamp(x, to, ref v, smoothTime, float.PositiveInfinity, dt);
            // The allowed side depends on the direction of travel: at or below the target when
            // rising, at or above it when falling.
            Assert.True(to > from ? x <= to : x >= to, $"passed the target at step {i}: {x}");
        }
        Assert.Equal(to, x, 3);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit()
    {
        float v = 0, x = 0;
        for (int i = 0; i < 10; i++)
        {
            float before = x;
            x = Mathx.SmoothDamp(x, 100f, ref v, 0.1f, 2f, 0.1f);
            // A limit of 2 units per second over a step of 0.1 s allows 0.2 units, plus a little
            // for rounding.
            Assert.True(x - before <= 0.2f + 1e-4f, $"moved {x - before} in one step");
        }
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.5f)]
    [InlineData(90f)]
    [InlineData(179.9f)]
    public void Angle_between_rotations_is_exact_also_for_small_angles(float degrees)
    {
        var a = Mathx.Euler(10, 20, 30);
        // The angle between a and b is the added turn, whatever its axis. A formula using the arc
        // cosine would fail at 0.01 degrees, because the cosine of so small an angle rounds to 1
        // in a float.
        var b = a * Mathx.AngleAxis(degrees, new Vector3(1, 2, 3));
        Assert.Equal(degrees, Mathx.Angle(a, b), 2);
        Assert.Equal(degrees, Mathx.Angle(b, Quaternion.Negate(a)), 2); // q and -q are the same rotation
    }

    [Fact]
    public void Interpolations_clamp_and_take_the_short_way()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 1.5f));
        Assert.Equal(0f, Mathx.Lerp(0, 10, -1f));
        Assert.Equal(0.5f, Mathx.SmoothStep(0, 1, 0.5f), 5);
        Assert.Equal(1f, Mathx.SmoothStep(0, 1, 2f));
        var a = Mathx.Euler(0, 10, 0);
        // Negating keeps the rotation but puts it on the far side of the quaternion sphere, so a
        // plain blend would go the long way round. The short way from 10 to 50 passes 30 at the
        // middle.
        var b = Quaternion.Negate(Mathx.Euler(0, 50, 0));
        Assert.Equal(30f, Mathx.ToEuler(Mathx.Slerp(a, b, 0.5f)).Y, 2);
        Assert.Equal(30f, Mathx.ToEuler(Mathx.Nlerp(a, b, 0.5f)).Y, 2);
        // A factor of 3 is clamped to 1 and gives the end rotation.
        Assert.Equal(50f, Mathx.ToEuler(Mathx.Slerp(a, b, 3f)).Y, 2);
    }

    [Fact]
    public void Random_draws_stay_in_their_ranges_and_repeat_with_the_seed()
    {
        var r = new RandomSource(42);
        bool sawMin = false;
        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(r.Range(-2f, 3f), -2f, 3f);
            int n = r.Range(2, 5);
            // The integer range leaves out its upper bound, so Range(2, 5) draws 2, 3 or 4; sawMin
            // proves the lower bound can occur.
            Assert.InRange(n, 2, 4);
            sawMin |= n == 2;
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.Equal(1f, r.OnUnitSphere.Length(), 4);
        }
        Assert.True(sawMin);
        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(5, r.Range(5, 5));
        var a = new RandomSource(9);
        var b = new RandomSource(9);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_local_values_follow_the_parent()
    {
        using var host = TestHost.Start(_ => { }, TestHost.AThenB);
        var scene = host.World.CurrentScene;
        var parent = scene.Create("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Mathx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = scene.Create("child").Transform;
        t.Position = new Vector3(5, 0, 4);
        t.Rotation = Mathx.Euler(10, 0, 0);

        t.SetParent(parent);
        Assert.True(Mathx.Approximately(new Vector3(5, 0, 4), t.Position));
        Assert.True(Mathx.Angle(Mathx.Euler(10, 0, 0), t.Rotation) < 0.01f);
        Assert.True(Mathx.Approximately(new Vector3(-2, 0, 0), t.LocalPosition)); // 4 forward of the parent is 2 of its units to its left

        // Moving the parent carries the child along: its world height rises by 1.
        parent.Position += new Vector3(0, 1, 0);
        Assert.True(Mathx.Approximately(new Vector3(5, 1, 4), t.Position));
        // The target lies straight ahead along world z, so the child must end up with the world's
        // axes despite the parent's yaw of 90 degrees.
        t.LookAt(new Vector3(5, 1, 10));
        Assert.True(Mathx.Approximately(Mathx.Forward, t.Forward));
        Assert.True(Mathx.Approximately(Vector3.UnitX, t.Right));
        Assert.True(Mathx.Approximately(Vector3.UnitY, t.Up));
    }
}
