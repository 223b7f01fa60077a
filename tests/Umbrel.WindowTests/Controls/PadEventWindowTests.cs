/*
 * Plays the menu from title to forest with nothing but taps on a fake gamepad, each one pressed
 * and released between two frames. The fake device tree feeds the input reader and the reader
 * feeds the game run, so a tap has to travel that whole chain before the next button shows.
 */
using Umbrel.Tests.Support;

namespace Umbrel.WindowTests.Controls;

[Collection("Window")]
public sealed class PadEventWindowTests
{
    private const int Bottom = 0x130;

    [Fact]
    public void Pad_taps_between_two_frames_press_the_focused_menu_buttons_from_the_title_into_the_forest()
    {
        // Disposal runs in reverse order: the run ends before the input it reads, and the input
        // before the tree beneath it.
        using var tree = new FakePadTree();
        tree.AddDevice(3);
        using var input = new RaylibInput(tree.Devices, tree.Classes);
        using var run = WindowRun.Game("Menu", 960, 540, source: input);
        run.Step(10);
        Assert.Contains(run.Log.Entries, e => e.Text.StartsWith("Fast pad presses are counted from the pad's input events", StringComparison.Ordinal));
        Assert.Equal(new[] { "Start" }, ShownButtons.Labels(run.World).Take(1));

        // Start (focused from the start), then the first button of each panel after it: Play, then Normal.
        foreach (string next in new[] { "Play", "Normal" })
        {
            tree.Tap(3, Bottom);
            run.Step(2);
            Assert.Contains(next, ShownButtons.Labels(run.World));
        }
        tree.Tap(3, Bottom);
        run.Step(3);
        Assert.Equal("MainBHouseWorking2", run.World.Scenes.ActiveSceneName);
    }
}
