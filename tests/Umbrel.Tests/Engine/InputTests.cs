/*
 * Feeds scripted keys, mouse and gamepad into a headless game and reads them back through the
 * world's Input. Each test takes its host, script and input from Start, queues changes on the
 * script, and calls host.Step to let a frame pick them up; assertions made before that step would
 * still see the previous frame. The tests cover the down, held and up states, the named axes and
 * buttons, AnyKeyDown, and presses that begin and end inside one frame.
 */
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Hosting;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class InputTests
{
    /// <summary>
    /// Runs one frame before handing over, so that scripted input meets a world already under way.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInput Script, Input Input) Start()
    {
        var host = TestHost.Start(_ => { }, TestHost.AThenB);
        host.Step(1);
        return (host, host.Input, host.World.Input);
    }

    [Fact]
    public void Keys_and_buttons_are_pressed_for_one_frame_held_while_down_and_released_for_one_frame()
    {
        var (host, script, input) = Start();
        using var _ = host;
        script.Hold(Key.E);
        script.HoldMouse(0);
        script.HoldGamepad(GamepadButtons.Face2);
        host.Step(1);
        Assert.True(input.GetKeyDown(Key.E) && input.GetKey(Key.E) && !input.GetKeyUp(Key.E));
        Assert.True(input.GetMouseButtonDown(0) && input.GetGamepadButtonDown(GamepadButtons.Face2));
        // Nothing new is scripted here: a held key stays down until it is released, and only its
        // "down" state ends.
        host.Step(1);
        Assert.True(!input.GetKeyDown(Key.E) && input.GetKey(Key.E));
        Assert.True(!input.GetMouseButtonDown(0) && input.GetMouseButton(0) && input.GetGamepadButton(GamepadButtons.Face2));
        script.Release(Key.E);
        script.ReleaseMouse(0);
        host.Step(1);
        Assert.True(input.GetKeyUp(Key.E) && !input.GetKey(Key.E) && input.GetMouseButtonUp(0));
        // The "up" state also lasts a single frame.
        host.Step(1);
        Assert.False(input.GetKeyUp(Key.E) || input.GetMouseButtonUp(0));

        // Unlike Hold, Press needs no Release: the key goes down in the next frame and comes up in
        // the one after.
        script.Press(Key.Q);
        script.MoveMouse(new Vector2(3, 0)); // a press and a motion in the same frame
        host.Step(1);
        Assert.True(input.GetKeyDown(Key.Q) && input.GetAxis("Mouse X") > 0);
        host.Step(1);
        Assert.True(input.GetKeyUp(Key.Q) && !input.GetKey(Key.Q));
    }

    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.W }, 0f, 0f, -1f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f)]
    [InlineData(new[] { Key.Down }, 0f, 0f, 0f, -1f)]
    [InlineData(new Key[0], 0.5f, -0.75f, 0.5f, -0.75f)]
    [InlineData(new Key[0], 0.1f, 0.1f, 0f, 0f)]  // inside the dead zone
    [InlineData(new[] { Key.W }, 0f, 1f, 0f, 1f)] // key and stick together stay within one
    public void Movement_axes_come_from_keys_and_the_left_stick(Key[] keys, float sx, float sy, float horizontal, float vertical)
    {
        var (host, script, input) = Start();
        using var _ = host;
        foreach (var k in keys) script.Hold(k);
        script.SetLeftStick(new Vector2(sx, sy));
        host.Step(1);
        // Opposite keys cancel, so A with D gives 0, while W with a fully raised stick gives 1 and
        // not 2. Outside the dead zone the stick's value passes through unscaled: 0.5 stays 0.5.
        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 4);
        Assert.Equal(vertical, input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Mouse_axes_follow_one_frames_motion_with_y_up_and_jump_comes_from_space_or_the_pad()
    {
        var (host, script, input) = Start();
        using var _ = host;
        script.MoveMouse(new Vector2(10, -5));
        host.Step(1);
        Assert.Equal(10 * Input.MouseAxisPerPixel, input.GetAxis("Mouse X"), 4);
        // Pointer y grows downwards, so a motion of -5 pixels reads as a positive axis value.
        Assert.Equal(5 * Input.MouseAxisPerPixel, input.GetAxis("Mouse Y"), 4);
        host.Step(1);
        // The axis holds one frame's motion and not a position, so it falls to zero once the mouse
        // rests.
        Assert.Equal(0f, input.GetAxis("Mouse X"));

        Assert.False(input.GetButton("Jump"));
        script.Hold(Key.Space);
        host.Step(1);
        Assert.True(input.GetButtonDown("Jump"));
        script.Release(Key.Space);
        // The pad button takes over in the same frame that Space is released, so Jump can only be
        // read as held through the pad.
        script.HoldGamepad(GamepadButtons.Face0);
        host.Step(1);
        Assert.True(input.GetButton("Jump"));
    }

    /// <summary>
    /// Each row pairs a press with its matching release, so one test body can drive every kind of
    /// button.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Action<ScriptedInput>> Presses() => new()
    {
        { "key", s => s.Hold(Key.K), s => s.Release(Key.K) },
        { "left mouse button", s => s.HoldMouse(0), s => s.ReleaseMouse(0) },
        { "right mouse button", s => s.HoldMouse(1), s => s.ReleaseMouse(1) },
        { "middle mouse button", s => s.HoldMouse(2), s => s.ReleaseMouse(2) },
        { "gamepad button", s => s.HoldGamepad(GamepadButtons.Face3), s => s.ReleaseGamepad(GamepadButtons.Face3) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Any_key_counts_keys_mouse_buttons_and_pad_buttons_in_the_frame_they_go_down(string what,
        Action<ScriptedInput> press, Action<ScriptedInput> release)
    {
        var (host, script, input) = Start();
        using var _ = host;
        press(script);
        host.Step(1);
        Assert.True(input.AnyKeyDown, what + " going down");
        host.Step(1);
        // AnyKeyDown reports the moment of pressing only, so a button that stays down does not
        // count again.
        Assert.False(input.AnyKeyDown, what + " held");
        release(script);
        host.Step(1);
        Assert.False(input.AnyKeyDown, what + " let go");
    }

    [Fact]
    public void Any_key_ignores_pointer_motion_the_wheel_and_the_sticks()
    {
        var (host, script, input) = Start();
        using var _ = host;
        // These all change the input state without any button going down, and two frames are
        // checked.
        script.MoveMouse(new Vector2(40, 12));
        script.NextFrame(f => f.MouseWheel = 1);
        script.SetLeftStick(new Vector2(1, 0));
        script.SetRightStick(new Vector2(0, -1));
        host.Step(1);
        Assert.False(input.AnyKeyDown, "motion and sticks");
        host.Step(1);
        Assert.False(input.AnyKeyDown, "the wheel");
    }

    /// <summary>
    /// The third item reads down, held and up for the same button that the second item taps.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Func<Input, (bool Down, bool Held, bool Up)>> PressesWithinOneFrame() => new()
    {
        { "key", s => s.TapWithinFrame(Key.Enter), i => (i.GetKeyDown(Key.Enter), i.GetKey(Key.Enter), i.GetKeyUp(Key.Enter)) },
        { "mouse button", s => s.ClickWithinFrame(0), i => (i.GetMouseButtonDown(0), i.GetMouseButton(0), i.GetMouseButtonUp(0)) },
        {
            "gamepad button", s => s.TapGamepadWithinFrame(GamepadButtons.Face0),
            i => (i.GetGamepadButtonDown(GamepadButtons.Face0), i.GetGamepadButton(GamepadButtons.Face0), i.GetGamepadButtonUp(GamepadButtons.Face0))
        },
    };

    [Theory]
    [MemberData(nameof(PressesWithinOneFrame))]
    public void A_press_and_release_within_one_frame_is_down_and_up_in_that_frame_and_gone_after(string what,
        Action<ScriptedInput> tap, Func<Input, (bool Down, bool Held, bool Up)> read)
    {
        var (host, script, input) = Start();
        using var _ = host;
        tap(script);
        host.Step(1);
        // Held is false because the button is up again by the end of the frame; the press shows
        // only in the down and up states.
        Assert.True(read(input) == (true, false, true), what + " in its frame: " + read(input));
        Assert.True(input.AnyKeyDown, what);
        host.Step(1);
        Assert.True(read(input) == (false, false, false), what + " the frame after: " + read(input));
    }
}
