/*
 * Compares draw calls between the engine's renderer and the benchmark's bare baseline on one
 * scene. The scene holds a mesh for each way of drawing that could make the counts differ, and the
 * host draws it first. The baseline is then taken through its walk by hand on the same world, and
 * its report must show the same number of calls.
 */
using Umbrel.Bench.Baseline;
using Umbrel.Bench.Report;

namespace Umbrel.WindowTests;

/// <summary>The benchmark's bare baseline draws the twin of the host's frame: the same meshes, through the same view pass.</summary>
[Collection("Window")]
public sealed class BaselineTwinTests
{
    [Fact]
    public void The_baseline_makes_as_many_draw_calls_as_the_host_for_static_opaque_transparent_and_culled_meshes()
    {
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 3, -10), Vector3.Zero);
            TestScenes.Light(scene, LightType.Directional, new Vector3(0, 10, -10), Vector3.Zero, 0.8f);
            var cube = TestScenes.Cube();
            var stone = new Material("stone") { Color = new Color(0.5f, 0.5f, 0.5f, 1) };
            // Eight static rocks sharing mesh and material, at x from -7 to 7, so that they can be
            // batched; the props after them are not static and cost a call each.
            for (int i = 0; i < 8; i++) TestScenes.Prop(scene, "Rock", cube, new Vector3(i * 2 - 7, 0, 4), stone).Static = true;
            TestScenes.Prop(scene, "Crate", cube, new Vector3(-2, 1, 0), new Material("crate"));
            TestScenes.Prop(scene, "Leaf", cube, new Vector3(2, 1, 0), new Material("leaf") { DoubleSided = true });
            TestScenes.Prop(scene, "Glass", cube, new Vector3(0, 1, -2),
                new Material("glass", ShaderKind.Unlit) { Color = new Color(0, 1, 0, 0.5f), Transparent = true });
            TestScenes.Prop(scene, "Flash", cube, new Vector3(0, 1, 2), new Material("flash", ShaderKind.Unlit) { Additive = true });
            // Behind the camera: neither may draw it.
            TestScenes.Prop(scene, "Behind", cube, new Vector3(0, 3, -30), new Material("behind"));
        });
        run.Frame(2);
        // Read before the baseline draws anything, so the number belongs to the host alone.
        int hostCalls = run.Renderer.DrawCalls;
        // The rocks in a batch or two, then the four movers in view, one part each.
        Assert.Equal(run.Renderer.StaticBatches + 4, hostCalls);

        var report = run.OnWindow(world =>
        {
            var baseline = new BareBaseline { WarmupFrames = 1 };
            // The baseline is driven in the order start, frames, end, and only then writes its
            // figures into the report.
            baseline.WalkStarted(world);
            for (int i = 0; i < 3; i++) baseline.WalkFrame(world);
            baseline.WalkEnded(world);
            var r = new BenchReport();
            baseline.AfterGame(r);
            return r;
        });

        Assert.NotNull(report.Baseline);
        Assert.Equal(3, report.Baseline.Frames);
        // The mean must match exactly: with one batch of rocks, both sides make 5 calls.
        Assert.Equal(hostCalls, report.Baseline.DrawCallsMean);
    }
}
