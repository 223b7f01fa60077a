/*
 * Checks how cameraRoot orbits a target: pitch limits, yaw from the mouse, distance behind the
 * pivot, walls that pull the camera in, and the easing of distance. The scene tests call Orbit,
 * which builds a headless world with a target and a camera, then feed mouse moves, step frames and
 * read the rig's state. Most step once before the input or change under test, so that the rig has
 * started and its first frame is out of the way. The ClampAngle theories need no world and call
 * the static method directly.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.Player.PlayerTestScene;

namespace Umbrel.Tests.Player;

public class CameraRootTests
{
    /// <summary>
    /// The rig's rotation is set before the component is added, and setup runs while the scene is
    /// still being built, so both are in place before the first frame. The target object is created
    /// even when withTarget is false; the rig is just not given it. The caller owns the host and
    /// must dispose it.
    /// </summary>
    private static (HeadlessHost Host, cameraRoot Rig, GameObject Target) Orbit(float startPitch = 0f, float startYaw = 0f,
        bool withTarget = true, Action<cameraRoot>? setup = null)
    {
        cameraRoot? rig = null;
        GameObject? target = null;
        var host = TestHost.Start(s =>
        {
            target = s.Create("Target");
            target.Transform.Position = new Vector3(2, 1, 3);
            var cam = s.Create("Camera");
            cam.Transform.Rotation = Mathx.Euler(startPitch, startYaw, 0);
            rig = cam.AddComponent<cameraRoot>();
            if (withTarget) rig.target = target.Transform;
            setup?.Invoke(rig);
        });
        return (host, rig!, target!);
    }

    /// <summary>
    /// An angle past a full turn gets one turn added or taken off and is then clamped: -370 becomes
    /// -10. 350 is not past a turn, so it is not read as -10 but clamped down to 80.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, 80f, 0f)]
    [InlineData(350f, -20f, 80f, 80f)]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(-725f, -1000f, 1000f, -365f)] // brought into range only once
    [InlineData(725f, -1000f, 1000f, 365f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, cameraRoot.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// The lower of the two limits serves as the minimum whichever argument it comes in: 370 wraps
    /// to 10, inside -20 to 80, and -30 stops at -20.
    /// </summary>
    [Theory]
    [InlineData(50f, 80f, -20f, 50f)]
    [InlineData(100f, 80f, -20f, 80f)]
    [InlineData(-30f, 80f, -20f, -20f)]
    [InlineData(370f, 80f, -20f, 10f)]
    [InlineData(-725f, 1000f, -1000f, -365f)]
    public void ClampAngle_takes_limits_entered_the_wrong_way_round_as_the_same_range(float angle, float min, float max, float expected)
        => Assert.Equal(expected, cameraRoot.ClampAngle(angle, min, max), 4);

    [Fact]
    public void A_rig_with_its_pitch_limits_swapped_still_looks_within_them()
    {
        var (host, rig, _) = Orbit(setup: r => { r.yMinLimit = 80; r.yMaxLimit = -20; });
        using var _h = host;
        host.Step();
        // The sweep must reach both ends exactly, so a rig stuck at one limit or held to a
        // narrower range fails too.
        var (lowest, highest) = SweepPitch(host, () => rig.Pitch, 50);
        Assert.Equal(-20f, lowest, 3);
        Assert.Equal(80f, highest, 3);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// A pitch of -10 reads back from the rotation as 350, and ClampAngle takes 350 to the upper
    /// limit of 80, as in its own theory above.
    /// </summary>
    [Fact]
    public void A_rig_saved_tilted_ten_degrees_up_starts_looking_steeply_down()
    {
        var (host, rig, _) = Orbit(startPitch: -10f);
        using var _h = host;
        host.Step();
        Assert.Equal(80f, rig.Pitch, 3);
        Assert.Equal(80f, rig.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void Ten_units_of_mouse_x_turn_the_rig_forty_degrees()
    {
        var (host, rig, _) = Orbit(startYaw: 30f);
        using var _h = host;
        host.Step();
        // 10 units turn the rig 40 degrees, so it goes from 30 to 70.
        host.Input.MoveMouse(LookPixels(10, 0));
        host.Step();
        Assert.Equal(70f, rig.Yaw, 3);
        // the yaw is not wrapped
        for (int i = 0; i < 10; i++) host.Input.MoveMouse(LookPixels(10, 0));
        // One queued move is used per frame, so ten frames add 10 x 40 degrees to the 70 already
        // there.
        host.Step(10);
        Assert.Equal(470f, rig.Yaw, 2);
    }

    [Fact]
    public void Pitch_stays_within_its_limits_whatever_the_input()
    {
        var (host, rig, _) = Orbit();
        using var _h = host;
        host.Step();
        var (lowest, highest) = SweepPitch(host, () => rig.Pitch, 50);
        Assert.Equal(-20f, lowest, 3);
        Assert.Equal(80f, highest, 3);
    }

    [Fact]
    public void Without_a_mask_the_camera_keeps_its_distance_behind_the_pivot()
    {
        // The pivot is the target plus the offset, (2, 1.5, 3), and the default distance is 4.
        var (host, rig, target) = Orbit(startYaw: 90f, setup: r => r.targetOffset = new Vector3(0, 0.5f, 0));
        using var _h = host;
        host.Step(5);
        // yaw 90 faces +x, so behind the pivot is -x
        AssertNear(new Vector3(2 - 4, 1.5f, 3), rig.Transform.Position, 1e-4f);
        // With no mask set, the full distance comes back whatever the direction.
        Assert.Equal(4f, rig.AdjustLineOfSight(target.Transform.Position, new Vector3(-1, 0, 0)));
        // the target moves: the rig follows in the same frame
        target.Transform.Position += new Vector3(0, 0, 5);
        host.Step();
        AssertNear(new Vector3(-2, 1.5f, 8), rig.Transform.Position, 1e-4f);
    }

    /// <summary>
    /// 1 &lt;&lt; 9 and 1 &lt;&lt; 8 differ only in whether they include layer 8, where the wall
    /// stands, so the pair shows that the layer decides and not the wall's mere presence.
    /// </summary>
    [Theory]
    [InlineData(0, 4f)]            // empty mask: nothing blocks
    [InlineData(1 << 9, 4f)]       // the wall's layer is not in the mask
    [InlineData(1 << 8, 0.8f)]     // hit 1.0 from the pivot, less the 0.2 radius
    [InlineData(~0, 0.8f)]
    public void A_wall_on_a_masked_layer_pulls_the_camera_in_gently(int mask, float expected)
    {
        var (host, rig, target) = Orbit(setup: r =>
        {
            r.lineOfSightMask = new LayerMask(mask);
            var wall = r.GameObject.Scene.Create("Wall");
            wall.Layer = 8;
            wall.Transform.Position = new Vector3(2, 1, 1.9f); // near face 1.0 behind the pivot at z = 3
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        });
        using var _h = host;
        // The method gives the final distance at once, even before the first frame;
        // CurrentDistance only eases towards it in the steps below.
        Assert.Equal(expected, rig.AdjustLineOfSight(target.Transform.Position, -Vector3.UnitZ), 3);
        host.Step();
        if (expected < 4f) Assert.InRange(rig.CurrentDistance, 3.0f, 3.9f); // easing, not jumping
        host.Step(60);
        Assert.Equal(expected, rig.CurrentDistance, 3);
        AssertNear(new Vector3(2, 1, 3 - expected), rig.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// The spring's time T is 0.3 of the lag: 0.06 s for a lag of 0.2 and 0.3 s for a lag of 1,
    /// which is about 14 and 72 frames of 1/240 s.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void Distance_changes_ease_in_over_three_tenths_of_the_snap_lag(float snapLag)
    {
        var (host, rig, _) = Orbit(setup: r => r.closerSnapLag = snapLag);
        using var _h = host;
        host.Step();
        Assert.Equal(4f, rig.CurrentDistance, 4);
        rig.distance = 0.8f;
        float smoothing = snapLag * 0.3f;
        const float dt = 1f / 240f;
        host.Step(1, dt);
        Assert.InRange(rig.CurrentDistance, 3.0f, 3.9995f); // moved, did not jump
        // a critically damped spring keeps (1 + 2t/T)·e^(−2t/T) of the gap after t; at t = T that is 0.406
        host.Step((int)MathF.Round(smoothing / dt) - 1, dt);
        // 3.2 is the whole gap, 4 - 0.8. The range around 0.406 leaves room for T not being a
        // whole number of frames.
        Assert.InRange((rig.CurrentDistance - 0.8f) / 3.2f, 0.36f, 0.45f);
        float last = rig.CurrentDistance;
        for (int i = 0; i < 400; i++)
        {
            host.Step(1, dt);
            // The distance may only shrink and must not pass 0.8; the small margins absorb float
            // rounding.
            Assert.True(rig.CurrentDistance <= last + 1e-6f && rig.CurrentDistance >= 0.8f - 1e-5f);
            last = rig.CurrentDistance;
        }
        Assert.Equal(0.8f, rig.CurrentDistance, 3);
    }

    [Fact]
    public void Without_a_target_the_rig_stays_put_and_ignores_input()
    {
        var (host, rig, _) = Orbit(startYaw: 15f, withTarget: false);
        using var _h = host;
        // The position is moved by hand after the build, so any placement by the rig would show as
        // a change.
        rig.Transform.Position = new Vector3(7, 8, 9);
        for (int i = 0; i < 10; i++) host.Input.MoveMouse(LookPixels(20, 20));
        host.Step(10);
        Assert.Equal(new Vector3(7, 8, 9), rig.Transform.Position);
        Assert.Equal(15f, rig.Yaw, 3);
        Assert.Equal(15f, rig.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_rigid_body_on_the_rig_gets_its_rotation_frozen()
    {
        var (host, rig, _) = Orbit(setup: r => r.GameObject.AddComponent<Rigidbody>());
        using var _h = host;
        // The freeze comes with the first frame and not when the component is added, so a body
        // added in setup is still found.
        Assert.False(rig.GetComponent<Rigidbody>()!.FreezeRotation);
        host.Step();
        Assert.True(rig.GetComponent<Rigidbody>()!.FreezeRotation);
    }
}
