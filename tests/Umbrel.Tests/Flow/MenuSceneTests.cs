using Umbrel.Engine.Controls;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

// Loads the stairway, whose loop shares process-wide state with every other load of it.
[Collection("Statics")]
public sealed class MenuSceneTests
{
    private static HeadlessHost Menu()
    {
        var host = new HeadlessHost(GameBuildList.Create());
        DesktopViewer.Register(host.World); // the VR scenes the buttons load ask for it
        host.Step(2);
        return host;
    }

    [Theory]
    [InlineData("Start", "Play,Controls,Credits,Settings,Quit")]
    [InlineData("Start>Play", "Normal,VR Cardboard,Cast to a TV,Daydream View,Back,More nights...")]
    [InlineData("Start>Play>Back", "Play,Controls,Credits,Settings,Quit")]
    [InlineData("Start>Controls", "Back")]
    [InlineData("Start>Controls>Back", "Play,Controls,Credits,Settings,Quit")]
    [InlineData("Start>Credits", "Back")]
    [InlineData("Start>Credits>Back", "Play,Controls,Credits,Settings,Quit")]
    [InlineData("Start>Play>Cast to a TV", "Play VR Cardboard,Back")]
    [InlineData("Start>Play>Daydream View>Back", "Normal,VR Cardboard,Cast to a TV,Daydream View,Back,More nights...")]
    [InlineData("Start>Play>More nights...", "UMBREL,KOLV - the other game,Back")]
    [InlineData("Start>Play>More nights...>UMBREL", "Normal,VR Cardboard,The stairway,The little forest (VR),Free fly: the credits,The VR ending,The drop bench,The enemy range,Daydream View,Back")]
    [InlineData("Start>Play>More nights...>UMBREL>Daydream View", "Back")]
    [InlineData("Start>Play>More nights...>UMBREL>Daydream View>Back", "UMBREL,KOLV - the other game,Back")]
    [InlineData("Start>Play>More nights...>Back", "Normal,VR Cardboard,Cast to a TV,Daydream View,Back,More nights...")]
    [InlineData("Start>Play>More nights...>UMBREL>The stairway", "")]
    public void Buttons_lead_from_view_to_view(string path, string shown)
    {
        using var host = Menu();
        Assert.Equal(new[] { "Start" }, ShownButtons.Labels(host.World));
        foreach (var label in path.Split('>')) host.Press.ClickButton(label);
        Assert.Equal(shown.Length == 0 ? Array.Empty<string>() : shown.Split(','), ShownButtons.Labels(host.World));
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    // d = down, e = press the focused button; the same run on the keyboard and on a gamepad.
    [Theory]
    [InlineData(false, "de e e", "MainBHouseWorking2")]
    [InlineData(true, "de e e", "MainBHouseWorking2")]
    [InlineData(false, "de dde", "Menu:credits")]
    [InlineData(true, "de e dde", "Menu:cast note")]
    public void Every_view_is_reachable_without_the_mouse(bool gamepad, string presses, string outcome)
    {
        using var host = Menu();
        foreach (char c in presses.Replace(" ", ""))
        {
            if (gamepad) host.Press.TapPad(c == 'd' ? GamepadButtons.DpadDown : GamepadButtons.Face0);
            else host.Press.Tap(c == 'd' ? Key.Down : Key.Enter);
            host.Step();
        }
        var parts = outcome.Split(':');
        Assert.Equal(parts[0], host.World.Scenes.ActiveSceneName);
        if (parts.Length > 1) Assert.True(host.World.FindIncludingInactive(parts[1])!.ActiveInHierarchy, parts[1] + " should show");
    }

    public static TheoryData<string, Action<ScriptedInput>> FirstPresses() => new()
    {
        { "Enter", s => s.TapWithinFrame(Key.Enter) },
        { "Space", s => s.TapWithinFrame(Key.Space) },
        { "the pad's bottom button", s => s.TapGamepadWithinFrame(GamepadButtons.Face0) },
    };

    [Theory]
    [MemberData(nameof(FirstPresses))]
    public void The_title_shows_Start_focused_at_once_and_the_first_quick_press_takes_it(string what, Action<ScriptedInput> press)
    {
        using var host = Menu();
        var start = host.World.Gui.Commands.Single(c => c.Kind == Umbrel.Engine.Ui.GuiCommandKind.Button);
        Assert.True(start.Text == "Start" && start.Focused, "Start should show its focus before any key");
        host.Input.MoveMouse(new System.Numerics.Vector2(30, 4)); // the pointer wandering about leaves the focus where it is
        host.Step();
        press(host.Input);
        host.Step(2);
        Assert.True(ShownButtons.Labels(host.World).Contains("Controls"), what + " should have pressed Start");
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_opens_controls()
    {
        using var host = Menu();
        host.Press.ClickButton("Start");
        host.Input.SetMousePosition(ShownButtons.Find(host.World, "Controls").ScreenRect.Center);
        host.Input.MoveMouse(new System.Numerics.Vector2(1, 0));
        host.Step();
        host.Input.ClickWithinFrame(0);
        host.Step(2);
        Assert.Equal(new[] { "Back" }, ShownButtons.Labels(host.World));
        Assert.True(host.World.FindIncludingInactive("Controls_tactil")!.ActiveInHierarchy);
    }

    [Fact]
    public void Loading_panel_covers_the_view_it_was_opened_from()
    {
        using var host = Menu();
        foreach (var l in new[] { "Start", "Play", "More nights...", "UMBREL", "The stairway" }) host.Press.ClickButton(l);
        var shown = host.World.FindObjectsOfType<TextLabel>().Where(t => t.IsActiveAndEnabled && t.Text.Length > 0).Select(t => t.Text);
        Assert.Equal(new[] { "Cargando... Loading..." }, shown);
        Assert.Empty(ShownButtons.Labels(host.World));
    }

    [Theory]
    [InlineData("Start>Play>Normal", 1, "carge escena normal")]
    [InlineData("Start>Play>VR Cardboard", 7, "cargue escena vr")]
    [InlineData("Start>Play>Cast to a TV>Play VR Cardboard", 7, "cargue escena vr")]
    [InlineData("Start>Play>More nights...>KOLV - the other game", 2, null)]
    [InlineData("Start>Play>More nights...>UMBREL>Normal", 1, "se cargo nivel normal de umbrel")]
    [InlineData("Start>Play>More nights...>UMBREL>Free fly: the credits", 8, null)]
    [InlineData("Start>Play>More nights...>UMBREL>The stairway", 3, null)]
    [InlineData("Start>Play>More nights...>UMBREL>The little forest (VR)", 4, null)]
    [InlineData("Start>Play>More nights...>UMBREL>The VR ending", 9, null)]
    [InlineData("Start>Play>More nights...>UMBREL>The drop bench", 5, null)]
    [InlineData("Start>Play>More nights...>UMBREL>The enemy range", 6, null)]
    public void Mode_buttons_load_their_scene(string path, int index, string? logged)
    {
        using var host = Menu();
        var labels = path.Split('>');
        foreach (var label in labels[..^1]) host.Press.ClickButton(label);
        ShownButtons.Find(host.World, labels[^1]).Click();
        host.StepSeconds(0.6f);
        Assert.Equal(index, host.World.Scenes.ActiveScene.BuildIndex);
        if (logged != null) Assert.Equal(1, host.World.Log.Count(logged));
    }

    [Fact]
    public void Escape_steps_back_and_in_the_game_choice_returns_to_its_first_view()
    {
        using var host = Menu();
        foreach (var l in new[] { "Start", "Play", "Cast to a TV" }) host.Press.ClickButton(l);
        host.Press.Tap(Key.Escape);
        Assert.Contains("More nights...", ShownButtons.Labels(host.World));
        host.Press.Tap(Key.Escape);
        Assert.Equal("Play,Controls,Credits,Settings,Quit", string.Join(",", ShownButtons.Labels(host.World)));
        foreach (var l in new[] { "Play", "More nights...", "UMBREL", "Daydream View" }) host.Press.ClickButton(l);
        host.Press.Tap(Key.Escape);
        Assert.Equal("UMBREL,KOLV - the other game,Back", string.Join(",", ShownButtons.Labels(host.World)));
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
    }
}
