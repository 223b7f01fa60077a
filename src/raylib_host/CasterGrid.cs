using System.Numerics;

namespace Umbrel.RaylibHost;

/// <summary>
/// Shadow casters that do not move, filed by where they stand on the ground in square cells, so that the shadow
/// pass looks only at those near the light's cone rather than at every caster of the level each frame. Each is
/// filed by its owner's own number for it.
/// </summary>
internal sealed class CasterGrid
{
    public const float CellSize = 8f;

    private readonly Dictionary<(int X, int Z), List<int>> _cells = new();
    // The widest caster: a cell's casters reach this far past its edges.
    private float _maxRadius;

    public int Count { get; private set; }

    /// <summary>Empties the grid (its cells' lists are kept for the next filing).</summary>
    public void Clear()
    {
        foreach (var list in _cells.Values) list.Clear();
        _maxRadius = 0f;
        Count = 0;
    }

    /// <summary>Files caster <paramref name="index"/>, whose bounding sphere is given in world space.</summary>
    public void Add(int index, Vector3 center, float radius)
    {
        var key = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
        if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new List<int>();
        cell.Add(index);
        _maxRadius = MathF.Max(_maxRadius, radius);
        Count++;
    }

    /// <summary>Puts into <paramref name="into"/> (cleared first) every caster standing in a cell that overlaps the
    /// box from <paramref name="min"/> to <paramref name="max"/> on the ground, widened by the widest caster.</summary>
    public void Gather(Vector2 min, Vector2 max, List<int> into)
    {
        into.Clear();
        float pad = _maxRadius;
        int x0 = (int)MathF.Floor((min.X - pad) / CellSize), x1 = (int)MathF.Floor((max.X + pad) / CellSize);
        int z0 = (int)MathF.Floor((min.Y - pad) / CellSize), z1 = (int)MathF.Floor((max.Y + pad) / CellSize);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue((x, z), out var cell)) into.AddRange(cell);
    }
}
