using System.Numerics;
using Umbrel.Engine.Maths;

namespace Umbrel.RaylibHost;

/// <summary>
/// The far version of a static batch: its vertices snapped together on a coarse grid, so a grove past the fog's
/// thick edge keeps its silhouette with a fraction of the triangles (the needles' and bark's small facets merge
/// into a few). Made beside the full batch while the level loads; drawn instead of it when the whole batch lies
/// where the fog has all but hidden it (see <see cref="StaticBatcher.FarFogDepth"/>).
/// </summary>
internal static class FarBatch
{
    /// <summary>Grid size in metres: far below what a pixel covers at that distance and in that fog.</summary>
    public const float Cell = 0.9f;
    /// <summary>Not worth a second mesh unless it keeps fewer than this share of the triangles.</summary>
    public const float MostKept = 0.7f;

    /// <summary>The far mesh of merged world-space vertices and OpenGL-wound 16-bit indices (per part), ready to upload;
    /// null when snapping saves too little.</summary>
    public static MeshUploader.Prepared? Of(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<uint> colors, ReadOnlySpan<ushort> indices, List<(int Vertex, int Vertices, int Index, int Indices)> parts,
        Scratch scratch)
    {
        scratch.Clear();
        var (clusters, pos, nor, tex, col, count, tris) = (scratch.Clusters, scratch.Pos, scratch.Nor, scratch.Tex, scratch.Col, scratch.Count, scratch.Tris);
        if (scratch.Remap.Length < positions.Length) scratch.Remap = new int[Math.Max(positions.Length, scratch.Remap.Length * 2)];
        var remap = scratch.Remap;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor(p.Z / Cell));
            if (!clusters.TryGetValue(key, out int c))
            {
                c = pos.Count;
                clusters[key] = c;
                pos.Add(Vector3.Zero); nor.Add(Vector3.Zero); count.Add(0);
                tex.Add(uv[i]);
                uint k = colors[i];
                col.Add(Color.FromBytes((byte)k, (byte)(k >> 8), (byte)(k >> 16), (byte)(k >> 24)));
            }
            pos[c] += p;
            nor[c] += normals[i];
            count[c]++;
            remap[i] = c;
        }
        foreach (var (v, _, first, n) in parts)
            for (int t = first; t + 2 < first + n; t += 3)
            {
                // Back from OpenGL's winding to the engine's, which the uploader flips again.
                int a = remap[v + indices[t]], b = remap[v + indices[t + 2]], c = remap[v + indices[t + 1]];
                if (a == b || b == c || a == c) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
            }
        if (tris.Count >= MostKept * indices.Length || tris.Count == 0) return null;
        var ps = new Vector3[pos.Count];
        var ns = new Vector3[pos.Count];
        for (int i = 0; i < ps.Length; i++)
        {
            ps[i] = pos[i] / count[i];
            ns[i] = Mathx.SafeNormalize(nor[i]);
        }
        return MeshUploader.Prepare(ps, ns, tex.ToArray(), col.ToArray(), tris.ToArray());
    }

    /// <summary>Working lists handed from batch to batch of one rebuild (see StaticBatcher's pools): made anew for each
    /// batch, the lists and the lookup grew by doubling through every batch of the level and left it all as garbage.</summary>
    internal sealed class Scratch
    {
        public readonly Dictionary<(int, int, int), int> Clusters = new();
        public readonly List<Vector3> Pos = new(), Nor = new();
        public readonly List<Vector2> Tex = new();
        public readonly List<Color> Col = new();
        public readonly List<int> Count = new(), Tris = new();
        public int[] Remap = [];

        public void Clear()
        {
            Clusters.Clear(); Pos.Clear(); Nor.Clear(); Tex.Clear(); Col.Clear(); Count.Clear(); Tris.Clear();
        }
    }
}
