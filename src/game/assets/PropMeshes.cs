using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// Meshes of the forest's rocks and landmarks, in metres, origin at ground level, front towards +z.
/// Parts that stand on the ground reach half a metre below it so they sit on slopes without gaps.
/// </summary>
public static class PropMeshes
{
    /// <summary>A lumpy boulder about <paramref name="size"/> metres across, a quarter of it buried.</summary>
    public static Mesh Rock(int seed, float size)
    {
        // The same lumps on a coarser sphere: past 20 m or so the facets are a few pixels, at the fog's edge a blot.
        var rock = Rock(seed, size, 2);
        rock.Lod = Rock(seed, size, 1);
        rock.Lod.Lod = Rock(seed, size, 0);
        return rock;
    }

    private static Mesh Rock(int seed, float size, int subdivisions)
    {
        var (verts, tris) = Icosphere(subdivisions);
        var rng = new Rng(seed);
        var stretch = new Vector3(rng.Range(1.0f, 1.5f), rng.Range(0.55f, 0.85f), rng.Range(0.8f, 1.2f));
        var uv = new Vector2[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            float bump = Noise.Fbm(v.X * 1.6f + seed, v.Y * 1.6f, v.Z * 1.6f, seed, 4, 0.5f);
            // Facets: quantise part of the displacement so the stone looks split, not melted.
            float facet = MathF.Floor(Noise.Value(v.X * 2.2f, v.Y * 2.2f, v.Z * 2.2f, seed + 5) * 4f) / 4f;
            var p = v * (0.75f + bump * 0.5f + facet * 0.15f) * stretch * (size * 0.5f);
            if (p.Y < -size * 0.12f) p.Y = -size * 0.12f - (-size * 0.12f - p.Y) * 0.3f;
            p.Y += size * stretch.Y * 0.2f;
            verts[i] = p;
            uv[i] = new Vector2((p.X + p.Z) * 0.5f, -p.Y * 0.5f);
        }
        var mesh = new Mesh($"rock_{seed}") { Vertices = verts, UV = uv, Triangles = tris };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Unit icosphere, subdivided; triangles face outwards.</summary>
    internal static (Vector3[] Verts, int[] Tris) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var f = new List<int> { 0,11,5, 0,5,1, 0,1,7, 0,7,10, 0,10,11, 1,5,9, 5,11,4, 11,10,2, 10,7,6, 7,1,8,
            3,9,4, 3,4,2, 3,2,6, 3,6,8, 3,8,9, 4,9,5, 2,4,11, 6,2,10, 8,6,7, 9,8,1 };
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                cache[key] = v.Count - 1;
                return v.Count - 1;
            }
            var nf = new List<int>();
            for (int i = 0; i < f.Count; i += 3)
            {
                int a = f[i], b = f[i + 1], c = f[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                nf.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }
            f = nf;
        }
        // Make every face look outwards in this engine's winding.
        for (int i = 0; i < f.Count; i += 3)
        {
            var a = v[f[i]]; var b = v[f[i + 1]]; var c = v[f[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0) (f[i + 1], f[i + 2]) = (f[i + 2], f[i + 1]);
        }
        return (v.ToArray(), f.ToArray());
    }

    /// <summary>
    /// A concrete arch tunnel along z, <paramref name="length"/> long, 4.4 m wide and 4.4 m high inside,
    /// open at both ends (walk through it along z). Walls 0.35 m thick.
    /// </summary>
    public static Mesh Tunnel(float length = 14f)
    {
        var b = new MeshBuilder();
        const float halfWidth = 2.2f, wall = 0.35f, springLine = 2.2f, below = 0.6f;
        var inner = ArchProfile(halfWidth, springLine, below, 10);
        var outer = ArchProfile(halfWidth + wall, springLine, below, 10);
        float z0 = -length / 2, z1 = length / 2;
        var axisAt = new Vector3(0, springLine * 0.6f, 0);
        for (int i = 0; i + 1 < inner.Count; i++)
        {
            // Inner surface faces the tunnel's axis, the outer one away from it.
            var ia = inner[i]; var ib = inner[i + 1];
            var mid = new Vector3((ia.X + ib.X) / 2, (ia.Y + ib.Y) / 2, 0);
            float ua = ArcLength(inner, i) / 2f, ub = ArcLength(inner, i + 1) / 2f;
            b.QuadFacing(new Vector3(ia, z0), new Vector3(ia, z1), new Vector3(ib, z1), new Vector3(ib, z0),
                new Vector2(0, ua), new Vector2(length / 2, ua), new Vector2(length / 2, ub), new Vector2(0, ub), axisAt - mid);
            var oa = outer[i]; var ob = outer[i + 1];
            float va = ArcLength(outer, i) / 2f, vb = ArcLength(outer, i + 1) / 2f;
            b.QuadFacing(new Vector3(oa, z0), new Vector3(oa, z1), new Vector3(ob, z1), new Vector3(ob, z0),
                new Vector2(0, va), new Vector2(length / 2, va), new Vector2(length / 2, vb), new Vector2(0, vb), mid - axisAt);
            // The two end faces: the ring between inner and outer profile.
            foreach (var (z, n) in new[] { (z0, -Vector3.UnitZ), (z1, Vector3.UnitZ) })
                b.QuadFacing(new Vector3(ia, z), new Vector3(oa, z), new Vector3(ob, z), new Vector3(ib, z),
                    ia / 2, oa / 2, ob / 2, ib / 2, n);
        }
        return b.Build("tunnel");
    }

    private static List<Vector2> ArchProfile(float halfWidth, float springLine, float below, int arcSteps)
    {
        var p = new List<Vector2> { new(-halfWidth, -below), new(-halfWidth, springLine) };
        for (int i = 1; i < arcSteps; i++)
        {
            float a = MathF.PI - i / (float)arcSteps * MathF.PI;
            p.Add(new Vector2(MathF.Cos(a) * halfWidth, springLine + MathF.Sin(a) * halfWidth));
        }
        p.Add(new Vector2(halfWidth, springLine));
        p.Add(new Vector2(halfWidth, -below));
        return p;
    }

    private static float ArcLength(List<Vector2> p, int upTo)
    {
        float s = 0;
        for (int i = 0; i < upTo; i++) s += Vector2.Distance(p[i], p[i + 1]);
        return s;
    }

    /// <summary>
    /// An abandoned box truck, about 7 m long: cab and bonnet at the front (+z), cargo box behind,
    /// dark glass and tyres as vertex colours, one wheel missing and the body sagging over it.
    /// </summary>
    public static Mesh Truck(int seed)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        var glass = new Color(0.05f, 0.06f, 0.07f); var tyre = new Color(0.1f, 0.1f, 0.1f);
        // Tilted towards the missing rear-left wheel.
        var tilt = Matrix4x4.CreateRotationZ(0.035f) * Matrix4x4.CreateRotationX(-0.02f);
        b.Transform = tilt;
        b.Box(new Vector3(0, 0.75f, 0), new Vector3(2.1f, 0.35f, 7f), 0.5f);            // chassis
        float box = rng.Range(2.55f, 2.8f);
        b.Box(new Vector3(0, 1.0f + box / 2, -1.1f), new Vector3(2.45f, box, 4.6f), 0.5f);   // cargo box
        b.Box(new Vector3(0, 1.95f, 2.15f), new Vector3(2.3f, 2.0f, 1.9f), 0.5f);       // cab
        b.Box(new Vector3(0, 1.35f, 3.65f), new Vector3(2.2f, 0.95f, 1.2f), 0.5f);      // bonnet
        b.Box(new Vector3(0, 0.85f, 4.3f), new Vector3(2.35f, 0.3f, 0.15f), 0.5f);      // bumper
        b.Tint = glass;
        b.Box(new Vector3(0, 2.45f, 3.11f), new Vector3(2.0f, 0.8f, 0.02f), 0.5f);      // windscreen
        b.Box(new Vector3(1.16f, 2.4f, 2.3f), new Vector3(0.02f, 0.75f, 1.1f), 0.5f);   // side windows
        b.Box(new Vector3(-1.16f, 2.4f, 2.3f), new Vector3(0.02f, 0.75f, 1.1f), 0.5f);
        b.Tint = new Color(0.75f, 0.72f, 0.6f);
        b.Box(new Vector3(0.75f, 1.35f, 4.26f), new Vector3(0.35f, 0.25f, 0.04f), 0.5f); // headlamps, dull
        b.Box(new Vector3(-0.75f, 1.35f, 4.26f), new Vector3(0.35f, 0.25f, 0.04f), 0.5f);
        b.Tint = tyre;
        var wheelZ = new[] { 3.0f, -1.6f, -2.8f };
        foreach (float z in wheelZ)
            foreach (float side in new[] { -1f, 1f })
            {
                if (side < 0 && z < -2f) continue; // the missing one
                var c = new Vector3(side * 1.05f, 0.5f, z);
                b.Tube(new[] { c - new Vector3(0.16f * side, 0, 0), c + new Vector3(0.16f * side, 0, 0) }, new[] { 0.5f, 0.5f }, 12,
                    capStart: true, capEnd: true);
            }
        b.Tint = Color.White;
        return b.Build("truck", withColors: true);
    }

    /// <summary>An elevated water tank on four braced legs with a conical roof and a ladder; about 10.5 m tall.</summary>
    public static Mesh WaterTank()
    {
        var b = new MeshBuilder();
        const float legTop = 6f, spread = 1.7f;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var foot = new Vector3(sx * spread * 1.2f, -0.5f, sz * spread * 1.2f);
            var top = new Vector3(sx * spread, legTop, sz * spread);
            b.Tube(new[] { foot, top }, new[] { 0.13f, 0.11f }, 6, uvAround: 0.5f);
        }
        // Cross braces on each side, at two levels.
        for (int side = 0; side < 4; side++)
        {
            var (ax, az) = Corner(side); var (bx, bz) = Corner(side + 1);
            foreach (var (y0, y1) in new[] { (0.4f, 3.2f), (3.2f, 5.8f) })
            {
                float s0 = Lerp(spread * 1.2f, spread, (y0 + 0.5f) / (legTop + 0.5f)), s1 = Lerp(spread * 1.2f, spread, (y1 + 0.5f) / (legTop + 0.5f));
                var p0 = new Vector3(ax * s0, y0, az * s0); var p1 = new Vector3(bx * s1, y1, bz * s1);
                var q0 = new Vector3(bx * s0, y0, bz * s0); var q1 = new Vector3(ax * s1, y1, az * s1);
                b.Tube(new[] { p0, p1 }, new[] { 0.04f, 0.04f }, 4, uvAround: 0.2f);
                b.Tube(new[] { q0, q1 }, new[] { 0.04f, 0.04f }, 4, uvAround: 0.2f);
            }
        }
        b.Box(new Vector3(0, legTop + 0.1f, 0), new Vector3(spread * 2 + 0.8f, 0.2f, spread * 2 + 0.8f), 0.5f);
        b.Tube(new[] { new Vector3(0, legTop + 0.2f, 0), new Vector3(0, legTop + 3.4f, 0) }, new[] { 2.3f, 2.3f }, 18, uvAround: 7f, capStart: true);
        // Roof cone.
        int n = 18;
        int apex = b.Vertex(new Vector3(0, legTop + 4.5f, 0), Vector3.UnitY, new Vector2(0.5f, 0));
        var ring = new int[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = i / (float)n * MathF.Tau;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            ring[i] = b.Vertex(new Vector3(0, legTop + 3.35f, 0) + radial * 2.45f, Vector3.Normalize(radial + Vector3.UnitY * 2f), new Vector2(i / (float)n * 4f, 1.3f));
        }
        for (int i = 0; i < n; i++)
        {
            float a = (i + 0.5f) / n * MathF.Tau;
            b.TriangleFacing(apex, ring[i], ring[i + 1], new Vector3(MathF.Sin(a), 1, MathF.Cos(a)));
        }
        // Ladder up the +z side.
        float lz = spread + 0.35f;
        foreach (float x in new[] { -0.25f, 0.25f })
            b.Tube(new[] { new Vector3(x, -0.5f, lz + 0.5f), new Vector3(x, legTop + 3.5f, lz + 0.6f) }, new[] { 0.03f, 0.03f }, 4, uvAround: 0.2f);
        for (float y = 0.3f; y < legTop + 3.3f; y += 0.35f)
        {
            float z = lz + 0.5f + (y + 0.5f) / (legTop + 4f) * 0.1f;
            b.Tube(new[] { new Vector3(-0.25f, y, z), new Vector3(0.25f, y, z) }, new[] { 0.02f, 0.02f }, 4, uvAround: 0.1f);
        }
        return b.Build("water_tank");
    }

    private static (int, int) Corner(int i) => (i % 4) switch { 0 => (-1, -1), 1 => (1, -1), 2 => (1, 1), _ => (-1, 1) };
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// A broken brick wall, <paramref name="length"/> long along x, 0.45 m thick, its top crumbled into
    /// steps between 0.6 and 3.2 m, with loose bricks at its foot.
    /// </summary>
    public static Mesh RuinedWall(int seed, float length = 8f)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        const float thick = 0.45f, column = 0.5f;
        int columns = (int)MathF.Round(length / column);
        float x0 = -length / 2;
        for (int i = 0; i < columns; i++)
        {
            float t = i / (float)(columns - 1);
            // A tall piece at one end breaking down to rubble at the other, with a gap torn in it.
            float h = 0.6f + 2.6f * Noise.Fbm(t * 3f, 0.3f, seed, 3, 0.5f) * (1.1f - t * 0.6f);
            if (MathF.Abs(t - 0.55f) < 0.07f) h = 0.35f;
            h = MathF.Round(h / 0.25f) * 0.25f;
            float cx = x0 + (i + 0.5f) * column;
            b.Box(new Vector3(cx, (h - 0.5f) / 2, 0), new Vector3(column, h + 0.5f, thick), 0.5f);
        }
        for (int i = 0; i < 14; i++)
        {
            var p = new Vector3(rng.Range(x0, -x0), 0.05f, rng.Range(0.3f, 1.4f) * (rng.Chance(0.5f) ? 1 : -1));
            b.Transform = Matrix4x4.CreateRotationY(rng.Range(0, MathF.PI)) * Matrix4x4.CreateRotationX(rng.Range(-0.3f, 0.3f)) * Matrix4x4.CreateTranslation(p);
            b.Box(Vector3.Zero, new Vector3(0.23f, 0.08f, 0.11f), 0.5f);
        }
        return b.Build($"ruined_wall_{seed}");
    }

    /// <summary>
    /// A board fence along x from <paramref name="from"/> to <paramref name="to"/> (local x, z), 2.4 m tall,
    /// its posts and boards standing on the ground given by <paramref name="groundAt"/>. One mesh per run.
    /// </summary>
    public static Mesh FenceRun(Vector2 from, Vector2 to, Func<float, float, float> groundAt, int seed, string name = "fence",
        bool firstPost = true)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        // Seen from 20 m and more the boards' gaps and ragged tops are under a pixel: one panel a bay.
        var lighter = new MeshBuilder();
        float length = Vector2.Distance(from, to);
        var dir = (to - from) / MathF.Max(length, 1e-4f);
        var normal = new Vector2(-dir.Y, dir.X);
        float yaw = MathF.Atan2(dir.X, dir.Y);
        int posts = Math.Max(1, (int)MathF.Ceiling(length / 2.5f));
        for (int p = firstPost ? 0 : 1; p <= posts; p++)
        {
            var at = from + dir * (length * p / posts);
            float g = groundAt(at.X, at.Y);
            b.Transform = lighter.Transform = Matrix4x4.CreateRotationY(yaw - MathF.PI / 2) * Matrix4x4.CreateTranslation(at.X, g, at.Y);
            b.Box(new Vector3(0, 0.85f, -0.1f), new Vector3(0.16f, 2.9f, 0.16f), 0.5f);
            lighter.Box(new Vector3(0, 0.85f, -0.1f), new Vector3(0.16f, 2.9f, 0.16f), 0.5f);
        }
        // Two rails, then vertical boards: a few missing, some leaning, tops uneven.
        for (int p = 0; p < posts; p++)
        {
            var a = from + dir * (length * p / posts); var c = from + dir * (length * (p + 1) / posts);
            float ga = groundAt(a.X, a.Y), gc = groundAt(c.X, c.Y);
            foreach (float y in new[] { 0.5f, 1.9f })
                RailBetween(b, new Vector3(a.X, ga + y, a.Y), new Vector3(c.X, gc + y, c.Y), normal);
            // The bay's boards as one slab from the lower of its two ends, standing on the ground like the boards do.
            var mid = (a + c) * 0.5f;
            float g = MathF.Min(ga, gc);
            lighter.Transform = Matrix4x4.CreateRotationY(yaw - MathF.PI / 2) * Matrix4x4.CreateTranslation(mid.X + normal.X * 0.06f, g, mid.Y + normal.Y * 0.06f);
            float top = 2.25f + MathF.Abs(ga - gc) * 0.5f;
            lighter.Box(new Vector3(0, (top - 0.3f) / 2, 0), new Vector3(Vector2.Distance(a, c), top + 0.3f, 0.03f), 0.5f);
        }
        float boardW = 0.16f, spacing = 0.19f;
        for (float s = 0.1f; s < length - 0.05f; s += spacing)
        {
            if (rng.Chance(0.06f)) continue;
            var at = from + dir * s;
            float g = groundAt(at.X, at.Y);
            float top = 2.25f + rng.Range(-0.12f, 0.12f) - (rng.Chance(0.08f) ? rng.Range(0.4f, 1f) : 0);
            float leanA = rng.Chance(0.1f) ? rng.Range(-0.12f, 0.12f) : rng.Range(-0.02f, 0.02f);
            b.Transform = Matrix4x4.CreateRotationZ(leanA) * Matrix4x4.CreateRotationY(yaw - MathF.PI / 2)
                * Matrix4x4.CreateTranslation(at.X + normal.X * 0.06f, g, at.Y + normal.Y * 0.06f);
            b.Box(new Vector3(0, (top - 0.3f) / 2, 0), new Vector3(boardW, top + 0.3f, 0.03f), 0.5f);
        }
        var mesh = b.Build(name);
        mesh.Lod = lighter.Build(name + "_far");
        return mesh;
    }

    private static void RailBetween(MeshBuilder b, Vector3 a, Vector3 c, Vector2 normal)
    {
        var mid = (a + c) / 2; var d = c - a; float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z), pitch = MathF.Asin(Math.Clamp(d.Y / MathF.Max(len, 1e-4f), -1f, 1f));
        b.Transform = Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(mid - new Vector3(normal.X, 0, normal.Y) * 0.02f);
        b.Box(Vector3.Zero, new Vector3(0.06f, 0.12f, len + 0.1f), 0.5f);
    }

    /// <summary>A 4 m fence segment along x on flat ground, for scenes that place fences piece by piece.</summary>
    public static Mesh FenceSegment(int seed) => FenceRun(new Vector2(-2f, 0f), new Vector2(2f, 0f), (_, _) => 0f, seed, "fence_segment");

    /// <summary>
    /// A small plank shed, 3 m wide and 4 m deep, its doorway (0.9 × 2 m) in the front wall (+z),
    /// under a sloping roof. Returns the walls (planks) and the roof (rusty sheet) apart.
    /// </summary>
    public static (Mesh Walls, Mesh Roof) Shed()
    {
        var w = new MeshBuilder();
        const float width = 3f, depth = 4f, front = 2.6f, back = 2.1f, t = 0.1f;
        float hx = width / 2, hz = depth / 2;
        // Side walls slope with the roof: build them from vertical strips.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 8; i++)
            {
                float z0 = -hz + depth * i / 8f, z1 = -hz + depth * (i + 1) / 8f;
                float h = back + (front - back) * ((z0 + z1) / 2 + hz) / depth;
                w.Box(new Vector3(side * (hx - t / 2), (h - 0.5f) / 2, (z0 + z1) / 2), new Vector3(t, h + 0.5f, z1 - z0), 0.5f);
            }
        w.Box(new Vector3(0, (back - 0.5f) / 2, -hz + t / 2), new Vector3(width - 2 * t, back + 0.5f, t), 0.5f);
        // Front wall with the doorway left open.
        const float door = 0.9f, doorH = 2f;
        float leftW = (width - 2 * t - door) / 2;
        w.Box(new Vector3(-hx + t + leftW / 2, (front - 0.5f) / 2, hz - t / 2), new Vector3(leftW, front + 0.5f, t), 0.5f);
        w.Box(new Vector3(hx - t - leftW / 2, (front - 0.5f) / 2, hz - t / 2), new Vector3(leftW, front + 0.5f, t), 0.5f);
        w.Box(new Vector3(0, (doorH + front) / 2, hz - t / 2), new Vector3(door, front - doorH, t), 0.5f);
        var r = new MeshBuilder();
        float slope = MathF.Atan2(front - back, depth);
        r.Transform = Matrix4x4.CreateRotationX(-slope) * Matrix4x4.CreateTranslation(0, (front + back) / 2 + 0.05f, 0);
        r.Box(Vector3.Zero, new Vector3(width + 0.5f, 0.06f, depth / MathF.Cos(slope) + 0.5f), 0.5f);
        return (w.Build("shed_walls"), r.Build("shed_roof"));
    }
}
