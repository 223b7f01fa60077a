/*
 * Places the player on the stairs, holds keys and checks, frame by frame, the head bob, the
 * footsteps and the flashlight. Rig sets up the walking tests: it starts play, moves the player,
 * lets the world settle and hands back the world with the camera pivot and the bob. The bob moves
 * the pivot and the main camera has to match it, while Footsteps runs a countdown that depends on
 * being grounded and not held. The flashlight tests press F first, because the lamp starts
 * switched off.
 */
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;
using Umbrel.Game.Player.Stairway;
using Xunit;
using static Umbrel.Game.LevelEvents.Stairway.GameGlobals;
using P = Umbrel.Game.Assets.StairwellPlan;

namespace Umbrel.Tests.Stairway;

/// <summary>The stairway's player rig: head bob carrying the camera, the steps' sounds, the flashlight's life.</summary>
[Collection("Statics")]
public sealed class RigTests
{
    private static readonly Vector3 TopOfFlightA = new(-P.FlightCentreX, 0.02f, -0.45f);

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which is what the using
    /// declarations on a discard-like name do in the tests. The position is set only after ToPlay,
    /// and ten frames follow before anything is measured.
    /// </summary>
    private static (StairwayWorld W, Transform Pivot, FirstPersonCamSet Bob) Rig(Vector3 feet, float yaw)
    {
        var w = new StairwayWorld();
        w.ToPlay();
        w.Player.Transform.Position = feet;
        w.Player.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        w.Step(10);
        var pivot = w.Player.Transform.Find("CameraPivot")!;
        return (w, pivot, pivot.GameObject.GetComponent<FirstPersonCamSet>()!);
    }

    /// <summary>
    /// The second case walks diagonally, and two keys at once must not make the bob any larger.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W })]
    [InlineData(new[] { Key.W, Key.D })]
    public void The_head_rests_at_its_height_then_bobs_by_at_most_six_centimetres_and_the_camera_rides_it(Key[] keys)
    {
        var (w, pivot, bob) = Rig(TopOfFlightA, 0f);
        using var _ = w;
        Assert.Equal(1.75f, pivot.LocalPosition.Y);
        Assert.Equal(0f, bob.Phase);
        foreach (var k in keys) w.Input.Hold(k);
        w.Step();
        Assert.Equal(1.75f, pivot.LocalPosition.Y); // the first step starts from the rest height
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            lo = MathF.Min(lo, pivot.LocalPosition.Y);
            hi = MathF.Max(hi, pivot.LocalPosition.Y);
            Assert.Equal(pivot.Position, mainCameraTransform!.Position);
            Assert.Equal(pivot.Rotation, mainCameraTransform.Rotation);
        }
        // The peak has to come within a centimetre of the 6 cm limit, so a bob that is too weak
        // fails as well. The 1e-5 only absorbs rounding.
        Assert.InRange(hi, 1.75f + 0.05f, 1.75f + 0.06f + 1e-5f);
        Assert.InRange(lo, 1.75f - 0.06f - 1e-5f, 1.75f - 0.05f);
        foreach (var k in keys) w.Input.Release(k);
        w.Step();
        // One frame after the keys are released both phase and height are back at rest exactly,
        // with no easing out.
        Assert.Equal(0f, bob.Phase);
        Assert.Equal(1.75f, pivot.LocalPosition.Y);
    }

    [Fact]
    public void With_head_bob_off_the_view_rides_level_while_walking()
    {
        var (w, pivot, bob) = Rig(TopOfFlightA, 0f);
        using var _ = w;
        PlayerSettings.SetHeadBob(w.World, false);
        w.Input.Hold(Key.W);
        for (int i = 0; i < 90; i++)
        {
            w.Step();
            Assert.Equal(1.75f, pivot.LocalPosition.Y);
        }
        Assert.NotEqual(0f, bob.Phase); // still walking: the bob would come back at once
        PlayerSettings.SetHeadBob(w.World, true);
        w.Step(20);
        Assert.NotEqual(1.75f, pivot.LocalPosition.Y);
    }

    [Fact]
    public void Walking_into_a_wall_holds_the_bob_where_it_was()
    {
        // On the top landing, facing the wall behind it.
        var (w, pivot, bob) = Rig(new Vector3(0f, 0.02f, -0.7f), 180f);
        using var _ = w;
        w.Input.Hold(Key.W);
        // This gives the player time to reach the wall and stop. Only the half second after it is
        // compared.
        w.Seconds(1.5f);
        float phase = bob.Phase, y = pivot.LocalPosition.Y;
        w.Seconds(0.5f);
        Assert.Equal(phase, bob.Phase, 3);
        Assert.Equal(y, pivot.LocalPosition.Y, 4);
    }

    [Fact]
    public void Steps_sound_every_0_55_seconds_alternating_between_the_two_pairs_of_sounds()
    {
        var (w, _, _) = Rig(TopOfFlightA, 0f);
        using var __ = w;
        var played = w.RecordSteps();
        var times = new List<float>();
        w.World.Audio.VoiceStarted += v => { if (v.Source?.GameObject.Name == "footsteps") times.Add(w.World.Time.GameTime); };
        // Down most of flight A, short of the wall behind the half landing.
        w.Input.Hold(Key.W);
        w.Seconds(1.8f);
        // The first step sounds almost at once and the others follow near 0.55, 1.10 and 1.65 s,
        // so 1.8 s holds four.
        Assert.Equal(4, played.Count);
        for (int i = 0; i < played.Count; i++)
            Assert.Contains(played[i], i % 2 == 0 ? new[] { 2, 3 } : new[] { 0, 1 });
        // The countdown can only run out on a frame, so a gap may be up to 1/60 s longer than 0.55
        // but not shorter.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.55f - 1e-4f, 0.55f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void While_the_player_is_held_no_step_sounds_and_the_countdown_waits()
    {
        var (w, _, _) = Rig(TopOfFlightA, 0f);
        using var __ = w;
        var steps = w.Player.GetComponent<Footsteps>()!;
        var played = w.RecordSteps();
        w.Input.Hold(Key.W);
        // Stopping after 0.3 s leaves the countdown part way through, so a delay that went on
        // running or was reset would show.
        w.Seconds(0.3f);
        int before = played.Count;
        playerDisabled = true;
        float delay = steps.Delay;
        bool side = steps.Footside;
        w.Seconds(2f);
        Assert.Equal(before, played.Count);
        Assert.Equal(delay, steps.Delay);
        Assert.Equal(side, steps.Footside);
        playerDisabled = false;
        // Only the rest of the delay is waited for, plus a small margin, so exactly one more step
        // fits in.
        w.Seconds(delay + 0.05f);
        Assert.Equal(before + 1, played.Count);
    }

    [Fact]
    public void In_the_air_the_countdown_is_held_at_zero_so_landing_sounds_a_step()
    {
        var (w, _, _) = Rig(new Vector3(0f, 0.02f, -0.7f), 0f);
        using var __ = w;
        var steps = w.Player.GetComponent<Footsteps>()!;
        var played = w.RecordSteps();
        w.Player.Transform.Position = new Vector3(0f, 1.2f, -0.7f);
        w.Step(3);
        int airborne = 0;
        while (!playerCharacterController!.IsGrounded && airborne < 120)
        {
            Assert.Equal(0f, steps.Delay);
            airborne++;
            w.Step();
        }
        // The lower bound makes sure a real fall was watched, and the upper one fails if the
        // player never landed.
        Assert.InRange(airborne, 10, 60);
        w.Step();
        // No key is held, so the single sound comes from the landing and not from walking.
        Assert.Single(played);
    }

    /// <summary>
    /// In these cases the scale is the battery power kept between 0.2 and 1: a power of 2 gives 1,
    /// and 0.1 gives 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(2f, 1f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.1f, 0.2f, true)]
    public void The_flashlight_burns_steady_on_a_good_battery_and_wobbles_dimmer_on_a_weak_one(float battery, float scale, bool wobbles)
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.Press(Key.F);
        var lamp = flashlight!.GetComponent<Flashlight>()!;
        var light = flashlight.GetComponent<Light>()!;
        float b = lamp.BaseIntensity;
        Assert.True(b > 1f);
        lamp.batteryPower = battery;
        // A set keeps distinct values only, so a steady lamp leaves one entry after 600 frames and
        // a wobbling one leaves many.
        var seen = new HashSet<float>();
        for (int i = 0; i < 600; i++)
        {
            w.Step();
            seen.Add(light.Intensity);
            // The wobble is scaled along with the light: at half power the band is half of the
            // base plus or minus 0.4.
            Assert.InRange(light.Intensity, (b - 0.4f) * scale - 1e-4f, (b + 0.4f) * scale + 1e-4f);
        }
        if (!wobbles) Assert.Equal(new[] { b }, seen);
        else
        {
            Assert.Contains(b * scale, seen);
            Assert.True(seen.Count > 20, $"the wobble should come through, {seen.Count} levels seen");
        }
    }

    [Fact]
    public void The_lamp_sways_a_little_at_first_then_fully_within_a_second_and_tilts_with_it()
    {
        using var w = new StairwayWorld();
        w.ToPlay();
        w.Press(Key.F);
        var lamp = flashlight!.GetComponent<Flashlight>()!;
        var t = flashlight.Transform;
        // Switched on for the first time: its first frame rises by 2 per second, then 0.5.
        Assert.Equal(0.1f, lamp.motionFactor);
        w.Step();
        Assert.Equal(0.1f + 2f / 60f, lamp.motionFactor, 4);
        w.Seconds(0.5f);
        // The sum is 0.1 + 0.033 + 0.25, about 0.383.
        Assert.Equal(0.1f + 2f / 60f + 0.5f * 0.5f, lamp.motionFactor, 2);
        w.Seconds(0.5f);
        // Another half second would bring it to about 0.63, so the exact 0.6 shows the cap.
        Assert.Equal(0.6f, lamp.motionFactor);
        float maxX = 0, maxY = 0;
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            Assert.Equal(0.6f, lamp.motionFactor);
            Assert.Equal(0f, t.LocalPosition.Z);
            maxX = MathF.Max(maxX, MathF.Abs(t.LocalPosition.X));
            maxY = MathF.Max(maxY, MathF.Abs(t.LocalPosition.Y));
            Assert.Equal(9f, t.LocalEulerAngles.X, 3);
        }
        // The limits are 2.4 * 0.03 = 0.072 sideways and 1.8 * 0.03 = 0.054 up and down. The lower
        // bounds show that the lamp really swayed during the four seconds.
        Assert.InRange(maxX, 0.04f, 2.4f * 0.03f + 1e-5f);
        Assert.InRange(maxY, 0.03f, 1.8f * 0.03f + 1e-5f);
    }
}
