/*
 * Checks what meshes and static batches cost once they are on the GPU, and that batching does not
 * change the result. The tests build small scenes with TestScenes, then use a GpuCache or
 * StaticBatcher of their own inside OnWindow, or draw frames and compare the pictures. The last
 * test looks at the managed heap after a scene load instead. All belong to the "Window"
 * collection, so xUnit does not run them in parallel with each other, which matters because one of
 * them changes a static switch.
 */
using Rl = Raylib_cs;

namespace Umbrel.WindowTests;

/// <summary>What the GPU copies of a level cost in the process's own memory.</summary>
[Collection("Window")]
public sealed class GpuMemoryTests
{
    /// <summary>
    /// Counts the vertex arrays whose native pointer is still set; 0 means that none of these four
    /// is held in process memory. Indices are left out because Indexed checks them separately.
    /// </summary>
    private static unsafe int CpuCopies(Rl.Mesh m) =>
        (m.Vertices != null ? 1 : 0) + (m.Normals != null ? 1 : 0) + (m.TexCoords != null ? 1 : 0) + (m.Colors != null ? 1 : 0);

    private static unsafe bool Indexed(Rl.Mesh m) => m.Indices != null;

    /// <summary>
    /// Floor makes (cells + 1)² vertices: 17² = 289 fits one part, while 301² = 90601 is beyond the
    /// 65536 that 16-bit indices can address.
    /// </summary>
    [Theory]
    [InlineData(16)]    // one part
    [InlineData(300)]   // 90601 vertices: more than one part
    public void Uploaded_meshes_leave_no_copy_of_their_vertices_in_native_memory(int cells)
    {
        var mesh = TestScenes.Floor(10, cells);
        using var run = WindowRun.Scene(scene => TestScenes.Camera(scene, new Vector3(0, 5, -5), Vector3.Zero));
        // ToArray runs the query before the cache is disposed at the end of the lambda, so only
        // plain values leave it.
        var parts = run.OnWindow(_ =>
        {
            using var cache = new GpuCache();
            return cache.Mesh(mesh).Parts.Select(p => (Copies: CpuCopies(p), Indexed: Indexed(p), p.VaoId, p.TriangleCount)).ToArray();
        });
        Assert.Equal(cells > 200, parts.Length > 1);
        // Splitting must neither lose nor repeat a triangle: the sum is 2 * 16² = 512 for the
        // small floor and 180000 for the large one.
        Assert.Equal(mesh.Triangles.Length / 3, parts.Sum(p => p.TriangleCount));
        Assert.All(parts, p =>
        {
            Assert.Equal(0, p.Copies);
            Assert.True(p.Indexed, "drawn indexed");
            Assert.NotEqual(0u, p.VaoId);
        });
    }

    [Fact]
    public void A_static_batch_too_big_for_one_part_draws_the_same_picture_as_its_members()
    {
        // Builds the same scene each time with only the Static flag changed, so a difference in
        // picture or draw calls comes from batching.
        Picture Draw(bool isStatic, out int drawCalls)
        {
            using var run = WindowRun.Scene(scene =>
            {
                float cell = StaticBatcher.CellSize;
                // The 0.01 offset keeps the view from being exactly vertical, where a look-at with
                // a vertical up axis has no defined roll.
                TestScenes.Camera(scene, new Vector3(cell / 2, 22, cell / 2), new Vector3(cell / 2, 0, cell / 2 + 0.01f));
                TestScenes.Light(scene, LightType.Directional, new Vector3(0, 10, -10), Vector3.Zero, 0.9f);
                var moss = new Material("moss") { Color = new Color(0.3f, 0.5f, 0.3f, 1) };
                // 20 floors of 3721 vertices in one batch cell: 74420 vertices, two parts.
                var mesh = TestScenes.Floor(3, 60);
                // Each step in z also raises the floor by 0.2, so rows that overlap do not share a
                // plane and the nearer one wins by depth.
                for (int x = 0; x < 5; x++)
                    for (int z = 0; z < 4; z++)
                        TestScenes.Prop(scene, "Patch", mesh, new Vector3(cell * (0.1f + 0.2f * x), 0.2f * z, cell * (0.12f + 0.25f * z)), moss).Static = isStatic;
            });
            var pic = run.Frame(2);
            drawCalls = run.Renderer.DrawCalls;
            return pic;
        }
        var batched = Draw(true, out int batchedCalls);
        var single = Draw(false, out int singleCalls);
        WindowRun.Save(batched, "static-batch-two-parts");
        // One call for each part of the batch, against one for each of the 5 * 4 floors drawn
        // singly.
        Assert.Equal(2, batchedCalls);
        Assert.Equal(20, singleCalls);
        int differing = 0;
        // Differences of up to 3 in a colour byte are tolerated as rounding; larger ones may touch
        // fewer than one byte in a thousand.
        for (int i = 0; i < batched.Rgba.Length; i++) if (Math.Abs(batched.Rgba[i] - single.Rgba[i]) > 3) differing++;
        Assert.True(differing < batched.Rgba.Length / 1000, $"{differing} bytes differ between batched and single draws");
        // Two black pictures would also match, so the floors must be seen to be lit.
        int lit = batched.CountBrighter(0, 0, batched.Width, batched.Height, 0.08f);
        Assert.True(lit > 20000, $"the patches are visible ({lit} lit pixels)");
    }

    [Fact]
    public void Rebuilding_the_static_batches_allocates_a_small_fraction_of_what_it_merges()
    {
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(150, 80, -40), new Vector3(150, 0, 150));
            var stone = new Material("stone");
            // Two floors of 961 vertices in each of 144 batch cells, as a level has many more batches than cores.
            var mesh = TestScenes.Floor(3, 30);
            float cell = StaticBatcher.CellSize;
            for (int x = 0; x < 12; x++)
                for (int z = 0; z < 12; z++)
                    for (int k = 0; k < 2; k++)
                        TestScenes.Prop(scene, "Slab", mesh, new Vector3(cell * (x + 0.25f + 0.5f * k), 0, cell * (z + 0.5f)), stone).Static = true;
        });
        var (allocated, merged, batches) = run.OnWindow(w =>
        {
            using var batcher = new StaticBatcher();
            // The first build bears the one-time costs, such as JIT compilation; after Clear, only
            // the second is measured.
            batcher.Update(w.RenderSettings);
            batcher.Clear();
            // This counter covers all threads of the process, so allocations made by merges on
            // worker threads are included.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            batcher.Update(w.RenderSettings);
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            // Positions, normals, UVs, colours and 16-bit indices, as sent to the GPU.
            long sent = batcher.Regions.Sum(r => r.Cells.Sum(b => b.Mesh.Parts.Sum(p => p.VertexCount * 36L + p.TriangleCount * 6L)));
            return (bytes, sent, batcher.BatchCount);
        });
        Assert.Equal(144, batches);
        // A vertex counts 36 bytes (12 + 12 + 8 + 4) and a triangle 6. A cell's 1922 vertices and
        // 3600 triangles make 90792 bytes, so 144 cells come to about 13 MB and the limit to about
        // 2.6 MB.
        Assert.True(allocated < merged / 5, $"a rebuild allocated {allocated} bytes to merge {merged}");
    }

    [Fact]
    public void Static_batches_merged_during_the_uploads_are_the_ones_merged_between_them()
    {
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(150, 80, -40), new Vector3(150, 0, 150));
            var stone = new Material("stone");
            // Rocks with lighter versions in 100 cells, fogged: full, lighter, lightest and far versions, many groups of merges.
            var mesh = TestScenes.Floor(3, 30);
            // The lighter version has 121 vertices against 961, so the versions can be told apart
            // by their counts.
            mesh.Lod = TestScenes.Floor(3, 10);
            float cell = StaticBatcher.CellSize;
            for (int x = 0; x < 10; x++)
                for (int z = 0; z < 10; z++)
                    TestScenes.Prop(scene, "Slab", mesh, new Vector3(cell * (x + 0.3f), 0.1f * x, cell * (z + 0.6f)), stone).Static = true;
            scene.World.RenderSettings.Fog = true;
            scene.World.RenderSettings.FogDensity = 0.04f;
        });
        // Describes a mesh by its bounds and the counts of each part, in order, rather than by its
        // vertex values.
        static string Shape(GpuMesh m) => $"{m.Center} {m.Radius} {string.Join('/', m.Parts.Select(p => $"{p.VertexCount}:{p.TriangleCount}"))}";
        string Build(bool ahead) => run.OnWindow(w =>
        {
            // MergeAhead is static and outlives this test, so the old value is put back even if
            // the build throws.
            bool was = StaticBatcher.MergeAhead;
            StaticBatcher.MergeAhead = ahead;
            try
            {
                using var batcher = new StaticBatcher();
                batcher.Update(w.RenderSettings);
                // Regions and cells are joined in the batcher's own order, so a changed order
                // fails the comparison too.
                return string.Join('\n', batcher.Regions.Select(r =>
                    Shape(r.Far) + " | " + string.Join(" | ", r.Cells.Select(c => $"{Shape(c.Mesh)} {Shape(c.Mid)} {Shape(c.Far)}"))));
            }
            finally { StaticBatcher.MergeAhead = was; }
        });
        string ahead = Build(true), between = Build(false);
        // Without any regions both texts would be empty and equal; a separator shows that
        // something was built.
        Assert.Contains("|", ahead);
        Assert.Equal(between, ahead);
    }

    [Theory]
    [InlineData(64, 1)]
    [InlineData(1, 0)]
    public void A_scene_load_that_left_much_garbage_is_followed_by_a_collection_that_returns_it(int garbageMegabytes, int collections)
    {
        // Passing false reads the heap size without forcing a collection, which would hide whether
        // the load made its own.
        long before = GC.GetTotalMemory(false);
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 2, -5), Vector3.Zero);
            // What generating a level's content leaves behind: small buffers held through the build (so collections
            // during it move them to the oldest generation), then dropped.
            var working = new List<byte[]>();
            // 128 buffers of 8 KB make 1 MB, so the first case holds 8192 of them, each well below
            // the large object heap's threshold.
            for (int i = 0; i < garbageMegabytes * 128; i++) working.Add(new byte[8 << 10]);
            GC.KeepAlive(working);
        });
        long after = run.OnWindow(_ => GC.GetTotalMemory(false));
        Assert.Equal(collections, run.LoadCollections);
        // The 16 MB limit is far below the 64 MB dropped, so it holds only if most of the garbage
        // was returned.
        if (collections > 0) Assert.True(after - before < 16L << 20, $"the heap grew by {(after - before) >> 20} MB over the load");
    }
}
