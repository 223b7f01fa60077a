namespace Umbrel.WindowTests;

/// <summary>What the window does around a scene load: the first frame after it, and content kept ready for later.</summary>
[Collection("Window")]
public sealed class LoadFrameTests
{
    // A load that took half a second must not make the new scene's first frame run half a second of physics at once.
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(1f / 60f, 1)]
    public void The_first_frame_of_a_new_scene_does_not_count_the_load_s_time(float frameTime, int mostSteps)
    {
        var list = new BuildList().Add(0, "A", scene => TestScenes.Camera(scene, new Vector3(0, 2, -6), Vector3.Zero))
            .Add(1, "B", scene => TestScenes.Camera(scene, new Vector3(0, 2, -6), Vector3.Zero));
        using var run = WindowRun.Scene(list, "A");
        run.Step(2);
        run.OnWindow(w => w.Scenes.LoadScene(1));
        run.Step();
        run.Step(1, frameTime);
        Assert.InRange(run.World.Time.StepsThisFrame, 0, mostSteps);
        // Later frames count in full again.
        run.Step(1, 0.2f);
        Assert.Equal(10, run.World.Time.StepsThisFrame);
    }

    // Textures only the GUI draws, now and then, and those listed for the scene to come are uploaded and kept, not
    // dropped after a while unused and uploaded again in the frame that shows them.
    [Fact]
    public void Gui_textures_and_content_for_the_next_scene_stay_on_the_gpu_while_unused()
    {
        var gui = new Texture2D(8, 8, "ad picture");
        var ahead = new Texture2D(8, 8, "next level's bark");
        var aheadMesh = TestScenes.Cube();
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 2, -6), Vector3.Zero);
            scene.World.RenderSettings.PrepareGuiTexture(gui);
        });
        run.Step(2);
        int before = run.Renderer.HeldGpuResources;
        run.OnWindow(w => { w.RenderSettings.UploadAhead(ahead); w.RenderSettings.UploadAhead(aheadMesh); return 0; });
        run.Step(2);
        Assert.Equal(before + 2, run.Renderer.HeldGpuResources);
        // Well past the time after which unused content is let go.
        run.Step(800);
        Assert.Equal(before + 2, run.Renderer.HeldGpuResources);
    }
}
