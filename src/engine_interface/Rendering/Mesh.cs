using System.Numerics;

namespace Umbrel.Engine;

/// <summary>A triangle mesh built in code; the host uploads it when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? Colors { get; set; }
    /// <summary>Three indices per triangle, clockwise seen from the front (x right, y up, z forward).</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public int Version { get; private set; }

    /// <summary>Marks the data changed so the host uploads it again.</summary>
    public void Apply() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // Clockwise winding seen from the front in a left-handed frame.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.SafeNormalize(n[i]);
        Normals = n;
        Apply();
    }
}
