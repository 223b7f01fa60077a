/*
 * Loads each scene of the game's build list by index and by name, and checks that names must match
 * exactly. LoadScene returns whether it accepted the request, and the tests step the host before
 * they look at the active scene.
 */
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game.Scenes;
using Xunit;

namespace Umbrel.Tests.Flow;

// Loads the stairway, whose loop shares process-wide state with every other load of it.
[Collection("Statics")]
public sealed class CatalogueTests
{
    [Theory]
    [InlineData(0, "Menu")]
    [InlineData(1, "MainBHouseWorking2")]
    [InlineData(2, "KOLV")]
    [InlineData(3, "Stairway")]
    [InlineData(4, "Little Forest")]
    [InlineData(5, "Drop Bench")]
    [InlineData(6, "Enemies")]
    [InlineData(7, "VR Cardboard")]
    [InlineData(8, "credits_normal")]
    [InlineData(9, "credits")]
    public void Every_scene_loads_by_index_and_by_name_without_errors(int index, string name)
    {
        using var host = new HeadlessHost(GameBuildList.Create(), startScene: -1);
        // Another scene is made active first, so the check cannot pass on a scene that was already
        // there; scene 0 itself starts from scene 1.
        host.World.LoadSceneImmediately(index == 0 ? 1 : 0);
        Assert.True(host.World.Scenes.LoadScene(index));
        host.Step();
        Assert.Equal((index, name), (host.World.Scenes.ActiveScene.BuildIndex, host.World.Scenes.ActiveSceneName));
        host.World.LoadSceneImmediately(index == 0 ? 1 : 0);
        Assert.True(host.World.Scenes.LoadScene(name));
        // Thirty frames let the scene's own code run before the log is searched for errors from
        // either load.
        host.Step(30);
        Assert.Equal(index, host.World.Scenes.ActiveScene.BuildIndex);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Names_are_exact_and_unknown_ones_change_nothing()
    {
        using var host = new HeadlessHost(GameBuildList.Create());
        Assert.Equal(10, host.World.Scenes.SceneCountInBuildList);
        // These differ from real names only in letter case or a doubled space.
        foreach (var wrong in new[] { "menu", "VR  Cardboard", "Credits", "vr cardboard" })
        {
            Assert.False(host.World.Scenes.LoadScene(wrong));
            host.Step();
            Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
        }
    }
}
