using System.Numerics;
using Umbrel.Engine.Maths;

namespace Umbrel.Engine.Rendering;

/// <summary>A triangle mesh built in code; the host uploads it when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>Texture coordinates; (0, 0) is the top left of the picture (its first row), (1, 1) its bottom right.</summary>
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? Colors { get; set; }
    /// <summary>Three indices per triangle, clockwise seen from the front (x right, y up, z forward).</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public int Version { get; private set; }

    /// <summary>
    /// A lighter stand-in of this mesh for when it is seen from afar (fewer sides, no twigs), itself with a lighter
    /// one for the fog's edge; the renderer picks by distance. Null: this mesh is drawn at every distance.
    /// </summary>
    public Mesh? Lod { get; set; }

    /// <summary>
    /// The surface this version is drawn with in place of its renderer's, when a stand-in needs one of its own (crossed
    /// cards that take their outline from a texture's alpha). Null: the renderer's material. Static batches honour it
    /// on the lightest version.
    /// </summary>
    public Material? LevelMaterial { get; set; }

    /// <summary>Marks the data changed so the host uploads it again.</summary>
    public void Apply()
    {
        Version++;
        Interlocked.Increment(ref _applied);
    }

    private static int _applied;

    /// <summary>Applies of any mesh so far: the host rebuilds its static batches only after one (or a static renderer's change).</summary>
    public static int AppliedCount => Volatile.Read(ref _applied);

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
        Normals = ComputeNormals(Vertices, Triangles);
        Apply();
    }

    /// <summary>Smooth vertex normals: each vertex gets the area-weighted mean of its triangles' faces.</summary>
    public static Vector3[] ComputeNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Clockwise winding seen from the front in a left-handed frame.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.SafeNormalize(n[i]);
        return n;
    }
}
