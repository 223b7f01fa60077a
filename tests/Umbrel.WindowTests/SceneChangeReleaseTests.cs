/*
 * Watches what the renderer and the audio backend hold as content leaves and returns. One test
 * goes from a full scene to an empty one and back, and expects both counters to fall to zero and
 * rise again. The other turns the camera away from a textured cube for a long while and expects no
 * new allocation when it looks back.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class SceneChangeReleaseTests
{
    [Fact]
    public void Leaving_a_scene_frees_its_meshes_textures_batches_and_sounds()
    {
        // Made outside the scene's builder, so the second visit uses the same object and has to
        // upload it again after its release.
        var texture = new Texture2D(8, 8, "checks");
        var list = new BuildList()
            .Add(0, "Lit", scene =>
            {
                TestScenes.Camera(scene, new Vector3(0, 2, -6), Vector3.Zero);
                var mat = new Material("tex") { MainTexture = texture };
                TestScenes.Prop(scene, "Moving", TestScenes.Cube(), Vector3.Zero, mat);
                TestScenes.Prop(scene, "Still", TestScenes.Cube(), new Vector3(2, 0, 0), new Material("plain")).Static = true;
                scene.Create("Feed").AddComponent<Camera>().TargetTexture = new RenderTexture(64, 64);
                var hum = scene.Create("Hum").AddComponent<AudioSource>();
                hum.Clip = new AudioClip("hum", new float[22050]);
                // Looping keeps the short clip playing, so it is still held when the counters are
                // read.
                hum.Loop = true;
                hum.PlayOnAwake = true;
            })
            .Add(1, "Empty", _ => { });
        using var run = WindowRun.Scene(list, "Lit");
        run.Step(3);
        Assert.True(run.Renderer.HeldGpuResources >= 4, $"only {run.Renderer.HeldGpuResources} GPU resources while drawing");
        Assert.True(run.World.Audio.Backend.HeldResources >= 1);

        run.OnWindow(w => w.Scenes.LoadScene(1));
        run.Step(2);
        Assert.Equal(0, run.Renderer.HeldGpuResources);
        Assert.Equal(0, run.World.Audio.Backend.HeldResources);

        // Coming back uploads and plays it all again.
        run.OnWindow(w => w.Scenes.LoadScene(0));
        run.Step(3);
        Assert.True(run.Renderer.HeldGpuResources >= 3);
        Assert.True(run.World.Audio.Backend.HeldResources >= 1);
    }

    [Fact]
    public void What_stays_out_of_sight_for_long_is_kept_and_not_uploaded_again()
    {
        Camera cam = null!;
        using var run = WindowRun.Scene(scene =>
        {
            cam = TestScenes.Camera(scene, new Vector3(0, 1, -5), Vector3.Zero);
            TestScenes.Prop(scene, "Page", TestScenes.Cube(), Vector3.Zero, new Material("page") { MainTexture = new Texture2D(8, 8, "page") });
        });
        run.Step(3);
        // From (0, 1, -5) this looks straight away from the cube, which is then behind the camera.
        run.OnWindow(_ => { cam.Transform.LookAt(new Vector3(0, 1, -20)); return 0; });
        run.Step(720); // longer than anything unused is kept
        run.OnWindow(_ => { cam.Transform.LookAt(Vector3.Zero); return 0; });
        // Had the cube's mesh or texture been dropped in those 12 seconds, creating it again would
        // show up in these three frames.
        Assert.Equal(0, run.AllocatedBytesOver(3));
    }
}
