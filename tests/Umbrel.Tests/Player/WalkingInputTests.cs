/*
 * Checks how FPSInputController turns input into a walking direction. Shape is tested on its own
 * as a plain function; the other tests build a player with Walker, set the mode, step the host and
 * read the result from Desired or the motor. By default the stick and keys are shaped and turned
 * to the player's facing; movement 1 walks by follow alone, and movement 2 uses the stored
 * directionVector. Jump reaches the motor in all three.
 */
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.Player.PlayerTestScene;

namespace Umbrel.Tests.Player;

public class WalkingInputTests
{
    /// <summary>
    /// The direction is kept while the length is capped at 1 and squared. For (0.3, 0, -0.4) the
    /// length 0.5 becomes 0.25, which halves each component; (1, 0, 1) is capped, leaving 0.707 on
    /// each axis. Zero must stay zero and not turn into NaN through a division by its length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0f, 0f, 0.25f)]
    [InlineData(1f, 0f, 1f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, -3f, 0f, 0f, -1f)]
    [InlineData(0.3f, 0f, -0.4f, 0.15f, 0f, -0.2f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Shaping_squares_the_length_and_caps_it_at_one(float x, float y, float z, float ex, float ey, float ez)
        => AssertNear(new Vector3(ex, ey, ez), FPSInputController.Shape(new Vector3(x, y, z)));

    [Fact]
    public void A_tiny_vector_is_left_alone()
    {
        var tiny = new Vector3(0, 0, 5e-6f);
        // The comparison is exact because squaring this length would give 2.5e-11, a change that a
        // tolerance could hide.
        Assert.Equal(tiny, FPSInputController.Shape(tiny));
    }

    [Theory]
    // stick half forward: a quarter of full speed, in the facing direction (yaw 90 faces +x)
    [InlineData(0f, 0.5f, false, 90f, 0.25f, 0f, 0f)]
    // keyboard diagonal W+D: full length, not 1.41
    [InlineData(0f, 0f, true, 0f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(0.5f, 0f, false, 180f, -0.25f, 0f, 0f)]
    public void Axis_mode_walks_the_shaped_input_where_the_player_faces(float stickX, float stickY, bool diagonalKeys,
        float yaw, float ex, float ey, float ez)
    {
        using var host = TestHost.Start(s => Walker(s, yaw));
        // No row uses both: when the keys are chosen, the stick values are left unused.
        if (diagonalKeys) { host.Input.Hold(Key.W); host.Input.Hold(Key.D); }
        else host.Input.SetLeftStick(new Vector2(stickX, stickY));
        host.Step();
        AssertNear(new Vector3(ex, ey, ez), Desired(host.World));
    }

    [Fact]
    public void Hold_to_walk_goes_straight_ahead_until_released_and_ignores_the_axes()
    {
        using var host = TestHost.Start(s => Walker(s, 90f, c => c.movement = 1));
        var input = host.World.Find("Player")!.GetComponent<FPSInputController>()!;
        // The key and the stick are both pushed while nothing asks for a walk, so standing still
        // proves that this mode does not read them.
        host.Input.Hold(Key.W);
        host.Input.SetLeftStick(new Vector2(-1, 0));
        host.Step();
        Assert.Equal(Vector3.Zero, Desired(host.World));

        // Calling downer sets the walking state and does not count up: after two calls status is
        // 1, and a single upder ends the walk. The log line is written on each call, though, so
        // callers should call it once per press.
        input.downer();
        input.downer();
        Assert.Equal(2, host.World.Log.Count("avanza", LogLevel.Info));
        host.Step(30);
        AssertNear(new Vector3(1, 0, 0), Desired(host.World));
        Assert.Equal(1, input.status());

        input.upder();
        host.Step();
        Assert.Equal(Vector3.Zero, Desired(host.World));
        Assert.Equal(0, input.status());
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(7, 1f)]
    [InlineData(-1, -1f)]
    [InlineData(-40, -1f)]
    public void Any_follow_value_walks_at_full_length_forward_or_back(int follow, float expectedZ)
    {
        // Only the sign of follow counts: 7 walks forward no faster than 1, and -40 backs up no
        // faster than -1.
        using var host = TestHost.Start(s => Walker(s, 0f, c => { c.movement = 1; c.follow = follow; }));
        host.Step(3);
        AssertNear(new Vector3(0, 0, expectedZ), Desired(host.World));
    }

    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(1f, 200, 1f)]
    [InlineData(0.5f, 1, 0.25f)]
    [InlineData(0.5f, 2, 0.0625f)]
    [InlineData(0.5f, 3, 0.00390625f)]
    [InlineData(2f, 1, 1f)]
    [InlineData(2f, 50, 1f)]
    public void A_held_vector_is_shaped_again_every_frame(float startLength, int frames, float expectedLength)
    {
        // The shaped vector is written back to directionVector, so each frame squares the length
        // again: 0.5 becomes 0.25, then 0.0625, then 0.00390625. A length of 1 never changes, and
        // 2 is capped to 1 on the first frame and stays there.
        using var host = TestHost.Start(s => Walker(s, 0f, c => { c.movement = 2; c.directionVector = new Vector3(0, 0, -startLength); }));
        host.Input.Hold(Key.W); // axes have no say in this mode
        host.Step(frames);
        var input = host.World.Find("Player")!.GetComponent<FPSInputController>()!;
        AssertNear(new Vector3(0, 0, -expectedLength), input.directionVector, 1e-6f);
        AssertNear(new Vector3(0, 0, -expectedLength), Desired(host.World), 1e-6f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Jump_follows_the_button_in_every_mode(int movement)
    {
        using var host = TestHost.Start(s => Walker(s, 0f, c => c.movement = movement));
        var motor = host.World.Find("Player")!.GetComponent<CharacterMotor>()!;
        host.Step();
        Assert.False(motor.InputJump);
        host.Input.Hold(Key.Space);
        host.Step();
        Assert.True(motor.InputJump);
        host.Input.Release(Key.Space);
        // The key comes up and the pad button goes down between the same two frames, so the jump
        // must now rest on the pad alone.
        host.Input.HoldGamepad(GamepadButtons.Face0);
        host.Step();
        Assert.True(motor.InputJump);
        host.Input.ReleaseGamepad(GamepadButtons.Face0);
        host.Step();
        Assert.False(motor.InputJump);
    }
}
