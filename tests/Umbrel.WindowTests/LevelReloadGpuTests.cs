namespace Umbrel.WindowTests;

/// <summary>Each level shown and left twice in the window: back in the menu, the GPU and the sound device hold
/// what the menu alone holds, whatever the level uploaded (besides what the menu uploads ahead for the forest).</summary>
[Collection("Window")]
public sealed class LevelReloadGpuTests
{
    [Theory]
    [InlineData("MainBHouseWorking2")]
    [InlineData("Stairway")]
    [InlineData("Little Forest")]
    [InlineData("Drop Bench")]
    [InlineData("Enemies")]
    [InlineData("VR Cardboard")]
    public void Leaving_a_level_releases_its_meshes_textures_targets_batches_and_sounds(string level)
    {
        using var run = WindowRun.Game("Menu", 640, 360);
        run.Step(3);
        int menuGpu = Settled(run), menuSound = run.OnWindow(w => w.Audio.Backend.HeldResources);
        int index = Umbrel.Game.Scenes.GameBuildList.Create().IndexOf(level);
        for (int cycle = 0; cycle < 2; cycle++)
        {
            run.OnWindow(w => w.Scenes.LoadScene(index));
            run.Step(4);
            Assert.Equal(level, run.World.Scenes.ActiveSceneName);
            Assert.True(run.Renderer.HeldGpuResources > 0, $"{level} holds no GPU resources: nothing was checked");

            run.OnWindow(w => w.Scenes.LoadScene("Menu"));
            run.Step(4);
            Assert.Equal(menuGpu, Settled(run));
            Assert.Equal(menuSound, run.OnWindow(w => w.Audio.Backend.HeldResources));
        }
    }

    /// <summary>What the menu holds once the forest's content is made and uploaded ahead (some seconds at most).</summary>
    private static int Settled(WindowRun run)
    {
        for (int i = 0; i < 3000; i++)
        {
            bool done = run.OnWindow(w => w.RenderSettings.AheadTextures.Count > 0
                && run.Renderer.HeldAheadResources(w.RenderSettings) == w.RenderSettings.AheadTextures.Count + w.RenderSettings.AheadMeshes.Count);
            if (done) break;
            run.Step();
        }
        return run.Renderer.HeldGpuResources;
    }
}
