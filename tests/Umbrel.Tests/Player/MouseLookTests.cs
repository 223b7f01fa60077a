/*
 * Checks how look input becomes rotation, from mouse pixels and stored settings through to the
 * angles of the body and the camera. Most tests build a body with a camera child, step once so the
 * components have started, queue mouse motion and step again before reading the angles. Motion is
 * given in look units through LookPixels, so expected values follow from fifteen degrees per unit
 * times the sensitivity. The last test needs no player and checks the settings against the world's
 * input alone.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.Player.PlayerTestScene;

namespace Umbrel.Tests.Player;

public class MouseLookTests
{
    /// <summary>The usual first-person split: the body turns by "Mouse X", the camera tilts by "Mouse Y".</summary>
    private static (HeadlessHost, Transform Body, Transform Head) FirstPerson(float startYaw = 0f, float startPitch = 0f,
        Action<SettingsStore>? settings = null, Action<MouseLook>? setupHead = null)
    {
        // Settings are written before any component is added, so the stored values are already
        // there when the look components start. setupHead runs after the axis is chosen and can
        // still override the tilt's limits.
        Transform? body = null, headTransform = null;
        var host = TestHost.Start(s =>
        {
            settings?.Invoke(s.World.Settings);
            var player = s.Create("Player");
            player.Transform.Rotation = Mathx.Euler(0, startYaw, 0);
            player.AddComponent<MouseLook>().axes = MouseLook.RotationAxes.MouseX;
            player.AddComponent<LookSettingsFollower>();
            var cam = s.Create("Main Camera", player.Transform);
            cam.Transform.LocalRotation = Mathx.Euler(startPitch, 0, 0);
            var tilt = cam.AddComponent<MouseLook>();
            tilt.axes = MouseLook.RotationAxes.MouseY;
            setupHead?.Invoke(tilt);
            body = player.Transform; headTransform = cam.Transform;
        });
        return (host, body!, headTransform!);
    }

    /// <summary>
    /// Euler X grows as the view tilts down and can read as 345 for a tilt of 15 degrees up. Angles
    /// above 180 are brought below zero first, then the sign is flipped: 345 becomes -15, then 15,
    /// so up is positive.
    /// </summary>
    private static float LookUp(Transform t) { float p = t.LocalEulerAngles.X; return -(p > 180 ? p - 360 : p); }

    [Fact]
    public void One_unit_of_look_input_turns_fifteen_degrees()
    {
        var (host, body, head) = FirstPerson(startYaw: 20f);
        using var _ = host;
        host.Step();
        host.Input.MoveMouse(LookPixels(1, 1));
        host.Step();
        Assert.Equal(35f, body.EulerAngles.Y, 3);
        Assert.Equal(15f, LookUp(head), 3);
        // the body stays upright and the head does not turn on its own
        Assert.Equal(0f, body.EulerAngles.X, 3);
        Assert.Equal(0f, head.LocalEulerAngles.Y, 3);
        // walking follows the body
        AssertNear(Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 35, 0)), body.Forward, 1e-4f);
    }

    [Fact]
    public void Pitch_stays_within_sixty_degrees_up_and_down()
    {
        var (host, _, head) = FirstPerson(startPitch: -20f);
        using var _h = host;
        host.Step();
        Assert.Equal(20f, LookUp(head), 3); // the saved tilt is kept, not snapped level
        // Three units a frame ask for 45 degrees, so each 20-frame half of the sweep runs far past
        // its limit. Starting from 20 up, the first frame would reach 65 and must stop at 60.
        var (lo, hi) = SweepPitch(host, () => LookUp(head), 3);
        Assert.Equal(60f, hi, 3);
        Assert.Equal(-60f, lo, 3);
    }

    [Theory]
    [InlineData(60f, -60f, -60f, 60f)]
    [InlineData(10f, -30f, -30f, 10f)]
    public void Pitch_limits_entered_the_wrong_way_round_still_hold(float minimumY, float maximumY, float lowest, float highest)
    {
        var (host, _, head) = FirstPerson(setupHead: look => { look.minimumY = minimumY; look.maximumY = maximumY; });
        using var _h = host;
        host.Step();
        var (lo, hi) = SweepPitch(host, () => LookUp(head), 3);
        Assert.Equal(highest, hi, 3);
        Assert.Equal(lowest, lo, 3);
        // Swapped limits must not cost an error either: a plain Math.Clamp throws when its minimum
        // is above its maximum.
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Nothing_turns_while_the_game_is_paused()
    {
        var (host, body, head) = FirstPerson(startYaw: 10f);
        using var _ = host;
        host.Step();
        host.World.Time.TimeScale = 0f;
        host.Input.MoveMouse(LookPixels(4, 2));
        host.Step();
        Assert.Equal(10f, body.EulerAngles.Y, 3);
        Assert.Equal(0f, LookUp(head), 3);
        host.World.Time.TimeScale = 1f;
        // The same motion as during the pause. Four units turn 60 degrees, so 70 shows that the
        // paused motion was dropped; had it been saved up, the yaw would be 130.
        host.Input.MoveMouse(LookPixels(4, 2));
        host.Step();
        Assert.Equal(70f, body.EulerAngles.Y, 3);
        Assert.Equal(30f, LookUp(head), 3);
    }

    [Fact]
    public void Both_axes_on_one_object()
    {
        MouseLook? look = null;
        // No axes are set here, so the default mode has to serve both yaw and pitch from one
        // transform.
        using var host = TestHost.Start(s => { look = s.Create("Viewer").AddComponent<MouseLook>(); });
        host.Step();
        host.Input.MoveMouse(LookPixels(2, -1));
        host.Step();
        var e = look!.Transform.LocalEulerAngles;
        Assert.Equal(30f, e.Y, 3);
        Assert.Equal(15f, e.X, 3); // looking down
        Assert.Equal(0f, e.Z, 3);
    }

    /// <summary>
    /// At one unit of motion the yaw is 15 times the sensitivity: 7.5, 30, and 75 for the value
    /// held at 5. Invert changes only the sign of the pitch.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 7.5f, 7.5f)]
    [InlineData(2f, 1, 30f, -30f)]
    [InlineData(50f, 0, 75f, 60f)]  // stored value beyond the range is held at 5 (pitch then meets its limit)
    public void Stored_look_settings_scale_and_invert_the_look(float sensitivity, int invert, float expectYaw, float expectUp)
    {
        var (host, body, head) = FirstPerson(settings: st =>
        {
            st.SetFloat(LookSettings.SensitivityKey, sensitivity);
            st.SetInt(LookSettings.InvertYKey, invert);
        });
        using var _ = host;
        host.Step();
        host.Input.MoveMouse(LookPixels(1, 1));
        host.Step();
        Assert.Equal(expectYaw, body.EulerAngles.Y, 2);
        Assert.Equal(expectUp, LookUp(head), 2);
    }

    [Fact]
    public void A_settings_change_during_play_applies_at_once_and_is_stored()
    {
        var (host, body, _) = FirstPerson();
        using var _h = host;
        host.Step();
        // No frame runs between saving and moving the mouse, so the new sensitivity must count in
        // the very next step: 0.2 times 15 is 3 degrees.
        LookSettings.Save(host.World, 0.2f, invertY: true);
        host.Input.MoveMouse(LookPixels(1, 0));
        host.Step();
        Assert.Equal(3f, body.EulerAngles.Y, 3);
        Assert.Equal(0.2f, host.World.Settings.GetFloat(LookSettings.SensitivityKey), 5);
        Assert.Equal(1, host.World.Settings.GetInt(LookSettings.InvertYKey));
        Assert.True(host.World.Input.InvertY);
    }

    [Fact]
    public void Without_stored_settings_the_defaults_apply()
    {
        using var host = TestHost.Start(_ => { });
        // Both values are first moved away from the defaults, otherwise an Apply that did nothing
        // would pass.
        host.World.Input.LookSensitivity = 3f;
        host.World.Input.InvertY = true;
        LookSettings.Apply(host.World);
        Assert.Equal(1f, host.World.Input.LookSensitivity);
        Assert.False(host.World.Input.InvertY);
    }
}
