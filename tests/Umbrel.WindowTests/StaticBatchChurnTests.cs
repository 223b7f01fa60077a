/*
 * Checks through the renderer's rebuild counter that static batches are rebuilt when a static
 * renderer goes, and not when others come or go. The scene mixes static cubes with one moving
 * spark; the test changes the moving ones first, then destroys the static wall.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class StaticBatchChurnTests
{
    [Fact]
    public void Moving_renderers_coming_and_going_leave_the_static_batches_alone()
    {
        GameObject spark = null!, wall = null!;
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 2, -8), Vector3.Zero);
            for (int i = 0; i < 3; i++) TestScenes.Prop(scene, "Still", TestScenes.Cube(), new Vector3(i * 2 - 2, 0, 0), new Material("stone")).Static = true;
            wall = TestScenes.Prop(scene, "Wall", TestScenes.Cube(), new Vector3(0, 2, 0), new Material("stone")).GameObject;
            wall.GetComponent<MeshRenderer>()!.Static = true;
            spark = TestScenes.Prop(scene, "Spark", TestScenes.Cube(), new Vector3(0, 0, -2), new Material("spark")).GameObject;
        });
        // The first batches are built in these steps, so the count read next is a baseline that
        // already includes them.
        run.Step(2);
        int rebuilds = run.Renderer.StaticBatchRebuilds;

        run.OnWindow(w => { w.Destroy(spark); return 0; });
        run.OnWindow(w => { w.CreateObject("Flash").AddComponent<MeshRenderer>().Mesh = TestScenes.Cube(); return 0; });
        run.Step(3);
        Assert.Equal(rebuilds, run.Renderer.StaticBatchRebuilds);

        run.OnWindow(w => { w.Destroy(wall); return 0; });
        run.Step(2);
        // Exactly one more rebuild also proves that the counter does react, which gives the
        // unchanged count above its meaning.
        Assert.Equal(rebuilds + 1, run.Renderer.StaticBatchRebuilds);
    }
}
