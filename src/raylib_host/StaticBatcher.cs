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

    internal sealed class Batch
    {
        public Material Material = null!;
        public readonly GpuMesh Mesh = new();
    }

    private readonly List<Batch> _batches = new();
    private long _signature = long.MinValue;

    public List<Batch> Batches => _batches;
    public int BatchedRenderers { get; private set; }
    public int Rebuilds { get; private set; }

    /// <summary>Where a static mesh that cannot be drawn is reported.</summary>
    public Action<string>? Report { get; set; }

    public static bool IsBatchable(MeshRenderer r) =>
        r.Static && r.Mesh != null && !r.Material.Transparent && !r.Material.Additive;

    /// <summary>Checks the static renderers (no allocation) and rebuilds the batches when anything changed.</summary>
    public void Update(RenderSettings rs)
    {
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
        Rebuild(list);
    }

    private void Rebuild(IReadOnlyList<Renderer> list)
    {
        Rebuilds++;
        foreach (var b in _batches) b.Mesh.Unload();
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
        var prepared = new MeshUploader.Prepared[work.Count];
        Parallel.For(0, work.Count, i => prepared[i] = Merge(work[i].Members));
        for (int i = 0; i < work.Count; i++)
        {
            var batch = new Batch { Material = work[i].Material };
            MeshUploader.Upload(batch.Mesh, prepared[i]);
            _batches.Add(batch);
        }
    }

    private static MeshUploader.Prepared Merge((Mesh Mesh, Matrix4x4 World)[] members)
    {
        int verts = 0, tris = 0;
        foreach (var (mesh, _) in members) { verts += mesh.Vertices.Length; tris += mesh.Triangles.Length; }
        var pos = new Vector3[verts]; var nor = new Vector3[verts]; var uv = new Vector2[verts];
        var col = new Color[verts]; var idx = new int[tris];
        int v0 = 0, t0 = 0;
        foreach (var (m, world) in members)
        {
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var normals = m.Normals.Length == m.Vertices.Length ? m.Normals : Mesh.ComputeNormals(m.Vertices, m.Triangles);
            bool hasUv = m.UV.Length == m.Vertices.Length;
            bool hasColors = m.Colors != null && m.Colors.Length == m.Vertices.Length;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                pos[v0 + i] = Vector3.Transform(m.Vertices[i], world);
                nor[v0 + i] = Mathx.SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix));
                uv[v0 + i] = hasUv ? m.UV[i] : Vector2.Zero;
                col[v0 + i] = hasColors ? m.Colors![i] : Color.White;
            }
            for (int i = 0; i < m.Triangles.Length; i++) idx[t0 + i] = m.Triangles[i] + v0;
            v0 += m.Vertices.Length; t0 += m.Triangles.Length;
        }
        return MeshUploader.Prepare(pos, nor, uv, col, idx);
    }

    public void Dispose() => Clear();

    /// <summary>Frees the batches; the next update builds them again.</summary>
    public void Clear()
    {
        foreach (var b in _batches) b.Mesh.Unload();
        _batches.Clear();
        BatchedRenderers = 0;
        _signature = long.MinValue;
    }
}
