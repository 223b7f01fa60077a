/*
 * Runs the player built by PlayerRig.Build through whole frames, in its normal and its VR form,
 * and checks walking, looking, the flashlight, footsteps and the pointer lock. Input is set on the
 * host or the desktop viewer and takes effect at the next step. Most walking checks read the
 * direction handed to the motor through Desired, so they need no ground; one test adds a floor and
 * measures real movement. In VR the rig wakes only after a delay, so those tests must first step
 * past it.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Player;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.Player.PlayerTestScene;

namespace Umbrel.Tests.Player;

public class PlayerRigTests
{
    /// <summary>
    /// The parts are caught from inside the scene callback, which has to have run by the time Start
    /// returns.
    /// </summary>
    private static (HeadlessHost, PlayerRigParts) Rig(bool vr, float yaw = 0f)
    {
        PlayerRigParts? parts = null;
        var host = TestHost.Start(s => parts = PlayerRig.Build(s, new Vector3(5, 0, 5), yaw, vr));
        return (host, parts!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F_switches_the_flashlight_off_and_on_again(bool vr)
    {
        var (host, parts) = Rig(vr);
        using var _ = host;
        host.Step();
        Assert.True(parts.Flashlight.IsLit);
        foreach (bool lit in new[] { false, true })
        {
            host.Input.Press(Key.F);
            host.Step(2); // down, then up again
            Assert.Equal(lit, parts.Flashlight.IsLit);
            // Only the light is switched. The object stays active, so what sits on it can still
            // see the next press.
            Assert.True(parts.Flashlight.GameObject.ActiveSelf);
        }
        host.Step(3); // held over no further presses
        Assert.True(parts.Flashlight.IsLit);
    }

    [Fact]
    public void Normal_rig_walks_by_keys_and_turns_the_body_by_the_mouse()
    {
        var (host, parts) = Rig(vr: false);
        using var _ = host;
        host.Step();
        Assert.Equal(CursorLockMode.Locked, host.World.Services.Cursor.LockState);
        host.Input.Hold(Key.W);
        host.Step();
        AssertNear(Vector3.UnitZ, Desired(host.World));

        // W stays held from here on, so each change in the walk direction comes from the look
        // alone. Dividing by the degrees per unit gives the motion for exactly 90 degrees.
        host.Input.MoveMouse(LookPixels(90 / PlayerRig.LookDegreesPerUnit, 0));
        host.Step();
        AssertNear(Vector3.UnitX, Desired(host.World), 1e-4f);
        AssertNear(Vector3.UnitX, parts.Camera.Transform.Forward, 1e-4f);

        host.Input.MoveMouse(LookPixels(0, 30 / PlayerRig.LookDegreesPerUnit)); // look up 30 degrees: the walk stays level
        host.Step();
        AssertNear(Vector3.UnitX, Desired(host.World), 1e-4f);
        // The forward vector's height is the sine of the pitch, and sin 30 is 0.5.
        Assert.Equal(0.5f, parts.Camera.Transform.Forward.Y, 3);
    }

    [Fact]
    public void On_the_ground_W_walks_at_the_motors_speed_with_footsteps()
    {
        PlayerRigParts? parts = null;
        using var host = TestHost.Start(s =>
        {
            var ground = s.Create("Ground");
            // The box is one unit high and centred at -0.5, which puts its top at y = 0, just
            // under the player's start at 0.05.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            parts = PlayerRig.Build(s, new Vector3(0, 0.05f, 0), 90f, vr: false);
        });
        // Lets the capsule settle on the floor. These 30 frames also use up part of the footstep
        // countdown, which is why they are added back in the last check.
        host.Step(30);
        var player = parts!.Player.Transform;
        var steps = parts.Player.Transform.Find("Feet")!.GameObject.GetComponent<AudioSource>()!;
        var motor = parts.Player.GetComponent<CharacterMotor>()!;
        Assert.True(parts.Player.GetComponent<CharacterController>()!.IsGrounded);
        // a jump off a moving platform keeps the platform's velocity for the whole jump
        Assert.True(motor.MovingPlatformEnabled);
        Assert.Equal(MovementTransferOnJump.PermaTransfer, motor.MovementTransfer);
        Assert.False(steps.IsPlaying);
        var start = player.Position;

        host.Input.Hold(Key.W);
        // -1 stands for no step heard, and keeps the final sum at 29 so that silence fails the
        // test. The expected frame in this loop is 22.
        int firstStep = -1;
        for (int i = 1; i <= 120; i++)
        {
            host.Step();
            if (firstStep < 0 && steps.IsPlaying) firstStep = i;
        }
        // 120 frames make two seconds, so full speed throughout would cover twice MaxForwardSpeed.
        // The lower bound leaves a tenth for getting up to speed.
        var moved = player.Position - start;
        // yaw 90 faces +x; the motor takes a few frames to reach its speed
        Assert.InRange(moved.X, motor.MaxForwardSpeed * 2f * 0.9f, motor.MaxForwardSpeed * 2f);
        Assert.InRange(MathF.Abs(moved.Z) + MathF.Abs(moved.Y), 0f, 0.05f);
        // the first step sounds when the countdown begun at the level's start runs out, 52 frames in
        Assert.Equal(52, 30 + firstStep);
    }

    [Fact]
    public void Holding_alt_frees_the_pointer_for_the_walk_button_and_rests_the_look()
    {
        var (host, parts) = Rig(vr: false);
        using var _ = host;
        host.Step();
        var button = parts.WalkControl!.GetComponent<WalkButton>()!;
        host.Input.Hold(Key.LeftAlt);
        host.Step();
        Assert.Equal(CursorLockMode.None, host.World.Services.Cursor.LockState);
        Assert.True(host.World.Services.Cursor.Visible);

        // The pointer must be over the button before the mouse button goes down. The 300 pixels
        // would turn the body if the look were still live, which the yaw check below rules out.
        host.Input.SetMousePosition(button.ScreenRect.Center);
        host.Input.MoveMouse(new Vector2(300, 0)); // on the way to the button: no turning
        host.Step();
        host.Input.HoldMouse(0);
        host.Step(2);
        AssertNear(Vector3.UnitZ, Desired(host.World));
        Assert.Equal(0f, parts.Player.Transform.EulerAngles.Y, 3);

        // The mouse button is still down, so the walk must go on although the pointer is locked
        // again, and now follow the turned body.
        host.Input.Release(Key.LeftAlt); // looking while walking
        host.Step();
        Assert.Equal(CursorLockMode.Locked, host.World.Services.Cursor.LockState);
        host.Input.MoveMouse(LookPixels(90 / PlayerRig.LookDegreesPerUnit, 0));
        host.Step(2);
        AssertNear(Vector3.UnitX, Desired(host.World), 1e-4f);
        host.Input.ReleaseMouse(0);
        host.Step(2);
        Assert.Equal(Vector3.Zero, Desired(host.World));
    }

    [Fact]
    public void The_pointer_is_given_back_when_the_level_ends()
    {
        // A second scene is needed so that the level can end; its content does not matter.
        var host = TestHost.Start(s => PlayerRig.Build(s, Vector3.Zero, 0, false), new[] { "Level", "Menu" },
            next: s => s.Create("nothing"));
        using var _ = host;
        host.Step();
        Assert.Equal(CursorLockMode.Locked, host.World.Services.Cursor.LockState);
        host.World.Scenes.LoadScene("Menu");
        host.Step();
        Assert.Equal(CursorLockMode.None, host.World.Services.Cursor.LockState);
        Assert.True(host.World.Services.Cursor.Visible);
    }

    [Fact]
    public void Vr_rig_comes_up_after_half_a_second_and_the_gaze_trigger_walks_where_the_head_looks()
    {
        var (host, parts) = Rig(vr: true, yaw: 30f);
        using var _ = host;
        var viewer = parts.VrViewer!;
        // The pointer object starts inactive, so a plain search would not do.
        var pointer = host.World.FindIncludingInactive(PlayerRig.GazePointerName)!;
        var vr = DesktopViewer.Register(host.World);
        Assert.Same(parts.Camera, viewer.GetComponent<VrRig>()!.HeadCamera);
        Assert.Null(parts.WalkControl);
        Assert.Null(parts.Player.GetComponent<MouseLook>());

        // Held from before the viewer is up, so the checks below also show that the trigger walks
        // nobody until then.
        vr.TriggerHeld = true;
        host.Step();
        Assert.False(viewer.ActiveSelf);
        Assert.False(pointer.ActiveSelf);
        Assert.Null(host.World.FindObjectOfType<VrRig>());
        host.StepSeconds(0.45f);
        Assert.False(viewer.ActiveSelf);
        Assert.Equal(Vector3.Zero, Desired(host.World));
        // One frame plus 0.45 s was still short of the half second; another 0.1 s passes it.
        host.StepSeconds(0.1f);
        Assert.True(viewer.ActiveSelf && pointer.ActiveSelf);
        Assert.NotNull(host.World.FindObjectOfType<VrRig>());
        host.Step();
        AssertNear(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 30, 0)), Desired(host.World), 1e-4f);

        // the viewer turns the head 60 degrees right and 20 down, as the window host does each frame
        var head = Mathx.Euler(20, 60, 0);
        // Repeating the same head pose shows that the turn does not add up from frame to frame.
        // The start yaw of 30 plus the head's 60 gives 90 each time, and the walk ignores the 20
        // degrees of pitch.
        for (int i = 0; i < 3; i++)
        {
            vr.Rotation = head;
            parts.Camera.Transform.LocalRotation = head;
            host.Step();
        }
        AssertNear(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0)), Desired(host.World), 1e-4f);
        // the view is exactly the start facing turned by the head, not turned twice
        AssertNear(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(20, 90, 0)), parts.Camera.Transform.Forward, 1e-4f);

        vr.TriggerHeld = false;
        host.Step(2);
        Assert.Equal(Vector3.Zero, Desired(host.World));
        // The trigger was held over many frames, yet the walk is logged just once.
        Assert.Equal(1, host.World.Log.Count("avanza"));
    }

    [Fact]
    public void Vr_body_turn_takes_the_short_way_across_north()
    {
        var (host, parts) = Rig(vr: true);
        using var _ = host;
        var vr = DesktopViewer.Register(host.World);
        host.StepSeconds(0.6f);
        // Going from 20 to 350 is 30 degrees left across north, and from 340 to 10 is 30 right.
        // The body must arrive within the single step, with no swing the long way round, and the
        // camera must not add the yaw a second time.
        foreach (var yaw in new[] { 20f, 350f, 340f, 10f })
        {
            vr.Rotation = Mathx.Euler(0, yaw, 0);
            parts.Camera.Transform.LocalRotation = vr.Rotation;
            host.Step();
            Assert.Equal(yaw, parts.Player.Transform.EulerAngles.Y, 2);
            AssertNear(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, yaw, 0)), parts.Camera.Transform.Forward, 1e-4f);
        }
    }
}
