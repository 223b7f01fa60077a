/*
 * Drives the settings screen with key and pad taps, as a player would, and checks what rebinding
 * does to the actions, the settings store, the prompts on screen and the components that read
 * input. Settings starts a world with the panel in it; StartRebind opens a section, presses an
 * action's row and leaves the screen waiting for input, so the next tap becomes the new binding,
 * is refused, or cancels. Two tests skip the screen: one loads bindings straight from a store, the
 * other calls BindKey.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

/// <summary>Rebinding in the settings screen: swaps, what is stored and read back, and the prompts and actions that follow.</summary>
public sealed class ControlBindingTests
{
    /// <summary>
    /// Button positions in the screen's focus order: 3 and 4 open the two sections, and the rows of
    /// the open section begin at 5. Adding or moving a button ahead of them shifts all three.
    /// </summary>
    private const int Keyboard = 3, Gamepad = 4, SectionButtons = 5;

    private static HeadlessHost Settings(SettingsStore? store = null, Action<Umbrel.Engine.Scenes.Scene>? extra = null)
    {
        var host = TestHost.Start(s =>
        {
            s.Create("settings").AddComponent<SettingsPanel>();
            extra?.Invoke(s);
        }, TestHost.GameScenes, new WorldOptions { Settings = store ?? SettingsStore.InMemory() });
        host.Step();
        return host;
    }

    /// <summary>
    /// Reaches a button by tapping Down until the focus is on it. The limit of 60 taps turns a
    /// button that cannot be reached into a failed assertion instead of an endless loop.
    /// </summary>
    private static void FocusAndPress(HeadlessHost host, int index)
    {
        for (int guard = 0; host.World.Gui.FocusedButton != index && guard < 60; guard++) host.Press.Tap(Key.Down);
        Assert.Equal(index, host.World.Gui.FocusedButton);
        host.Press.Tap(Key.Enter);
    }

    /// <summary>Opens a rebinding section and presses the row of <paramref name="actionId"/>.</summary>
    private static void StartRebind(HeadlessHost host, int section, string actionId)
    {
        FocusAndPress(host, section);
        var all = host.World.Input.Actions.All;
        // Counts the rows above the wanted one. The keyboard section has a row for every action,
        // the pad section only for those with HasButton, so the same action can sit at a different
        // row in each. An unknown id runs past the last row, and the check on Capturing below then
        // fails.
        int row = 0;
        foreach (var a in all)
        {
            if (a.Id == actionId) break;
            if (section == Keyboard || a.HasButton) row++;
        }
        FocusAndPress(host, SectionButtons + row);
        Assert.True(SettingsScreen.Capturing(host.World));
    }

    /// <summary>
    /// Finds the swap notice among the labels drawn in the current GUI commands, or gives an empty
    /// string when there is none.
    /// </summary>
    private static string Message(World w)
    {
        foreach (var c in w.Gui.Commands) if (c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Label && c.Text.Contains("now has", StringComparison.Ordinal)) return c.Text;
        return "";
    }

    [Fact]
    public void A_taken_key_swaps_onto_the_other_action_is_said_on_screen_and_survives_a_restart()
    {
        var store = SettingsStore.InMemory();
        using (var host = Settings(store))
        {
            StartRebind(host, Keyboard, GameControls.FlashlightId);
            host.Press.Tap(Key.E);
            var w = host.World;
            Assert.False(SettingsScreen.Capturing(w));
            // E belonged to Use and F to the flashlight, so taking E hands F to Use and neither
            // action is left without a key.
            Assert.Equal(Key.E, GameControls.Action(w, GameControls.FlashlightId).Key);
            Assert.Equal(Key.F, GameControls.Action(w, GameControls.UseId).Key);
            Assert.Equal("E was on \"Use (page, door)\", which now has F.", Message(w));
            // The Escape that closes the screen afterwards is the screen's again.
            host.Press.Tap(Key.Escape);
            // Closing switches the settings object itself off, so it has to be looked up among the
            // inactive ones too.
            Assert.False(w.FindIncludingInactive("settings")!.ActiveSelf);
        }
        Assert.Equal("E", store.GetString("umbrel.controls.flashlight.key"));
        Assert.Equal("F", store.GetString("umbrel.controls.use.key"));
        // A second world with the same store stands for the restart: the first host is already
        // disposed, and only the store carries the bindings over.
        using var again = TestHost.Start(_ => { }, TestHost.OneScene, new WorldOptions { Settings = store });
        Assert.Equal((Key.E, Key.F), (GameControls.Action(again.World, GameControls.FlashlightId).Key, GameControls.Action(again.World, GameControls.UseId).Key));
    }

    [Fact]
    public void A_pad_button_swaps_among_the_pad_bindings_and_reset_brings_every_default_back()
    {
        using var host = Settings();
        var w = host.World;
        StartRebind(host, Gamepad, GameControls.FlashlightId);
        host.Press.TapPad(GamepadButtons.Face2);
        Assert.Equal(GamepadButtons.Face2, GameControls.Action(w, GameControls.FlashlightId).Button);
        // The flashlight has no pad button by default, so what Use receives in the swap is
        // NoButton.
        Assert.Equal(InputAction.NoButton, GameControls.Action(w, GameControls.UseId).Button);
        Assert.Equal(GamepadButtons.Face2, w.Settings.GetInt("umbrel.controls.flashlight.pad"));
        Assert.Equal(Key.F, GameControls.Action(w, GameControls.FlashlightId).Key); // the keyboard side is untouched

        // Escape while waiting gives up and leaves the screen open.
        StartRebind(host, Keyboard, GameControls.ScreenshotId);
        host.Press.Tap(Key.Escape);
        Assert.False(SettingsScreen.Capturing(w));
        Assert.True(w.FindIncludingInactive("settings")!.ActiveSelf);
        Assert.Equal(Key.K, GameControls.Action(w, GameControls.ScreenshotId).Key);

        // Keys the menus need are refused.
        StartRebind(host, Keyboard, GameControls.ScreenshotId);
        host.Press.Tap(Key.Up);
        Assert.Equal(Key.K, GameControls.Action(w, GameControls.ScreenshotId).Key);

        // The keyboard section was opened last and has one row per action, so the reset button
        // comes right after the last row.
        int reset = SectionButtons + w.Input.Actions.All.Count;
        FocusAndPress(host, reset);
        Assert.Equal((GamepadButtons.Face2, InputAction.NoButton),
            (GameControls.Action(w, GameControls.UseId).Button, GameControls.Action(w, GameControls.FlashlightId).Button));
        // Reset also writes the default to the store; otherwise the swapped button would come back
        // at the next start.
        Assert.Equal(GamepadButtons.Face2, w.Settings.GetInt("umbrel.controls.use.pad"));
    }

    [Theory]
    [InlineData("F", "E", "Q", false)] // a clash in a hand-edited file: all defaults
    [InlineData("G", "", "", true)]     // a file from before rebinding, or one key stored
    [InlineData("Nonsense", "", "", true)]
    public void Stored_bindings_load_or_fall_back_to_the_defaults(string flashlight, string use, string throwAll, bool kept)
    {
        var store = SettingsStore.InMemory();
        store.SetString("umbrel.controls.flashlight.key", flashlight);
        // An empty argument means that nothing is stored for that action, not that an empty text
        // is.
        if (use.Length > 0) store.SetString("umbrel.controls.use.key", use);
        if (throwAll.Length > 0) store.SetString("umbrel.controls.throwAll.key", throwAll);
        using var host = TestHost.Start(_ => { }, TestHost.OneScene, new WorldOptions { Settings = store });
        var w = host.World;
        // Only G is a usable stored change here. "Nonsense" names no key, so the flashlight falls
        // back to F even though that case is marked as kept.
        var expected = kept && flashlight == "G" ? Key.G : Key.F;
        Assert.Equal(expected, GameControls.Action(w, GameControls.FlashlightId).Key);
        Assert.Equal(Key.E, GameControls.Action(w, GameControls.UseId).Key);
        Assert.Equal(Key.Q, GameControls.Action(w, GameControls.ThrowAllId).Key);
    }

    [Fact]
    public void Prompts_and_actions_follow_a_rebinding()
    {
        TextLabel hint = null!;
        Light lamp = null!;
        using var host = Settings(extra: s =>
        {
            hint = s.Create("hint").AddComponent<TextLabel>();
            // A name in braces is replaced by the action's key, and with .pad by its pad button:
            // {pause} becomes Escape and {pause.pad} becomes Start.
            BindingPrompt.On(hint, "{flashlight}: flashlight        {pause} or {pause.pad}: pause");
            var help = s.Create("help").AddComponent<MenuPanel>();
            help.Lines = Umbrel.Game.Scenes.Menu.ControlsHelpPanel.Lines;
            var l = s.Create("lamp");
            lamp = l.AddComponent<Light>();
            l.AddComponent<flashLight>();
        });
        var w = host.World;
        Assert.Equal("F: flashlight        Escape or Start: pause", hint.Text);
        StartRebind(host, Keyboard, GameControls.FlashlightId);
        host.Press.Tap(Key.G);
        Assert.Equal("G: flashlight        Escape or Start: pause", hint.Text);
        // The hint above is read from its component right after the tap, but the help lines are
        // read from the drawn GUI commands, so a frame is stepped first.
        host.Step();
        Assert.Contains(w.Gui.Commands, c => c.Text == "G - flashlight on and off; K - a screenshot");
        Assert.Contains(w.Gui.Commands, c => c.Text == "E or pad X - take a page; hold it on a door to open it");
        Assert.Equal("Press 'Q' to drop objects.", BindingPrompt.Format(w, Umbrel.Game.Doors.DropObject.DropAllPrompt));

        // The lamp's state is compared with what it was, so the test does not depend on whether it
        // starts on. The old key must leave it alone and the new one must flip it.
        bool before = lamp.enabled;
        host.Press.Tap(Key.F);
        Assert.Equal(before, lamp.enabled);
        host.Press.Tap(Key.G);
        Assert.Equal(!before, lamp.enabled);
    }

    [Fact]
    public void The_walking_keys_follow_their_bindings_and_the_arrows_stay()
    {
        using var host = TestHost.Start(_ => { });
        var w = host.World;
        var actions = w.Input.Actions;
        // BindKey returns the action that held the key. WalkBack had S, so it is returned and
        // takes W in exchange.
        Assert.Equal(actions.WalkBack, actions.BindKey(actions.WalkForward, Key.S));
        Assert.Equal(Key.W, actions.WalkBack.Key);
        host.Input.Hold(Key.S);
        host.Step();
        Assert.Equal(1f, w.Input.GetAxis("Vertical"));
        // S is let go before Down is held, because they now pull the same axis in opposite
        // directions.
        host.Input.Release(Key.S);
        host.Input.Hold(Key.Down);
        host.Step();
        // The arrow still walks back although S no longer does, so the arrows do not go through
        // the rebindable keys.
        Assert.Equal(-1f, w.Input.GetAxis("Vertical"));
        host.Input.Release(Key.Down);
        actions.BindKey(actions.Jump, Key.J);
        host.Input.Hold(Key.J);
        host.Step();
        // The button is asked for by name, and the name must follow the new key.
        Assert.True(w.Input.GetButton("Jump"));
    }
}
