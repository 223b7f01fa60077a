using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// A terrain collider's height field, split into square tiles of triangles. All of them are made when the
/// collider is placed (at load), so no tile is made while the level plays: a tile made in play allocated
/// some 190 KB, and the library's tree doubled its arrays on the large-object heap as tiles came in. A tile
/// is still made on demand if something asks for one that is missing. Rays test the height field directly.
/// </summary>
internal sealed class TerrainTiles
{
    public const int TileCells = 16;
    private const float EdgeTolerance = 1e-5f;

    private readonly JVector[] _vertices; // in the body's frame
    private readonly bool[] _built;
    private readonly int _nx, _nz, _tilesX, _tilesZ;
    private readonly Vector3 _scale, _offset;
    private readonly float _cellX, _cellZ;

    public TerrainTiles(HeightField field, Transform t, Vector3 offset, Vector3 framePosition, Quaternion frameRotation)
    {
        _nx = field.SamplesX;
        _nz = field.SamplesZ;
        _cellX = field.CellX;
        _cellZ = field.CellZ;
        _offset = offset;
        // The frame turns with the transform, so in it a sample sits at scale × (grid point + offset).
        _scale = t.LossyScale;
        var inv = Quaternion.Inverse(frameRotation);
        _vertices = new JVector[_nx * _nz];
        for (int z = 0; z < _nz; z++)
            for (int x = 0; x < _nx; x++)
            {
                var v = new Vector3(x * _cellX, field[x, z], z * _cellZ) + offset;
                _vertices[z * _nx + x] = Vector3.Transform(t.TransformPoint(v) - framePosition, inv).J();
            }
        _tilesX = (_nx - 2) / TileCells + 1;
        _tilesZ = (_nz - 2) / TileCells + 1;
        _built = new bool[_tilesX * _tilesZ];
    }

    /// <summary>The tiles of a field at the world's origin, unturned and unscaled (as a level's terrain lies).</summary>
    public TerrainTiles(HeightField field)
    {
        _nx = field.SamplesX;
        _nz = field.SamplesZ;
        _cellX = field.CellX;
        _cellZ = field.CellZ;
        _scale = Vector3.One;
        _vertices = OriginVertices(field);
        _tilesX = (_nx - 2) / TileCells + 1;
        _tilesZ = (_nz - 2) / TileCells + 1;
        _built = new bool[_tilesX * _tilesZ];
    }

    private static JVector[] OriginVertices(HeightField field)
    {
        int nx = field.SamplesX, nz = field.SamplesZ;
        var vertices = new JVector[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                vertices[z * nx + x] = new Vector3(x * field.CellX, field[x, z], z * field.CellZ).J();
        return vertices;
    }

    /// <summary>Whether two tilings have the same vertices in their body's frame, bit for bit (and so the same triangles).</summary>
    public bool SameField(TerrainTiles other) =>
        _nx == other._nx && _nz == other._nz &&
        MemoryMarshal.AsBytes(_vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other._vertices.AsSpan()));

    /// <summary>Whether every tile's triangles are made (all at once by a load, or taken from a tiling made ahead).</summary>
    public bool AllBuilt { get; private set; }

    /// <summary>Takes as its own the triangles (and their cast tree) another tiling of the same field made.</summary>
    public void Adopt(ColliderProxy owner, TerrainTiles made, List<RigidBodyShape> shapes)
    {
        Array.Fill(_built, true);
        AllBuilt = true;
        MeshesReused = true;
        _castTree = made._castTree;
        for (int i = 0; i < shapes.Count; i++) ((ColliderTriangle)shapes[i]).Owner = owner;
    }

    private StaticTree? _castTree;

    /// <summary>The casts' tree over every triangle of the field, once all are made and on their body (their world
    /// boxes set): a tree of its own, so the level's other statics rebuild theirs without regrouping the terrain's.</summary>
    public StaticTree? CastTree(List<RigidBodyShape> shapes)
    {
        if (_castTree != null || !AllBuilt) return _castTree;
        var tree = new StaticTree();
        for (int i = 0; i < shapes.Count; i++) tree.Add(shapes[i]);
        tree.Build();
        return _castTree = tree;
    }

    /// <summary>Triangles of the whole field, had every tile been made: what the lookups are sized for at load.</summary>
    public int TotalTriangles => (_nx - 1) * (_nz - 1) * 2;

    /// <summary>Makes the triangles of every tile not made yet. The tiles' meshes depend only on the field and where it
    /// lies, so they are made once (on all cores, or ahead by <see cref="Prepare"/>) and shared by every later load.</summary>
    public void BuildAll(ColliderProxy? owner, List<RigidBodyShape> added)
    {
        var meshes = Meshes(_vertices, _nx, _nz, out bool reused);
        MeshesReused = reused;
        for (int i = 0; i < _built.Length; i++)
        {
            if (_built[i]) continue;
            _built[i] = true;
            AddTile(owner, i % _tilesX, i / _tilesX, meshes[i], added);
        }
        AllBuilt = true;
    }

    /// <summary>Makes the tiles' meshes of a field at the world's origin, unturned and unscaled (as a level's terrain
    /// lies), so that its load finds them made. Safe on any thread: the meshes are plain data, never changed once made.</summary>
    public static void Prepare(HeightField field) => Meshes(OriginVertices(field), field.SamplesX, field.SamplesZ, out _);

    /// <summary>Tile meshes made (or being made) so far, by the field's vertices in the body's frame (what they are made
    /// of). A few at most: a level's terrain, made again by each of its loads. A load that comes while the same meshes
    /// are still being made ahead waits for them rather than making them twice.</summary>
    private static readonly List<(JVector[] Vertices, Lazy<TriangleMesh[]> Tiles)> Made = new();
    private const int MadeKept = 4;
    private static readonly object MadeGate = new();

    /// <summary>Whether the tiles' meshes were found made (by an earlier load or ahead).</summary>
    public bool MeshesReused { get; private set; }

    /// <summary>Forgets the tiles' meshes made so far (tests start clean).</summary>
    internal static void ForgetMade()
    {
        lock (MadeGate) Made.Clear();
    }

    private static TriangleMesh[] Meshes(JVector[] vertices, int nx, int nz, out bool reused)
    {
        var bytes = MemoryMarshal.AsBytes(vertices.AsSpan());
        Lazy<TriangleMesh[]>? tiles = null;
        reused = false;
        lock (MadeGate)
        {
            foreach (var (v, t) in Made)
                if (v.Length == vertices.Length && MemoryMarshal.AsBytes(v.AsSpan()).SequenceEqual(bytes))
                {
                    tiles = t;
                    reused = true;
                    break;
                }
            if (tiles == null)
            {
                var own = (JVector[])vertices.Clone();
                tiles = new Lazy<TriangleMesh[]>(() => MakeMeshes(own, nx, nz), LazyThreadSafetyMode.ExecutionAndPublication);
                if (Made.Count >= MadeKept) Made.RemoveAt(0);
                Made.Add((own, tiles));
            }
        }
        return tiles.Value;
    }

    private static TriangleMesh[] MakeMeshes(JVector[] vertices, int nx, int nz)
    {
        int tilesX = (nx - 2) / TileCells + 1, tilesZ = (nz - 2) / TileCells + 1;
        var made = new TriangleMesh[tilesX * tilesZ];
        Parallel.For(0, made.Length, i => made[i] = TileMesh(vertices, nx, nz, i % tilesX, i / tilesX));
        return made;
    }

    /// <summary>Makes the triangles of every tile under a box given in the body's frame; returns the new shapes.</summary>
    public void Build(ColliderProxy owner, JBoundingBox localBox, List<RigidBodyShape> added)
    {
        if (!GridRange(localBox, out int x0, out int x1, out int z0, out int z1)) return;
        for (int tz = z0 / TileCells; tz <= z1 / TileCells; tz++)
            for (int tx = x0 / TileCells; tx <= x1 / TileCells; tx++)
            {
                int i = tz * _tilesX + tx;
                if (_built[i]) continue;
                _built[i] = true;
                BuildTile(owner, tx, tz, added);
            }
    }

    private void BuildTile(ColliderProxy owner, int tx, int tz, List<RigidBodyShape> added) =>
        AddTile(owner, tx, tz, TileMesh(_vertices, _nx, _nz, tx, tz), added);

    /// <summary>The mesh of one tile: its own cells and a ring around them.</summary>
    private static TriangleMesh TileMesh(JVector[] field, int nx, int nz, int tx, int tz)
    {
        var (_, _, _, _, mx0, mz0, mx1, mz1) = Span(nx, nz, tx, tz);
        int w = mx1 - mx0 + 1, cells = mx1 - mx0;
        var vertices = new JVector[w * (mz1 - mz0 + 1)];
        for (int z = mz0; z <= mz1; z++)
            for (int x = mx0; x <= mx1; x++)
                vertices[(z - mz0) * w + (x - mx0)] = field[z * nx + x];
        var indices = new int[cells * (mz1 - mz0) * 6];
        int k = 0;
        for (int z = 0; z < mz1 - mz0; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * w + x, b = a + 1, c = a + w, d = c + 1;
                // Both triangles face up: clockwise seen from above.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return new TriangleMesh(vertices, indices, false);
    }

    /// <summary>A tile's own cells (c, end exclusive) and its mesh's vertex range (m, inclusive). The mesh takes a ring of
    /// cells more than the tile's own, so the triangles at the tile's border know their neighbours and a body sliding
    /// from tile to tile does not catch on the seam. Only the tile's own triangles become shapes.</summary>
    private static (int Cx0, int Cz0, int Cx1, int Cz1, int Mx0, int Mz0, int Mx1, int Mz1) Span(int nx, int nz, int tx, int tz)
    {
        int cx0 = tx * TileCells, cz0 = tz * TileCells;
        int cx1 = Math.Min(cx0 + TileCells, nx - 1), cz1 = Math.Min(cz0 + TileCells, nz - 1);
        int mx0 = Math.Max(0, cx0 - 1), mz0 = Math.Max(0, cz0 - 1);
        return (cx0, cz0, cx1, cz1, mx0, mz0, Math.Min(nx - 1, cx1 + 1), Math.Min(nz - 1, cz1 + 1));
    }

    private void AddTile(ColliderProxy? owner, int tx, int tz, TriangleMesh mesh, List<RigidBodyShape> added)
    {
        var (cx0, cz0, cx1, cz1, mx0, mz0, mx1, _) = Span(_nx, _nz, tx, tz);
        int cells = mx1 - mx0;
        for (int z = cz0; z < cz1; z++)
            for (int x = cx0; x < cx1; x++)
            {
                int cell = (z - mz0) * cells + (x - mx0);
                added.Add(new ColliderTriangle(owner, mesh, 2 * cell));
                added.Add(new ColliderTriangle(owner, mesh, 2 * cell + 1));
            }
    }

    /// <summary>Cells (inclusive) under a box in the body's frame; false when it misses the field.</summary>
    private bool GridRange(JBoundingBox box, out int x0, out int x1, out int z0, out int z1)
    {
        var a = Grid(box.Min.V());
        var b = Grid(box.Max.V());
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        x0 = (int)MathF.Floor(lo.X); z0 = (int)MathF.Floor(lo.Y);
        x1 = (int)MathF.Floor(hi.X); z1 = (int)MathF.Floor(hi.Y);
        if (x1 < 0 || z1 < 0 || x0 > _nx - 2 || z0 > _nz - 2) return false;
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0);
        x1 = Math.Min(_nx - 2, x1); z1 = Math.Min(_nz - 2, z1);
        return true;
    }

    /// <summary>Grid coordinates (cells along x and z) of a point in the body's frame.</summary>
    private Vector2 Grid(Vector3 local)
    {
        float sx = MathF.Abs(_scale.X) < 1e-9f ? 1 : _scale.X, sz = MathF.Abs(_scale.Z) < 1e-9f ? 1 : _scale.Z;
        return new Vector2((local.X / sx - _offset.X) / _cellX, (local.Z / sz - _offset.Z) / _cellZ);
    }

    /// <summary>
    /// The first triangle the ray (in the body's frame, unit direction) meets from above, walking the
    /// cells it crosses in order; <paramref name="lambda"/> is the distance along the ray.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out float lambda, out Vector3 normal)
    {
        lambda = 0;
        normal = default;
        var g0 = Grid(origin);
        var g1 = Grid(origin + direction);
        var gd = g1 - g0; // grid cells per unit of distance
        float tMin = 0f, tMax = maxDistance;
        if (!Clip(g0.X, gd.X, 0f, _nx - 1, ref tMin, ref tMax) || !Clip(g0.Y, gd.Y, 0f, _nz - 1, ref tMin, ref tMax)) return false;
        var start = g0 + gd * tMin;
        int cx = Math.Clamp((int)MathF.Floor(start.X), 0, _nx - 2);
        int cz = Math.Clamp((int)MathF.Floor(start.Y), 0, _nz - 2);
        int stepX = gd.X > 0 ? 1 : gd.X < 0 ? -1 : 0;
        int stepZ = gd.Y > 0 ? 1 : gd.Y < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) - g0.X) / gd.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) - g0.Y) / gd.Y;
        float dx = stepX == 0 ? float.PositiveInfinity : MathF.Abs(1f / gd.X);
        float dz = stepZ == 0 ? float.PositiveInfinity : MathF.Abs(1f / gd.Y);
        var o = origin.J();
        var d = direction.J();
        if (stepX == 0 && stepZ == 0)
        {
            // Straight up or down: one cell.
            bool hit = CellHit(cx, cz, o, d, out lambda, out var vn) && lambda <= maxDistance;
            normal = vn.V();
            return hit;
        }
        while (true)
        {
            if (CellHit(cx, cz, o, d, out lambda, out var n) && lambda <= maxDistance)
            {
                normal = n.V();
                return true;
            }
            float next = MathF.Min(nextX, nextZ);
            if (next > tMax) return false;
            if (nextX <= nextZ) { cx += stepX; nextX += dx; }
            else { cz += stepZ; nextZ += dz; }
            if (cx < 0 || cz < 0 || cx > _nx - 2 || cz > _nz - 2) return false;
        }
    }

    private static bool Clip(float start, float perUnit, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (perUnit == 0f) return start >= lo && start <= hi;
        float t1 = (lo - start) / perUnit, t2 = (hi - start) / perUnit;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private bool CellHit(int cx, int cz, in JVector o, in JVector d, out float lambda, out JVector normal)
    {
        int a = cz * _nx + cx, b = a + 1, c = a + _nx, e = c + 1;
        bool hit = Triangle(_vertices[a], _vertices[c], _vertices[b], o, d, out lambda, out normal);
        if (Triangle(_vertices[b], _vertices[c], _vertices[e], o, d, out float l2, out var n2) && (!hit || l2 < lambda))
        {
            hit = true;
            lambda = l2;
            normal = n2;
        }
        return hit;
    }

    /// <summary>
    /// Front-face ray test of one triangle. Its edges are slightly inclusive, so a ray through a shared
    /// edge or corner hits one of the triangles there instead of slipping between them.
    /// </summary>
    public static bool Triangle(in JVector a, in JVector b, in JVector c, in JVector origin, in JVector direction,
        out float lambda, out JVector normal)
    {
        lambda = 0;
        normal = JVector.Zero;
        var e1 = b - a;
        var e2 = c - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (det <= 1e-12f) return false; // parallel, or coming from behind
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0) return false;
        lambda = t;
        normal = JVector.Normalize(JVector.Cross(e1, e2));
        return true;
    }
}
