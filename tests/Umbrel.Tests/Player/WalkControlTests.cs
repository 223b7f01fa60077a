/*
 * Checks two ways to walk without the keys: WalkButton, held down with the pointer, and
 * VrGazeWalk, held with the viewer's trigger. Both act on the player's FPSInputController, where
 * follow says whether to walk and movement selects the mode. Each test builds a player with
 * Walker, whose callback hands out the controller, then steps the host and reads those fields, the
 * drawn GUI commands or the direction from Desired.
 */
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Ui;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.Player.PlayerTestScene;

namespace Umbrel.Tests.Player;

public class WalkControlTests
{
    [Fact]
    public void The_on_screen_button_walks_while_held_and_hands_the_keys_back()
    {
        WalkButton? button = null;
        FPSInputController? input = null;
        using var host = TestHost.Start(s =>
        {
            // Walker must run its callback before it returns, because the controller is handed to
            // the button just below.
            var player = Walker(s, 0f, c => input = c);
            var ui = s.Create("WalkButton");
            button = ui.AddComponent<WalkButton>();
            button.controller = input;
        });
        host.Step();
        var inside = button!.ScreenRect.Center;
        var outside = new Vector2(host.World.Screen.Width * 0.5f, host.World.Screen.Height * 0.5f);

        // a click elsewhere does nothing
        host.Input.SetMousePosition(outside);
        host.Input.HoldMouse(0);
        host.Step(3);
        Assert.Equal(0, input!.follow);
        // Letting go before the pointer moves matters: the next hold then counts as a new press
        // that begins on the button.
        host.Input.ReleaseMouse(0);
        host.Step();

        host.Input.SetMousePosition(inside);
        host.Input.HoldMouse(0);
        host.Step(2);
        Assert.True(button.Held);
        Assert.Equal(1, input.follow);
        // A movement of 1 is the hold-to-walk mode, in which the controller obeys follow and
        // ignores the keys and stick.
        Assert.Equal(1, input.movement);
        // Two frames have passed with the button down but there is one log line, so it is written
        // on the press and not per frame.
        Assert.Equal(1, host.World.Log.Count("avanza", LogLevel.Info));
        AssertNear(Vector3.UnitZ, Desired(host.World));
        Assert.Contains(host.World.Gui.Commands, c => c.Kind == GuiCommandKind.Label && c.Text == "WALK");

        // dragging off the button keeps walking; letting go anywhere stops
        host.Input.SetMousePosition(outside);
        host.Step(5);
        AssertNear(Vector3.UnitZ, Desired(host.World));
        host.Input.ReleaseMouse(0);
        host.Step(2);
        Assert.Equal(0, input.follow);
        // Clearing follow stops the player, but it is movement going back to 0 that lets the keys
        // steer again.
        Assert.Equal(0, input.movement);
        Assert.Equal(Vector3.Zero, Desired(host.World));

        // the keys work again
        host.Input.Hold(Key.S);
        host.Step();
        AssertNear(-Vector3.UnitZ, Desired(host.World));
    }

    [Theory]
    [InlineData(CursorLockMode.None, 0, true, true)]
    [InlineData(CursorLockMode.Locked, 0, true, false)]   // looking with the mouse on a desktop: no button in the way
    [InlineData(CursorLockMode.Locked, 1, true, true)]    // hold-to-walk is the walking mode
    [InlineData(CursorLockMode.None, 0, false, false)]    // the player turned it off
    public void The_walk_button_is_up_only_while_the_pointer_is_free_or_hold_to_walk_is_on_unless_turned_off(
        CursorLockMode cursor, int movement, bool setting, bool shown)
    {
        WalkButton? button = null;
        FPSInputController? input = null;
        using var host = TestHost.Start(s =>
        {
            // The mode is set while the scene is being built, so the button already sees it on its
            // first frame.
            Walker(s, 0f, c => { input = c; c.movement = movement; });
            button = s.Create("WalkButton").AddComponent<WalkButton>();
            button.controller = input;
        });
        if (!setting) Umbrel.Game.Flow.PlayerSettings.SetShowWalkButton(host.World, false);
        host.World.Services.Cursor.LockState = cursor;
        host.Step();
        Assert.Equal(shown, host.World.Gui.Commands.Any(c => c.Text == "WALK"));
        // The press lands where the button would be even when it is not drawn, which shows that a
        // hidden button takes no input either.
        host.Input.SetMousePosition(button!.ScreenRect.Center);
        host.Input.HoldMouse(0);
        host.Step(2);
        Assert.Equal(shown, button.Held);
    }

    [Fact]
    public void The_gaze_trigger_walks_while_held_and_only_once_the_viewer_is_up()
    {
        FPSInputController? input = null;
        GameObject? viewer = null;
        using var host = TestHost.Start(s =>
        {
            // The player starts in hold-to-walk mode, where follow alone decides whether it moves.
            Walker(s, 0f, c => { input = c; c.movement = 1; });
            viewer = s.Create("Reticle");
            viewer.AddComponent<VrGazeWalk>().controller = input;
            viewer.SetActive(false);
        });
        var vr = DesktopViewer.Register(host.World);
        // The trigger is already down before the viewer is switched on. An inactive viewer must
        // ignore it, yet the walk has to begin once the viewer is up, without a new pull.
        vr.TriggerHeld = true;
        host.Step(3);
        Assert.Equal(0, input!.follow);

        viewer!.SetActive(true);
        host.Step(2);
        Assert.Equal(1, input.follow);
        AssertNear(Vector3.UnitZ, Desired(host.World));
        host.Step(10);
        Assert.Equal(1, host.World.Log.Count("avanza")); // once per press, not per frame

        vr.TriggerHeld = false;
        host.Step(2);
        Assert.Equal(0, input.follow);
        Assert.Equal(Vector3.Zero, Desired(host.World));

        // switched off mid-walk: the walk ends with it
        vr.TriggerHeld = true;
        host.Step(2);
        Assert.Equal(1, input.follow);
        // The trigger is still held here, so switching off has to clear follow itself; otherwise
        // the player would walk on with nothing left to stop it.
        viewer.SetActive(false);
        host.Step();
        Assert.Equal(0, input.follow);
    }
}
