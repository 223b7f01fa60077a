using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Triangles are given clockwise seen from
/// the front; normals are either given or computed flat per primitive. Colours are optional and
/// default to white, so the material colour shows through.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    /// <summary>Applied to every position and normal added from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    /// <summary>Vertex colour for vertices added from now on.</summary>
    public Color Tint { get; set; } = Color.White;

    public int VertexCount => _v.Count;
    public int TriangleCount => _t.Count / 3;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(Vector3.Transform(p, Transform));
        _n.Add(Mathx.SafeNormalize(Vector3.TransformNormal(n, Transform)));
        _uv.Add(uv);
        _c.Add(Tint);
        return _v.Count - 1;
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        int i = Vertex(p, n, uv);
        _c[i] = c;
        return i;
    }

    public void Triangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>A triangle wound so its front faces along <paramref name="towards"/> (given before <see cref="Transform"/>).</summary>
    public void TriangleFacing(int a, int b, int c, Vector3 towards)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(face, Vector3.TransformNormal(towards, Transform)) >= 0) Triangle(a, b, c); else Triangle(a, c, b);
    }

    public Vector3 Position(int i) => _v[i];

    /// <summary>A quad from four corners in clockwise order seen from the front; flat normal.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Mathx.SafeNormalize(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) n = Mathx.SafeNormalize(Vector3.Cross(c - a, d - a));
        int ia = Vertex(a, n, uvA), ib = Vertex(b, n, uvB), ic = Vertex(c, n, uvC), id = Vertex(d, n, uvD);
        Triangle(ia, ib, ic); Triangle(ia, ic, id);
    }

    /// <summary>A quad whose front faces along <paramref name="towards"/>, whatever order the corners come in.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Vector3 towards)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), towards) < 0) Quad(a, d, c, b, uvA, uvD, uvC, uvB);
        else Quad(a, b, c, d, uvA, uvB, uvC, uvD);
    }

    /// <summary>A quad with uv stretched over (0,0)..(uvScale).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvScale)
        => Quad(a, b, c, d, new Vector2(0, uvScale.Y), new Vector2(0, 0), new Vector2(uvScale.X, 0), new Vector2(uvScale.X, uvScale.Y));

    /// <summary>
    /// An axis-aligned box from its centre and size (before <see cref="Transform"/>), outward faces.
    /// UVs are projected from the box's local position in metres times <paramref name="uvPerMetre"/>,
    /// so neighbouring boxes continue the same texture without seams.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, float uvPerMetre = 1f)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int axis)
        {
            Vector2 U(Vector3 p) => axis switch
            {
                0 => new Vector2(p.Z, -p.Y) * uvPerMetre,
                1 => new Vector2(p.X, p.Z) * uvPerMetre,
                _ => new Vector2(p.X, -p.Y) * uvPerMetre,
            };
            Quad(a, b, c, d, U(a), U(b), U(c), U(d));
        }
        // Each face: bottom-left, top-left, top-right, bottom-right as seen from outside.
        Face(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), 2); // back (-z)
        Face(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), 2);     // front (+z)
        Face(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), 0); // left (-x)
        Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), 0);     // right (+x)
        Face(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), 1);     // top
        Face(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), 1); // bottom
    }

    /// <summary>
    /// A tube along a path of rings (centre, radius), smooth normals, optional caps. The path may bend;
    /// each ring is perpendicular to the local direction. UV: u around (0..uvAround), v along in metres.
    /// </summary>
    public void Tube(IReadOnlyList<Vector3> path, IReadOnlyList<float> radii, int sides, float uvAround = 1f,
        bool capStart = false, bool capEnd = false, Func<int, int, float>? radiusJitter = null)
    {
        if (path.Count < 2) return;
        var up = Vector3.UnitY;
        var dir0 = Vector3.Normalize(path[1] - path[0]);
        var side = MathF.Abs(Vector3.Dot(dir0, up)) > 0.95f ? Vector3.UnitX : up;
        var u0 = Vector3.Normalize(Vector3.Cross(side, dir0));
        int first = _v.Count;
        float vAlong = 0;
        var prevU = u0;
        for (int r = 0; r < path.Count; r++)
        {
            var dir = r == 0 ? dir0 : r == path.Count - 1 ? Vector3.Normalize(path[r] - path[r - 1])
                : Vector3.Normalize(path[r + 1] - path[r - 1]);
            // Parallel transport of the ring frame keeps the tube from twisting.
            var uAxis = Mathx.SafeNormalize(prevU - dir * Vector3.Dot(prevU, dir));
            if (uAxis == Vector3.Zero) uAxis = u0;
            prevU = uAxis;
            var wAxis = Vector3.Cross(dir, uAxis);
            if (r > 0) vAlong += Vector3.Distance(path[r], path[r - 1]);
            for (int s = 0; s <= sides; s++)
            {
                float a = s / (float)sides * MathF.Tau;
                var radial = uAxis * MathF.Cos(a) + wAxis * MathF.Sin(a);
                // The seam vertex repeats the first one so the jitter closes the ring.
                float rad = radii[r] * (radiusJitter == null ? 1f : radiusJitter(r, s == sides ? 0 : s));
                Vertex(path[r] + radial * rad, radial, new Vector2(s / (float)sides * uvAround, vAlong));
            }
        }
        int ring = sides + 1;
        for (int r = 0; r + 1 < path.Count; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = first + r * ring + s, b = a + 1, c = a + ring, d = c + 1;
                // Front faces look outwards: cross(second - first, third - first) points away from the axis.
                Triangle(a, d, c); Triangle(a, b, d);
            }
        if (capStart) Cap(first, ring, path[0], -dir0);
        if (capEnd) Cap(first + (path.Count - 1) * ring, ring, path[^1], Vector3.Normalize(path[^1] - path[^2]));
    }

    private void Cap(int ringStart, int ring, Vector3 center, Vector3 normal)
    {
        // The ring's vertices are already transformed; the centre and normal are not yet.
        var nWorld = Mathx.SafeNormalize(Vector3.TransformNormal(normal, Transform));
        int c = _v.Count;
        _v.Add(Vector3.Transform(center, Transform)); _n.Add(nWorld); _uv.Add(new Vector2(0.5f, 0.5f)); _c.Add(_c[ringStart]);
        int n = ring - 1, start = _v.Count;
        for (int i = 0; i < n; i++)
        {
            _v.Add(_v[ringStart + i]); _n.Add(nWorld); _c.Add(_c[ringStart + i]);
            float a = i / (float)n * MathF.Tau;
            _uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int i = 0; i < n; i++)
        {
            int a = start + i, b = start + (i + 1) % n;
            var face = Vector3.Cross(_v[a] - _v[c], _v[b] - _v[c]);
            if (Vector3.Dot(face, nWorld) >= 0) Triangle(c, a, b); else Triangle(c, b, a);
        }
    }

    /// <summary>Adds every vertex and triangle of another builder (already in its own space).</summary>
    public void Append(MeshBuilder other)
    {
        int offset = _v.Count;
        for (int i = 0; i < other._v.Count; i++)
        {
            _v.Add(Vector3.Transform(other._v[i], Transform));
            _n.Add(Mathx.SafeNormalize(Vector3.TransformNormal(other._n[i], Transform)));
            _uv.Add(other._uv[i]); _c.Add(other._c[i]);
        }
        foreach (var t in other._t) _t.Add(t + offset);
    }

    /// <summary>Flips every triangle's winding and normal (to see a shape from inside).</summary>
    public void FlipFrom(int firstVertex, int firstTriangleIndex)
    {
        for (int i = firstVertex; i < _n.Count; i++) _n[i] = -_n[i];
        for (int i = firstTriangleIndex; i + 2 < _t.Count; i += 3) (_t[i + 1], _t[i + 2]) = (_t[i + 2], _t[i + 1]);
    }

    public int TriangleIndexCount => _t.Count;

    public Mesh Build(string name, bool withColors = false)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            UV = _uv.ToArray(),
            Triangles = _t.ToArray(),
            Colors = withColors ? _c.ToArray() : null,
        };
        mesh.Apply();
        return mesh;
    }
}
