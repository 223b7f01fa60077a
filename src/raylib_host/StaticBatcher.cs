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
    public const float CellSize = 24f;
    /// <summary>A batch lying wholly where the fog leaves about 6 % of what is behind it (40 m in the forest) is drawn from
    /// its far version: fog depth (distance × density) of this much. Without fog no batch gets one.</summary>
    public const float FarFogDepth = 1.68f;
    /// <summary>Whether far versions are drawn at all (the benchmark compares with and without).</summary>
    public static bool FarBatches { get; set; } = true;

    internal sealed class Batch
    {
        public Material Material = null!;
        public readonly GpuMesh Mesh = new();
        /// <summary>The far version (see <see cref="FarBatch"/>); no parts when the batch has none.</summary>
        public readonly GpuMesh Far = new();

        /// <summary>The mesh to draw seen from <paramref name="eye"/>, with the far version past <paramref name="farDistance"/>.</summary>
        public GpuMesh MeshFor(Vector3 eye, float farDistance) =>
            FarBatches && Far.Parts.Count > 0 && Vector3.Distance(eye, Mesh.Center) - Mesh.Radius > farDistance ? Far : Mesh;

        public void Unload()
        {
            Mesh.Unload();
            Far.Unload();
        }
    }

    private readonly List<Batch> _batches = new();
    private long _signature = long.MinValue;
    private int _seenStatics = int.MinValue, _seenMeshes = int.MinValue;
    private RenderSettings? _seenSettings;

    public List<Batch> Batches => _batches;
    public int BatchedRenderers { get; private set; }
    public int Rebuilds { get; private set; }

    /// <summary>Where a static mesh that cannot be drawn is reported.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>Opaque static renderers; a mesh too big for one part of a batch is drawn on its own.</summary>
    public static bool IsBatchable(MeshRenderer r) =>
        r.Static && r.Mesh != null && !r.Material.Transparent && !r.Material.Additive && r.Mesh.Vertices.Length <= MeshUploader.MaxVertices;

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
        foreach (var b in _batches) b.Unload();
        _batches.Clear();
        var groups = new Dictionary<(Material, int, int), List<MeshRenderer>>();
        int count = 0;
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
            var key = (r.Material, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!groups.TryGetValue(key, out var g)) groups[key] = g = new List<MeshRenderer>();
            g.Add(r);
            count++;
        }
        BatchedRenderers = count;
        var work = new List<(Material Material, (Mesh Mesh, Matrix4x4 World)[] Members)>();
        foreach (var (key, members) in groups)
        {
            var m = new (Mesh, Matrix4x4)[members.Count];
            for (int i = 0; i < m.Length; i++) m[i] = (members[i].Mesh!, members[i].Transform.LocalToWorld);
            work.Add((key.Item1, m));
        }
        // Merging is arithmetic on the members' copies, so the cores share it; only the uploads need the GL thread.
        // A few batches at a time, in pooled buffers handed back once uploaded: a whole level's merged copies at
        // once were some 80 MB of garbage, which nothing collects while the level plays without allocating. The
        // pools are this rebuild's own, so nothing of them stays once the rebuild's garbage is collected; eight at
        // a time keeps them small on any machine and the merge about as fast as with more.
        int width = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var merged = new Merged?[Math.Min(width, work.Count)];
        var pools = new Pools();
        for (int start = 0; start < work.Count; start += width)
        {
            int n = Math.Min(width, work.Count - start);
            try
            {
                Parallel.For(0, n, i => merged[i] = Merge(work[start + i].Members, pools, far));
                for (int i = 0; i < n; i++)
                {
                    var batch = new Batch { Material = work[start + i].Material };
                    merged[i]!.UploadTo(batch);
                    _batches.Add(batch);
                }
            }
            finally
            {
                for (int i = 0; i < n; i++) { merged[i]?.Return(); merged[i] = null; }
            }
        }
    }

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
        public Vector3 Center;
        public float Radius;
        public MeshUploader.Prepared? Far;

        private Pools _pools = null!;

        public static Merged Rent(Pools pools, int vertices, int indices) => new()
        {
            _pools = pools,
            Positions = pools.Vectors.Rent(vertices), Normals = pools.Vectors.Rent(vertices),
            Uv = pools.Uv.Rent(vertices), Colors = pools.Colors.Rent(vertices), Indices = pools.Indices.Rent(indices),
        };

        public void UploadTo(Batch batch)
        {
            var into = batch.Mesh;
            into.Unload();
            if (Far != null) MeshUploader.Upload(batch.Far, Far);
            into.Center = Center;
            into.Radius = Radius;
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

    private static Merged Merge((Mesh Mesh, Matrix4x4 World)[] members, Pools pools, bool far)
    {
        int verts = 0, indices = 0;
        foreach (var (mesh, _) in members) { verts += mesh.Vertices.Length; indices += mesh.Triangles.Length / 3 * 3; }
        var merged = Merged.Rent(pools, verts, indices);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int v0 = 0, i0 = 0, partVertex = 0, partIndex = 0;
        foreach (var (m, world) in members)
        {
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
        if (far)
        {
            var scratch = pools.Far.TryTake(out var s) ? s : new FarBatch.Scratch();
            merged.Far = FarBatch.Of(merged.Positions.AsSpan(0, v0), merged.Normals.AsSpan(0, v0), merged.Uv.AsSpan(0, v0),
                merged.Colors.AsSpan(0, v0), merged.Indices.AsSpan(0, i0), merged.Parts, scratch);
            pools.Far.Add(scratch);
        }
        return merged;
    }

    public void Dispose() => Clear();

    /// <summary>Frees the batches; the next update builds them again.</summary>
    public void Clear()
    {
        foreach (var b in _batches) b.Unload();
        _batches.Clear();
        BatchedRenderers = 0;
        _signature = long.MinValue;
        _seenStatics = _seenMeshes = int.MinValue;
        _seenSettings = null;
    }
}
