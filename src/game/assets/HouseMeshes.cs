using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>An opening cut into a wall: centred at <c>X</c> along the wall, from <c>Bottom</c> to <c>Top</c> above the floor.</summary>
public readonly record struct WallOpening(float X, float Width, float Bottom, float Top);

/// <summary>The haunted house's parts and props, in metres. Walls and floors stand on y = 0.</summary>
public static class HouseMeshes
{
    /// <summary>
    /// A straight wall along x, centred on the origin, <paramref name="width"/> long, standing on y = 0,
    /// with optional openings (doorways from the floor up, windows higher).
    /// </summary>
    public static Mesh Wall(float width, float height, float thickness = 0.15f, params WallOpening[] openings)
    {
        var b = new MeshBuilder();
        float x0 = -width / 2;
        var cuts = openings.OrderBy(o => o.X).ToArray();
        float at = x0;
        foreach (var o in cuts)
        {
            float l = o.X - o.Width / 2, r = o.X + o.Width / 2;
            if (l > at) b.Box(new Vector3((at + l) / 2, height / 2, 0), new Vector3(l - at, height, thickness), 0.5f);
            if (o.Bottom > 0) b.Box(new Vector3(o.X, o.Bottom / 2, 0), new Vector3(o.Width, o.Bottom, thickness), 0.5f);
            if (o.Top < height) b.Box(new Vector3(o.X, (o.Top + height) / 2, 0), new Vector3(o.Width, height - o.Top, thickness), 0.5f);
            at = r;
        }
        if (at < -x0) b.Box(new Vector3((at - x0) / 2, height / 2, 0), new Vector3(-x0 - at, height, thickness), 0.5f);
        return b.Build("wall");
    }

    /// <summary>A floor (or ceiling, seen from below too) slab, top face at y = 0, centred on the origin.</summary>
    public static Mesh Floor(float width, float depth, float thickness = 0.1f)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -thickness / 2, 0), new Vector3(width, thickness, depth), 0.5f);
        return b.Build("floor");
    }

    /// <summary>
    /// A boxed-in wooden stair climbing along +z from its first riser at z = 0 on the floor: each step a
    /// block down to the floor with a tread board over it, the blocks' sides closing the stair off below,
    /// and a last riser up to the floor above at <c>risers × rise</c>. Centred on x, <paramref name="width"/> wide.
    /// </summary>
    public static Mesh Stair(int risers, float rise, float run, float width)
    {
        var b = new MeshBuilder();
        for (int k = 1; k < risers; k++)
        {
            float z0 = (k - 1) * run, top = k * rise;
            b.Box(new Vector3(0, top / 2, z0 + run / 2), new Vector3(width, top, run), 0.8f);
            // The tread board, a little proud of the riser below it and darker with wear.
            b.Tint = new Color(0.72f, 0.64f, 0.56f);
            b.Box(new Vector3(0, top + 0.012f, z0 + run / 2 - 0.015f), new Vector3(width + 0.02f, 0.024f, run + 0.03f), 0.8f);
            b.Tint = Color.White;
        }
        float last = (risers - 1) * run;
        b.Box(new Vector3(0, (risers - 0.5f) * rise, last + 0.03f), new Vector3(width, rise, 0.06f), 0.8f);
        return b.Build("house_stair", withColors: true);
    }

    /// <summary>
    /// A handrail on turned balusters along +z, from (0, <paramref name="lowY"/>, 0) to (0, <paramref name="highY"/>,
    /// <paramref name="length"/>) at its foot line: level when the two heights agree, along a flight's slope otherwise.
    /// A newel post stands at each end.
    /// </summary>
    public static Mesh Banister(float length, float lowY, float highY, float height = 0.9f, int balusters = 7)
    {
        var b = new MeshBuilder { Tint = new Color(0.55f, 0.45f, 0.38f) };
        float Foot(float z) => lowY + (highY - lowY) * z / length;
        foreach (float z in new[] { 0.04f, length - 0.04f })
            b.Box(new Vector3(0, Foot(z) + (height + 0.08f) / 2, z), new Vector3(0.09f, height + 0.08f, 0.09f), 1f);
        for (int i = 1; i <= balusters; i++)
        {
            float z = length * i / (balusters + 1);
            b.Tube(new[] { new Vector3(0, Foot(z), z), new Vector3(0, Foot(z) + height * 0.25f, z), new Vector3(0, Foot(z) + height * 0.5f, z), new Vector3(0, Foot(z) + height, z) },
                new[] { 0.02f, 0.028f, 0.016f, 0.02f }, 5);
        }
        b.Transform = Matrix4x4.CreateRotationX(-MathF.Atan2(highY - lowY, length)) * Matrix4x4.CreateTranslation(0, (lowY + highY) / 2 + height, length / 2);
        b.Box(Vector3.Zero, new Vector3(0.07f, 0.06f, MathF.Sqrt(length * length + (highY - lowY) * (highY - lowY))), 1f);
        return b.Build("banister", withColors: true);
    }

    /// <summary>A child's cot, 1.3 × 0.7 m along z, barred sides on four posts, a thin grey mattress; dark wood vertex colours.</summary>
    public static Mesh Cot()
    {
        var b = new MeshBuilder { Tint = new Color(0.5f, 0.4f, 0.34f) };
        const float len = 1.3f, wid = 0.7f, h = 0.95f;
        foreach (float x in new[] { -wid / 2, wid / 2 })
            foreach (float z in new[] { -len / 2, len / 2 })
                b.Box(new Vector3(x, h / 2, z), new Vector3(0.05f, h, 0.05f), 1f);
        foreach (float y in new[] { 0.3f, h - 0.03f })
        {
            foreach (float x in new[] { -wid / 2, wid / 2 })
                b.Box(new Vector3(x, y, 0), new Vector3(0.035f, 0.04f, len), 1f);
            foreach (float z in new[] { -len / 2, len / 2 })
                b.Box(new Vector3(0, y, z), new Vector3(wid, 0.04f, 0.035f), 1f);
        }
        for (int i = 1; i < 8; i++)
            foreach (float x in new[] { -wid / 2, wid / 2 })
                b.Box(new Vector3(x, (0.3f + h) / 2, -len / 2 + len * i / 8), new Vector3(0.018f, h - 0.33f, 0.018f), 1f);
        b.Tint = new Color(0.42f, 0.4f, 0.37f);
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(wid - 0.06f, 0.08f, len - 0.06f), 1f);
        return b.Build("cot", withColors: true);
    }

    /// <summary>A picture frame facing +z, <paramref name="width"/> × <paramref name="height"/> outside, 4 cm deep, hung from its top edge at y = 0.</summary>
    public static Mesh PictureFrame(float width, float height)
    {
        var b = new MeshBuilder { Tint = new Color(0.3f, 0.22f, 0.14f) };
        const float bar = 0.06f, depth = 0.04f;
        float cy = -height / 2;
        foreach (float y in new[] { -bar / 2, -height + bar / 2 })
            b.Box(new Vector3(0, y, 0), new Vector3(width, bar, depth), 1f);
        foreach (float x in new[] { -width / 2 + bar / 2, width / 2 - bar / 2 })
            b.Box(new Vector3(x, cy, 0), new Vector3(bar, height - 2 * bar, depth), 1f);
        b.Tint = new Color(0.04f, 0.035f, 0.03f);
        b.Box(new Vector3(0, cy, -depth / 4), new Vector3(width - bar, height - bar, depth / 2), 1f);
        return b.Build("picture_frame", withColors: true);
    }

    /// <summary>A door leaf's size in metres, width along x: the scale a door object is given.</summary>
    public static readonly Vector3 DoorSize = new(0.9f, 2.05f, 0.05f);

    /// <summary>
    /// A panelled door as a box centred on its origin, one unit on each side, for an object scaled to
    /// <see cref="DoorSize"/>: the door is built in metres at that size and stored divided by it (normals the
    /// other way), so scaled back its panels and knob keep their shape. The width runs along x; the hinge
    /// edge is -x, or +x when <paramref name="hingeOnRight"/>, and the knob stands near the other edge on both
    /// faces, as a brass vertex colour.
    /// </summary>
    public static Mesh Door(bool hingeOnRight = false)
    {
        var b = new MeshBuilder();
        var size = DoorSize;
        float w = size.X, t = size.Z;
        // Turned half round, the same leaf has its knob at -x.
        b.Transform = hingeOnRight ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity;
        // Old dark-stained wood, the panels a shade darker in their frames.
        b.Tint = new Color(0.62f, 0.5f, 0.42f);
        b.Box(Vector3.Zero, size, 0.5f);
        b.Tint = new Color(0.5f, 0.4f, 0.33f);
        // Raised panels on both faces, two tall and two short.
        foreach (float side in new[] { -1f, 1f })
            foreach (var (cy, ph) in new[] { (0.425f, 0.75f), (-0.475f, 0.75f) })
                foreach (float cx in new[] { -0.2f, 0.2f })
                    b.Box(new Vector3(cx, cy, side * (t / 2 + 0.008f)), new Vector3(0.3f, ph, 0.016f), 0.5f);
        b.Tint = new Color(0.55f, 0.42f, 0.2f);
        foreach (float side in new[] { -1f, 1f })
        {
            var c = new Vector3(w / 2 - 0.08f, -0.025f, side * (t / 2 + 0.03f));
            b.Tube(new[] { new Vector3(c.X, c.Y, side * t / 2), c }, new[] { 0.012f, 0.012f }, 6);
            b.Tube(new[] { c, c + new Vector3(0, 0, side * 0.03f) }, new[] { 0.03f, 0.028f }, 8, capEnd: true);
        }
        var mesh = b.Build(hingeOnRight ? "door_hinge_right" : "door_hinge_left", withColors: true);
        return DividedBy(mesh, size);
    }

    /// <summary>
    /// The mesh shrunk by <paramref name="size"/> on each axis, to be scaled back by its object. Normals are
    /// multiplied by the size instead, so that the scale's inverse transpose (what shading applies) restores them.
    /// </summary>
    private static Mesh DividedBy(Mesh m, Vector3 size)
    {
        var v = m.Vertices;
        var n = m.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] /= size;
            n[i] = Vector3.Normalize(n[i] * size);
        }
        m.Apply();
        return m;
    }

    /// <summary>An old iron skeleton key, 12 cm long along x, lying flat; dark iron with a little rust as vertex colours.</summary>
    public static Mesh Key()
    {
        var b = new MeshBuilder { Tint = new Color(0.3f, 0.26f, 0.22f) };
        var ring = new List<Vector3>(); var radii = new List<float>();
        for (int i = 0; i <= 16; i++)
        {
            float a = i / 16f * MathF.Tau;
            ring.Add(new Vector3(-0.035f + MathF.Cos(a) * 0.018f, 0.004f, MathF.Sin(a) * 0.018f));
            radii.Add(0.004f);
        }
        b.Tube(ring, radii, 6);
        b.Tube(new[] { new Vector3(-0.017f, 0.004f, 0), new Vector3(0.06f, 0.004f, 0) }, new[] { 0.0035f, 0.0035f }, 6, capEnd: true);
        b.Box(new Vector3(0.05f, 0.004f, 0.008f), new Vector3(0.012f, 0.006f, 0.016f));
        b.Box(new Vector3(0.035f, 0.004f, 0.006f), new Vector3(0.006f, 0.006f, 0.012f));
        return b.Build("key", withColors: true);
    }

    /// <summary>
    /// An old television set on a low stand, about 0.9 m tall: the cabinet, and the screen apart so it
    /// can show static (uv 0..1 over the glass, facing +z).
    /// </summary>
    public static (Mesh Cabinet, Mesh Screen) Television()
    {
        var b = new MeshBuilder { Tint = new Color(0.16f, 0.12f, 0.09f) };
        foreach (float x in new[] { -0.28f, 0.28f })
            foreach (float z in new[] { -0.18f, 0.18f })
                b.Tube(new[] { new Vector3(x, 0, z), new Vector3(x * 0.9f, 0.38f, z * 0.9f) }, new[] { 0.018f, 0.014f }, 5);
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(0.72f, 0.04f, 0.5f), 0.5f);
        b.Box(new Vector3(0, 0.69f, -0.02f), new Vector3(0.7f, 0.54f, 0.5f), 0.5f);
        b.Tint = new Color(0.08f, 0.08f, 0.08f);
        b.Box(new Vector3(0, 0.66f, -0.35f), new Vector3(0.45f, 0.36f, 0.22f), 0.5f); // the tube's back
        b.Box(new Vector3(0.29f, 0.62f, 0.235f), new Vector3(0.08f, 0.3f, 0.01f), 0.5f); // control strip
        b.Tint = new Color(0.5f, 0.45f, 0.35f);
        b.Tube(new[] { new Vector3(0.29f, 0.72f, 0.24f), new Vector3(0.29f, 0.72f, 0.26f) }, new[] { 0.018f, 0.018f }, 8, capEnd: true);
        b.Tube(new[] { new Vector3(0.29f, 0.62f, 0.24f), new Vector3(0.29f, 0.62f, 0.26f) }, new[] { 0.018f, 0.018f }, 8, capEnd: true);
        // Rabbit-ear aerial.
        b.Tint = new Color(0.4f, 0.4f, 0.4f);
        b.Tube(new[] { new Vector3(0, 0.96f, -0.05f), new Vector3(-0.2f, 1.35f, -0.1f) }, new[] { 0.004f, 0.003f }, 4);
        b.Tube(new[] { new Vector3(0, 0.96f, -0.05f), new Vector3(0.25f, 1.3f, -0.12f) }, new[] { 0.004f, 0.003f }, 4);
        var cabinet = b.Build("tv_cabinet", withColors: true);

        // Slightly bulging glass, 0.5 × 0.38 m.
        var s = new MeshBuilder();
        const int n = 6;
        var idx = new int[n + 1, n + 1];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n, v = j / (float)n;
                float x = (u - 0.5f) * 0.5f, y = 0.72f + (0.5f - v) * 0.38f;
                float bulge = (1 - (2 * u - 1) * (2 * u - 1)) * (1 - (2 * v - 1) * (2 * v - 1)) * 0.02f;
                var normal = Vector3.Normalize(new Vector3((u - 0.5f) * 0.3f, (0.5f - v) * 0.3f, 1f));
                idx[i, j] = s.Vertex(new Vector3(x, y, 0.232f + bulge), normal, new Vector2(u, v));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                s.TriangleFacing(idx[i, j], idx[i + 1, j], idx[i, j + 1], Vector3.UnitZ);
                s.TriangleFacing(idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1], Vector3.UnitZ);
            }
        return (cabinet, s.Build("tv_screen"));
    }

    /// <summary>A small wooden music box, 18 × 12 cm, its lid standing open, brass comb and cylinder inside.</summary>
    public static Mesh MusicBox()
    {
        var b = new MeshBuilder { Tint = new Color(0.35f, 0.2f, 0.14f) };
        const float w = 0.18f, d = 0.12f, h = 0.07f, t = 0.008f;
        b.Box(new Vector3(0, t / 2, 0), new Vector3(w, t, d));
        b.Box(new Vector3(0, h / 2, -d / 2 + t / 2), new Vector3(w, h, t));
        b.Box(new Vector3(0, h / 2, d / 2 - t / 2), new Vector3(w, h, t));
        b.Box(new Vector3(-w / 2 + t / 2, h / 2, 0), new Vector3(t, h, d));
        b.Box(new Vector3(w / 2 - t / 2, h / 2, 0), new Vector3(t, h, d));
        // The lid, hinged at the back edge and opened past upright.
        b.Transform = Matrix4x4.CreateTranslation(0, 0, d / 2) * Matrix4x4.CreateRotationX(-1.85f) * Matrix4x4.CreateTranslation(0, h, -d / 2);
        b.Box(new Vector3(0, t / 2, 0), new Vector3(w, t, d));
        b.Tint = new Color(0.6f, 0.5f, 0.38f);
        b.Box(new Vector3(0, t + 0.001f, 0), new Vector3(w * 0.8f, 0.002f, d * 0.75f)); // a faded picture on the inside
        b.Transform = Matrix4x4.Identity;
        b.Tint = new Color(0.62f, 0.48f, 0.22f);
        b.Tube(new[] { new Vector3(-0.05f, 0.035f, -0.01f), new Vector3(0.05f, 0.035f, -0.01f) }, new[] { 0.014f, 0.014f }, 10, capStart: true, capEnd: true);
        b.Box(new Vector3(0, 0.03f, 0.025f), new Vector3(0.1f, 0.004f, 0.03f));
        b.Tint = new Color(0.1f, 0.08f, 0.06f);
        b.Box(new Vector3(0, 0.012f, 0), new Vector3(w - 2 * t, 0.002f, d - 2 * t)); // dark lining
        return b.Build("music_box", withColors: true);
    }

    /// <summary>
    /// A narrow old bed, 2 × 1 m, head at -z: the wooden frame with head- and footboard, and the
    /// stained mattress with its pillow as a second mesh.
    /// </summary>
    public static (Mesh Frame, Mesh Mattress) Bed()
    {
        var f = new MeshBuilder();
        const float len = 2.0f, wid = 1.0f;
        foreach (float x in new[] { -wid / 2 + 0.04f, wid / 2 - 0.04f })
            foreach (float z in new[] { -len / 2 + 0.04f, len / 2 - 0.04f })
                f.Box(new Vector3(x, z < 0 ? 0.5f : 0.35f, z), new Vector3(0.07f, z < 0 ? 1.0f : 0.7f, 0.07f), 0.5f);
        f.Box(new Vector3(0, 0.3f, 0), new Vector3(wid, 0.16f, len - 0.1f), 0.5f);
        f.Box(new Vector3(0, 0.75f, -len / 2 + 0.04f), new Vector3(wid - 0.08f, 0.45f, 0.03f), 0.5f);
        f.Box(new Vector3(0, 0.52f, len / 2 - 0.04f), new Vector3(wid - 0.08f, 0.25f, 0.03f), 0.5f);
        var m = new MeshBuilder();
        m.Transform = Matrix4x4.CreateRotationZ(0.02f);
        m.Box(new Vector3(0, 0.46f, 0.02f), new Vector3(wid - 0.1f, 0.17f, len - 0.16f), 0.7f);
        m.Transform = Matrix4x4.CreateRotationY(0.12f) * Matrix4x4.CreateTranslation(0.05f, 0, 0);
        m.Box(new Vector3(0, 0.59f, -len / 2 + 0.3f), new Vector3(0.6f, 0.1f, 0.32f), 0.7f);
        return (f.Build("bed_frame"), m.Build("bed_mattress"));
    }

    /// <summary>A glass marble of <paramref name="radius"/>, centred on its origin so it can roll about it.</summary>
    public static Mesh Marble(float radius)
    {
        var b = new MeshBuilder();
        Blob(b, Vector3.Zero, new Vector3(radius), 0);
        return b.Build("marble");
    }

    /// <summary>The spider's eyes alone, a cluster of beads on the front of its head, for a glowing material.</summary>
    public static Mesh SpiderEyes()
    {
        var b = new MeshBuilder();
        foreach (var (x, y, z, r) in new[] { (0.004f, 0.0225f, 0.0225f, 0.0019f), (0.0085f, 0.021f, 0.0205f, 0.0014f), (0.0025f, 0.0245f, 0.019f, 0.0012f) })
            foreach (float side in new[] { -1f, 1f })
                Blob(b, new Vector3(side * x, y, z), new Vector3(r), 0);
        return b.Build("spider_eyes");
    }

    /// <summary>An ellipsoid of radii <paramref name="r"/> at <paramref name="c"/>; beads too small to see facets on take no subdivision.</summary>
    private static void Blob(MeshBuilder b, Vector3 c, Vector3 r, int subdivisions = 1)
    {
        var (sv, st) = PropMeshes.Icosphere(subdivisions);
        b.Transform = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(c);
        int first = b.VertexCount;
        foreach (var v in sv) b.Vertex(v, v, new Vector2(0.5f + v.X * 0.5f, 0.5f - v.Y * 0.5f));
        for (int i = 0; i < st.Length; i += 3) b.Triangle(first + st[i], first + st[i + 1], first + st[i + 2]);
        b.Transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// A spider about 12 cm across the legs, body low, eight bent legs; near-black vertex colours.
    /// Scale the object for the giant ones. Faces +z.
    /// </summary>
    public static Mesh Spider()
    {
        var b = new MeshBuilder { Tint = new Color(0.07f, 0.05f, 0.04f) };
        Blob(b, new Vector3(0, 0.022f, -0.028f), new Vector3(0.02f, 0.016f, 0.026f)); // abdomen
        Blob(b, new Vector3(0, 0.018f, 0.01f), new Vector3(0.013f, 0.009f, 0.014f));  // head and thorax
        for (int side = -1; side <= 1; side += 2)
            for (int l = 0; l < 4; l++)
            {
                float a = (l - 1.5f) * 0.45f;
                var dir = new Vector3(side * MathF.Cos(a), 0, MathF.Sin(a));
                var hip = new Vector3(0, 0.018f, 0.01f) + dir * 0.01f;
                var knee = hip + dir * 0.028f + new Vector3(0, 0.022f, 0);
                var foot = hip + dir * 0.06f + new Vector3(0, -0.018f, 0);
                b.Tube(new[] { hip, knee, foot }, new[] { 0.0022f, 0.0018f, 0.0008f }, 4);
            }
        return b.Build("spider", withColors: true);
    }
}
