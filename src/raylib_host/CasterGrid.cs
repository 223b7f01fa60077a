using System.Numerics;
using Umbrel.Engine.Rendering;

namespace Umbrel.RaylibHost;

/// <summary>
/// The batched static renderers that throw shadows, filed by where they stand in square cells, so that a frame's
/// shadow pass looks only at the few cells within the light's reach: its work stays the same however many trees
/// the level has. Built again whenever the static batches are.
/// </summary>
internal sealed class CasterGrid
{
    public const float Cell = 16f;

    /// <summary>A caster as it stood when filed: static ones do not move, or the batches and this grid are built again.</summary>
    internal readonly record struct Caster(Material Material, Mesh Mesh, Vector3 Center, float Radius, Matrix4x4 World, Vector3 Scale);

    private readonly Dictionary<(int, int), List<Caster>> _cells = new();
    // The largest caster's radius: a cell is looked in when a caster filed there could reach into the light's sphere.
    private float _largest;

    public int Count { get; private set; }

    /// <summary>Files the batchable static renderers of <paramref name="renderers"/> whose material throws shadows.</summary>
    public void Build(IReadOnlyList<Renderer> renderers)
    {
        foreach (var list in _cells.Values) list.Clear();
        _largest = 0f;
        Count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.Mesh == null || !r.IsVisible || !StaticBatcher.IsBatchable(r) || !Files(r)) continue;
            var (min, max) = r.Mesh.Bounds;
            var s = r.Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var center = r.Transform.TransformPoint((min + max) * 0.5f);
            float radius = Vector3.Distance(min, max) * 0.5f * scale;
            var key = Key(center);
            if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new List<Caster>();
            cell.Add(new Caster(r.Material, r.Mesh, center, radius, r.Transform.LocalToWorld, s));
            _largest = MathF.Max(_largest, radius);
            Count++;
        }
    }

    /// <summary>Whether a batchable static renderer throws shadows from its own mesh: its surface casts and the mesh
    /// can be drawn (a broken one is the batcher's to report).</summary>
    public static bool Files(MeshRenderer r) =>
        ShadowMap.Casts(r.Material) && MeshUploader.Problem(r.Mesh!.Vertices.Length, r.Mesh.Triangles) == null;

    /// <summary>The casters filed in cells that may hold one inside the ground box from <paramref name="min"/> to
    /// <paramref name="max"/> (x and z), into <paramref name="found"/> (cleared first; no allocation once it has room). The
    /// caller tests each against the light.</summary>
    public void Near(Vector2 min, Vector2 max, List<Caster> found)
    {
        found.Clear();
        float r = _largest;
        var (x0, z0) = Key(new Vector3(min.X - r, 0, min.Y - r));
        var (x1, z1) = Key(new Vector3(max.X + r, 0, max.Y + r));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue((x, z), out var cell)) found.AddRange(cell);
    }

    /// <summary>Most static casters drawn into one shadow map, nearest the light first (0: no limit). A denser wood puts
    /// more trunks in the beam, but the nearer ones hide the shadows of those behind them and the beam fades with
    /// distance, so the few nearest carry what shows.</summary>
    public static int MostCasters { get; set; } = 16;

    /// <summary>The static batches' <see cref="StaticBatcher.LevelScale"/>: below 1, in a wood denser than the normal
    /// forest, fewer casters are drawn, as the nearer trunks hide the shadows of more of those behind.</summary>
    public float LevelScale { get; set; } = 1f;

    private float[] _keys = new float[64];
    private Caster[] _sorted = new Caster[64];

    /// <summary>The casters inside the shadow light's cone and reach, at most <see cref="MostCasters"/> of them, nearest
    /// the light first, into <paramref name="found"/> (cleared first; no allocation once it has room).</summary>
    public void InBeam(ViewFrame frame, List<Caster> found)
    {
        frame.ShadowGroundBox(out var min, out var max);
        Near(min, max, found);
        int n = 0;
        var from = frame.Pose.Position;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!frame.CastsShadow(c.Center, c.Radius)) continue;
            if (n == _keys.Length)
            {
                Array.Resize(ref _keys, n * 2);
                Array.Resize(ref _sorted, n * 2);
            }
            _keys[n] = Vector3.DistanceSquared(c.Center, from);
            _sorted[n++] = c;
        }
        found.Clear();
        float scale = Math.Clamp(LevelScale, 0f, 1f);
        int most = MostCasters > 0 ? Math.Max(1, (int)MathF.Round(MostCasters * scale)) : 0;
        if (most > 0 && n > most) Array.Sort(_keys, _sorted, 0, n);
        int kept = most > 0 ? Math.Min(n, most) : n;
        for (int i = 0; i < kept; i++) found.Add(_sorted[i]);
        // The level's meshes must not stay reachable from here once it is gone.
        Array.Clear(_sorted, 0, n);
    }

    private static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

    public void Clear()
    {
        _cells.Clear();
        _largest = 0f;
        Count = 0;
    }
}
