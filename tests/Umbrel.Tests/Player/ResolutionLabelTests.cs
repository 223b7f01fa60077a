/*
 * Builds the player rig in a headless host and checks its two text labels, which report the
 * screen's width and height. One test takes a single world through three stages: the first text,
 * the delayed refresh after a resize, and the debug panel showing and hiding the labels.
 */
using Umbrel.Engine.Rendering;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public class ResolutionLabelTests
{
    [Fact]
    public void The_player_rigs_labels_show_the_screen_size_follow_a_change_within_a_second_and_show_only_in_the_debug_view()
    {
        using var host = TestHost.Start(s => PlayerRig.Build(s, System.Numerics.Vector3.Zero, 0, false));
        host.Step();
        var world = host.World;
        // The lookup takes in inactive objects, so it would find the labels even if hiding them
        // meant switching their objects off.
        var width = world.FindIncludingInactive("width")!.GetComponent<TextLabel>()!;
        var height = world.FindIncludingInactive("height")!.GetComponent<TextLabel>()!;
        Assert.Equal(("width: 1280", "height: 720"), (width.Text, height.Text));
        Assert.False(width.IsShown || height.IsShown);

        world.Screen.SetSize(720, 1280); // turned on its side
        host.Step();
        Assert.Equal("width: 1280", width.Text); // not before the next refresh
        host.StepSeconds(1f);
        Assert.Equal(("width: 720", "height: 1280"), (width.Text, height.Text));

        world.Services.DebugPanel.Visible = true;
        host.Step();
        Assert.True(width.IsShown && height.IsShown);
        world.Services.DebugPanel.Visible = false;
        host.Step();
        Assert.False(width.IsShown || height.IsShown);
    }
}
