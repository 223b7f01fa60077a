using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.RaylibHost;

/// <summary>
/// Merges the opaque renderers marked static into a few world-space meshes per material, cut into
/// cells so that whole groves can be culled at once. Hundreds of trees become a handful of draws.
/// The batches are rebuilt when a static renderer appears, goes, moves, changes mesh or is switched.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Side of the cells the batches are culled and picked a level of detail by, in metres.</summary>
    public static float CellSize { get; set; } = 12f;
    /// <summary>Cells a side of a region, whose far versions are merged into one draw.</summary>
    public const int RegionCells = 4;
    /// <summary>A batch lying wholly where the fog leaves about 6 % of what is behind it (40 m in the forest) is drawn from
    /// its far version: fog depth (distance × density) of this much. Without fog no batch gets one.</summary>
    public const float FarFogDepth = 1.68f;
    /// <summary>Past this fog depth (about 14 m in the forest's fog, which leaves 84 % there) a batch is drawn from its
    /// members' lighter meshes: a pine's crown without its underside and its trunk on fewer sides, which a picture of
    /// pines at 12 m looking up at them hardly shows (under half a percent of pixels differ by more than 8 of 255).</summary>
    public const float MidFogDepth = 0.42f;
    /// <summary>Whether far versions are drawn at all (the benchmark compares with and without).</summary>
    public static bool FarBatches { get; set; } = true;
    /// <summary>Whether the members' lighter meshes are drawn with distance (the benchmark compares with and without).</summary>
    public static bool Lods { get; set; } = true;

    internal sealed class Batch
    {
        public Material Material = null!;
        public readonly GpuMesh Mesh = new();
        /// <summary>The members' lighter meshes, and their lightest; no parts when no member has one.</summary>
        public readonly GpuMesh Mid = new(), Far = new();

        /// <summary>The mesh to draw when its nearest point is <paramref name="distance"/> away.</summary>
        public GpuMesh MeshFor(float distance, float midDistance, float farDistance)
        {
            if (!FarBatches || !Lods) return Mesh;
            if (distance > farDistance && Far.Parts.Count > 0) return Far;
            return distance > midDistance && Mid.Parts.Count > 0 ? Mid : Mesh;
        }

        public void Unload()
        {
            Mesh.Unload();
            Mid.Unload();
            Far.Unload();
        }
    }

    /// <summary>The cells of one material in a square of <see cref="RegionCells"/> a side, with one far version of them all
    /// (see <see cref="FarBatch"/>), drawn instead of them when the whole region lies in the fog's thick edge.</summary>
    internal sealed class Region
    {
        public Material Material = null!;
        /// <summary>What the cells' lightest versions and the far version are drawn with: the material of the members'
        /// lightest meshes where they have one of their own (see <see cref="Mesh.LevelMaterial"/>), else the cells'.</summary>
        public Material FarMaterial = null!;
        public readonly List<Batch> Cells = new();
        public readonly GpuMesh Far = new();
        public Vector3 Center, Min, Max;
        public float Radius;

        public void Unload()
        {
            foreach (var c in Cells) c.Unload();
            Far.Unload();
        }
    }

    private readonly List<Region> _regions = new();
    private long _signature = long.MinValue;
    private int _seenStatics = int.MinValue, _seenMeshes = int.MinValue;
    private RenderSettings? _seenSettings;

    public List<Region> Regions => _regions;
    public int BatchCount { get; private set; }
    public int BatchedRenderers { get; private set; }
    public int Rebuilds { get; private set; }

    /// <summary>Where the last rebuild's time went: grouping, merging and uploading (ticks).</summary>
    public (long Group, long Merge, long Upload) LastRebuildTicks { get; private set; }

    /// <summary>Where a static mesh that cannot be drawn is reported.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>Opaque static renderers; a mesh too big for one part of a batch is drawn on its own.</summary>
    public static bool IsBatchable(MeshRenderer r) =>
        r.Static && r.Mesh != null && !r.Material.Transparent && !r.Material.Additive && r.Mesh.Vertices.Length <= MeshUploader.MaxVertices;

    /// <summary>One draw the view needs: a cell's (or a region's) mesh at the level of detail its distance calls for.</summary>
    internal readonly record struct Pick(GpuMesh Mesh, Material Material, Vector3 Center, float Distance);

    /// <summary>Whether the picks are drawn nearest first, so the nearer trees' depth spares the shading of what they hide.</summary>
    public static bool NearestFirst { get; set; } = true;

    // A comparison delegate made once: sorting through a comparer object would make a new delegate each frame.
    private static readonly Comparison<Pick> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// What of the batches the view shows, into <paramref name="picks"/> (cleared first; no allocation once it has room):
    /// regions wholly in the fog's thick edge as their one far version, the cells of the others that are in view and
    /// nearer than the fog's cull distance, each full, lighter or lightest by the distance of its nearest point.
    /// </summary>
    public void Choose(ViewFrame frame, List<Pick> picks)
    {
        picks.Clear();
        Array.Clear(LevelTriangles);
        var eye = frame.Pose.Position;
        // Only the fog's edge comes nearer in a denser wood: nearer, the lighter meshes would show in the flashlight's beam.
        float mid = frame.MidDistance, far = MathF.Max(mid, frame.FarDistance * LevelScale);
        for (int i = 0; i < _regions.Count; i++)
        {
            var r = _regions[i];
            if (!frame.Visible(r.Min, r.Max)) continue;
            float d = ViewFrame.Distance(eye, r.Min, r.Max);
            if (FarBatches && d > far && r.Far.Parts.Count > 0)
            {
                picks.Add(new Pick(r.Far, r.FarMaterial, r.Center, d));
                LevelTriangles[3] += Triangles(r.Far);
                continue;
            }
            var cells = r.Cells;
            for (int k = 0; k < cells.Count; k++)
            {
                var c = cells[k];
                if (!frame.Visible(c.Mesh.Min, c.Mesh.Max)) continue;
                float dc = ViewFrame.Distance(eye, c.Mesh.Min, c.Mesh.Max);
                var mesh = c.MeshFor(dc, mid, far);
                picks.Add(new Pick(mesh, ReferenceEquals(mesh, c.Far) ? r.FarMaterial : r.Material, c.Mesh.Center, dc));
                LevelTriangles[ReferenceEquals(mesh, c.Mesh) ? 0 : ReferenceEquals(mesh, c.Mid) ? 1 : 2] += Triangles(mesh);
            }
        }
        if (NearestFirst) picks.Sort(ByDistance);
    }

    /// <summary>Triangles the last <see cref="Choose"/> picked: full cells, lighter, lightest, and far regions.</summary>
    public int[] LevelTriangles { get; } = new int[4];

    private static int Triangles(GpuMesh mesh)
    {
        int n = 0;
        for (int i = 0; i < mesh.Parts.Count; i++) n += mesh.Parts[i].TriangleCount;
        return n;
    }

    /// <summary>Checks the static renderers (no allocation) and rebuilds the batches when anything changed. Nothing is
    /// looked at while no renderer came or went, no static one changed or moved and no mesh was applied.</summary>
    public void Update(RenderSettings rs)
    {
        int meshes = Mesh.AppliedCount;
        if (ReferenceEquals(rs, _seenSettings) && rs.StaticVersion == _seenStatics && meshes == _seenMeshes) return;
        _seenSettings = rs;
        _seenStatics = rs.StaticVersion;
        _seenMeshes = meshes;
        // Only the static renderers, in order and by identity: a moving renderer that comes or goes (a page
        // taken, a flash) must not rebuild every batch, which costs tens of megabytes and a long stall.
        long sig = 17;
        var list = rs.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.Static) continue;
            long h = r.IsVisible && r.Mesh != null
                ? r.Transform.Version * 7L + r.Mesh.Version * 131L + RuntimeHelpers.GetHashCode(r.Material) + (IsBatchable(r) ? 3 : 5)
                : 1;
            sig = sig * 31 + h + RuntimeHelpers.GetHashCode(r);
        }
        if (sig == _signature) return;
        _signature = sig;
        // Far versions only where fog hides the difference; they cost load-time work and memory.
        Rebuild(list, rs.Fog && rs.FogDensity > 0);
    }

    private void Rebuild(IReadOnlyList<Renderer> list, bool far)
    {
        Rebuilds++;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), mergeTicks = 0, uploadTicks = 0;
        foreach (var r in _regions) r.Unload();
        _regions.Clear();
        BatchCount = 0;
        var cells = new Dictionary<(Material, Material, int, int), List<MeshRenderer>>();
        int count = 0;
        float size = Math.Clamp(CellSize, 4f, 256f);
        foreach (var rr in list)
        {
            if (rr is not MeshRenderer r || !IsBatchable(r) || !r.IsVisible || r.Mesh!.Vertices.Length == 0) continue;
            if (MeshUploader.Problem(r.Mesh.Vertices.Length, r.Mesh.Triangles) is { } problem)
            {
                Report?.Invoke($"Mesh '{r.Mesh.Name}' cannot be drawn: {problem}");
                continue;
            }
            // Cells by where the geometry is, not where its object stands (terrain chunks share one origin).
            var (min, max) = r.Mesh.Bounds;
            var p = r.Transform.TransformPoint((min + max) * 0.5f);
            // Members whose lightest versions wear different surfaces cannot share a cell's lightest merge.
            var key = (r.Material, FarMaterialOf(r), (int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size));
            if (!cells.TryGetValue(key, out var g)) cells[key] = g = new List<MeshRenderer>();
            g.Add(r);
            count++;
        }
        BatchedRenderers = count;
        SightDistance = MeasureSight(cells, size);
        // Each cell's full, lighter and lightest merge, and each region's far version: all arithmetic on the members'
        // copies, so the cores share it; only the uploads need the GL thread.
        var regions = new Dictionary<(Material, Material, int, int), (Region Region, List<(Mesh, Matrix4x4)> Members)>();
        var work = new List<Job>();
        foreach (var (key, members) in cells)
        {
            var rkey = (key.Item1, key.Item2, FloorDiv(key.Item3, RegionCells), FloorDiv(key.Item4, RegionCells));
            if (!regions.TryGetValue(rkey, out var region))
            {
                regions[rkey] = region = (new Region { Material = key.Item1, FarMaterial = key.Item2 }, new List<(Mesh, Matrix4x4)>());
                _regions.Add(region.Region);
            }
            var m = new (Mesh, Matrix4x4)[members.Count];
            bool lighter = false;
            for (int i = 0; i < m.Length; i++)
            {
                m[i] = (members[i].Mesh!, members[i].Transform.LocalToWorld);
                lighter |= members[i].Mesh!.Lod != null;
            }
            region.Members.AddRange(m);
            var batch = new Batch { Material = key.Item1 };
            region.Region.Cells.Add(batch);
            BatchCount++;
            work.Add(new Job(m, 0, false, batch.Mesh));
            if (lighter)
            {
                work.Add(new Job(m, 1, false, batch.Mid));
                work.Add(new Job(m, 2, false, batch.Far));
            }
        }
        if (far)
            foreach (var (region, members) in regions.Values)
                work.Add(new Job(members.ToArray(), 2, true, region.Far));
        // A few merges at a time, in pooled buffers handed back once uploaded: a whole level's merged copies at
        // once were some 80 MB of garbage, which nothing collects while the level plays without allocating. The
        // pools are this rebuild's own, so nothing of them stays once the rebuild's garbage is collected; eight at
        // a time (two such groups in flight) keeps them small on any machine and the merge about as fast as with more.
        int width = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var pools = new Pools();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        // While this thread uploads one group, the workers merge the next: the uploads need the GL thread, the merges
        // only the members' copies, so each hides most of the other. Two groups in flight at most.
        Merged?[]? current = null;
        Task<Merged?[]>? ahead = null;
        try
        {
            long a = System.Diagnostics.Stopwatch.GetTimestamp();
            current = MergeGroup(work, 0, width, pools);
            mergeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - a;
            for (int start = 0; start < work.Count; start += width)
            {
                int next = start + width;
                if (MergeAhead && next < work.Count) ahead = Task.Run(() => MergeGroup(work, next, width, pools));
                long b = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < current.Length; i++) current[i]!.UploadTo(work[start + i].Into);
                long c = System.Diagnostics.Stopwatch.GetTimestamp();
                uploadTicks += c - b;
                ReturnAll(current);
                current = null;
                if (next >= work.Count) break;
                // Without merging ahead (to compare), the next group is merged only now.
                current = ahead != null ? ahead.GetAwaiter().GetResult() : MergeGroup(work, next, width, pools);
                ahead = null;
                mergeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - c;
            }
        }
        finally
        {
            if (current != null) ReturnAll(current);
            // A merge still running after a failed upload hands its buffers back once done.
            if (ahead != null)
            {
                try { ahead.Wait(); }
                catch (AggregateException) { } // the upload's own failure is the one that matters
                if (ahead.IsCompletedSuccessfully) ReturnAll(ahead.Result);
            }
        }
        foreach (var r in _regions)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var c in r.Cells)
            {
                min = Vector3.Min(min, c.Mesh.Min);
                max = Vector3.Max(max, c.Mesh.Max);
            }
            r.Center = (min + max) * 0.5f;
            r.Radius = Vector3.Distance(min, max) * 0.5f;
            (r.Min, r.Max) = (min, max);
        }
        LastRebuildTicks = (t1 - t0, mergeTicks, uploadTicks);
    }

    /// <summary>The material <paramref name="r"/>'s lightest version is drawn with.</summary>
    public static Material FarMaterialOf(MeshRenderer r) => AtLevel(r.Mesh!, 2).LevelMaterial ?? r.Material;

    /// <summary>The sight distance below which the levels come nearer: the forest the fog's distances were judged in
    /// measures about 18 m.</summary>
    public const float NormalSight = 17f;

    /// <summary>Whether the levels come nearer in a denser wood (the benchmark compares with and without).</summary>
    public static bool DenseLevels { get; set; } = true;

    /// <summary>
    /// What the fog's distance for the lightest level is multiplied by, 1 in the normal forest. Where the trees stand
    /// closer, the nearer ones hide more of those behind: the share of a tree at distance d that no tree in front hides
    /// goes as exp(−d / sight distance), so the lightest level comes nearer with the sight distance and starts where as
    /// much of a tree shows past the others as at the normal forest's distance.
    /// </summary>
    public float LevelScale => DenseLevels && SightDistance < NormalSight ? SightDistance / NormalSight : 1f;

    /// <summary>How far one sees through the wood on average before a tree stands in the way, in metres: the wooded
    /// ground's area over the summed widths of the members that have lighter versions (trees), the mean free path of a
    /// sight line. Infinite without such members.</summary>
    public float SightDistance { get; private set; } = float.PositiveInfinity;

    private static float MeasureSight(Dictionary<(Material, Material, int, int), List<MeshRenderer>> cells, float size)
    {
        var wooded = new HashSet<(int, int)>();
        double widths = 0;
        foreach (var (key, members) in cells)
            foreach (var r in members)
            {
                if (r.Mesh!.Lod == null) continue;
                var (min, max) = r.Mesh.Bounds;
                var s = r.Transform.LossyScale;
                widths += ((max.X - min.X) * MathF.Abs(s.X) + (max.Z - min.Z) * MathF.Abs(s.Z)) * 0.5f;
                wooded.Add((key.Item3, key.Item4));
            }
        return widths > 0 ? (float)(wooded.Count * size * size / widths) : float.PositiveInfinity;
    }

    /// <summary>Whether the next merges run while the last ones upload (the benchmark compares with and without).</summary>
    public static bool MergeAhead { get; set; } = true;

    /// <summary>Up to <paramref name="width"/> of the jobs from <paramref name="start"/>, merged at once.</summary>
    private static Merged?[] MergeGroup(List<Job> work, int start, int width, Pools pools)
    {
        var merged = new Merged?[Math.Min(width, work.Count - start)];
        try
        {
            Parallel.For(0, merged.Length, i => merged[i] = Merge(work[start + i], pools));
        }
        catch
        {
            ReturnAll(merged);
            throw;
        }
        return merged;
    }

    private static void ReturnAll(Merged?[] merged)
    {
        for (int i = 0; i < merged.Length; i++) { merged[i]?.Return(); merged[i] = null; }
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : (a - b + 1) / b;

    /// <summary>One merge: the members' meshes at a level of detail (0 full, 1 lighter, 2 lightest; a member with fewer
    /// levels gives its lightest), snapped into a far version when <paramref name="Snap"/>, for <paramref name="Into"/>.</summary>
    private sealed record Job((Mesh Mesh, Matrix4x4 World)[] Members, int Level, bool Snap, GpuMesh Into);

    private sealed class Pools
    {
        public readonly ArrayPool<Vector3> Vectors = ArrayPool<Vector3>.Create();
        public readonly ArrayPool<Vector2> Uv = ArrayPool<Vector2>.Create();
        public readonly ArrayPool<uint> Colors = ArrayPool<uint>.Create();
        public readonly ArrayPool<ushort> Indices = ArrayPool<ushort>.Create();
        public readonly System.Collections.Concurrent.ConcurrentBag<FarBatch.Scratch> Far = new();
    }

    /// <summary>One batch's merged vertices in world space, ready for the GPU (OpenGL winding, 16-bit indices), in
    /// rented arrays; cut into parts of at most 65535 vertices between members.</summary>
    private sealed class Merged
    {
        public Vector3[] Positions = null!, Normals = null!;
        public Vector2[] Uv = null!;
        public uint[] Colors = null!;
        public ushort[] Indices = null!;
        public readonly List<(int Vertex, int Vertices, int Index, int Indices)> Parts = new();
        public Vector3 Center, Min, Max;
        public float Radius;
        /// <summary>The snapped far version to upload instead of the merge.</summary>
        public MeshUploader.Prepared? Far;
        /// <summary>Nothing worth uploading (a far version that would save too little).</summary>
        public bool Skip;

        private Pools _pools = null!;

        public static Merged Rent(Pools pools, int vertices, int indices) => new()
        {
            _pools = pools,
            Positions = pools.Vectors.Rent(vertices), Normals = pools.Vectors.Rent(vertices),
            Uv = pools.Uv.Rent(vertices), Colors = pools.Colors.Rent(vertices), Indices = pools.Indices.Rent(indices),
        };

        public void UploadTo(GpuMesh into)
        {
            into.Unload();
            if (Skip) return;
            if (Far != null)
            {
                MeshUploader.Upload(into, Far);
                return;
            }
            into.Center = Center;
            into.Radius = Radius;
            into.Min = Min;
            into.Max = Max;
            foreach (var (v, nv, i, ni) in Parts)
                into.Parts.Add(RaylibNative.UploadMesh(Positions.AsSpan(v, nv), Normals.AsSpan(v, nv), Uv.AsSpan(v, nv),
                    Colors.AsSpan(v, nv), Indices.AsSpan(i, ni)));
        }

        public void Return()
        {
            _pools.Vectors.Return(Positions);
            _pools.Vectors.Return(Normals);
            _pools.Uv.Return(Uv);
            _pools.Colors.Return(Colors);
            _pools.Indices.Return(Indices);
        }
    }

    private static Merged Merge(Job job, Pools pools)
    {
        var members = job.Members;
        int level = job.Level;
        int verts = 0, indices = 0;
        foreach (var (full, _) in members)
        {
            var mesh = AtLevel(full, level);
            verts += mesh.Vertices.Length;
            indices += mesh.Triangles.Length / 3 * 3;
        }
        var merged = Merged.Rent(pools, verts, indices);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int v0 = 0, i0 = 0, partVertex = 0, partIndex = 0;
        bool lighter = false;
        foreach (var (full, world) in members)
        {
            var m = AtLevel(full, level);
            lighter |= !ReferenceEquals(m, full);
            int n = m.Vertices.Length;
            if (v0 - partVertex + n > MeshUploader.MaxVertices)
            {
                merged.Parts.Add((partVertex, v0 - partVertex, partIndex, i0 - partIndex));
                partVertex = v0;
                partIndex = i0;
            }
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var normals = m.Normals.Length == n ? m.Normals : Mesh.ComputeNormals(m.Vertices, m.Triangles);
            bool hasUv = m.UV.Length == n;
            bool hasColors = m.Colors != null && m.Colors.Length == n;
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(m.Vertices[i], world);
                merged.Positions[v0 + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                merged.Normals[v0 + i] = Mathx.SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix));
                merged.Uv[v0 + i] = hasUv ? m.UV[i] : Vector2.Zero;
                merged.Colors[v0 + i] = hasColors ? MeshUploader.Pack(m.Colors![i]) : 0xFFFFFFFFu;
            }
            // Flipped to OpenGL's counter-clockwise front faces, numbered within the part.
            var tri = m.Triangles;
            int rebase = v0 - partVertex, count = tri.Length / 3 * 3;
            for (int t = 0; t < count; t += 3)
            {
                merged.Indices[i0 + t] = (ushort)(tri[t] + rebase);
                merged.Indices[i0 + t + 1] = (ushort)(tri[t + 2] + rebase);
                merged.Indices[i0 + t + 2] = (ushort)(tri[t + 1] + rebase);
            }
            v0 += n;
            i0 += count;
        }
        if (i0 > partIndex) merged.Parts.Add((partVertex, v0 - partVertex, partIndex, i0 - partIndex));
        merged.Center = (min + max) * 0.5f;
        merged.Radius = Vector3.Distance(min, max) * 0.5f;
        (merged.Min, merged.Max) = (min, max);
        if (job.Snap)
        {
            var scratch = pools.Far.TryTake(out var s) ? s : new FarBatch.Scratch();
            merged.Far = FarBatch.Of(merged.Positions.AsSpan(0, v0), merged.Normals.AsSpan(0, v0), merged.Uv.AsSpan(0, v0),
                merged.Colors.AsSpan(0, v0), merged.Indices.AsSpan(0, i0), merged.Parts, scratch);
            pools.Far.Add(scratch);
            // Lighter meshes alone are a far version too; without either the cells are drawn as they are.
            merged.Skip = merged.Far == null && !lighter;
        }
        return merged;
    }

    /// <summary>The mesh <paramref name="level"/> steps down its lighter versions, or the lightest it has.</summary>
    public static Mesh AtLevel(Mesh mesh, int level)
    {
        for (int i = 0; i < level && mesh.Lod != null; i++) mesh = mesh.Lod;
        return mesh;
    }

    public void Dispose() => Clear();

    /// <summary>Frees the batches; the next update builds them again.</summary>
    public void Clear()
    {
        foreach (var r in _regions) r.Unload();
        _regions.Clear();
        BatchedRenderers = 0;
        BatchCount = 0;
        _signature = long.MinValue;
        _seenStatics = _seenMeshes = int.MinValue;
        _seenSettings = null;
    }
}
