using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>Trunk and crown meshes of the forest's trees. Origin at the foot of the trunk; trunks reach 0.6 m below it.</summary>
public static class TreeMeshes
{
    /// <summary>A tall dark pine: bare lower trunk, then layered drooping skirts of branches up to the tip. Each mesh
    /// carries its lighter versions (<see cref="Mesh.Lod"/>): fewer sides and no underside, then crossed cards.</summary>
    public static (Mesh Trunk, Mesh Crown) Pine(int seed)
    {
        var rng = new Rng(seed);
        float height = rng.Range(11f, 19f);
        float baseRadius = 0.2f + height * 0.012f;
        var lean = new Vector2(rng.Range(-0.02f, 0.02f), rng.Range(-0.02f, 0.02f));
        Vector3 Axis(float y) => new(lean.X * y + (Noise.Value(y * 0.25f, 0.5f, seed) - 0.5f) * 0.25f, y,
            lean.Y * y + (Noise.Value(y * 0.25f, 7.5f, seed) - 0.5f) * 0.25f);

        var trunk = new MeshBuilder();
        var midTrunk = new MeshBuilder();
        var cardTrunk = new MeshBuilder();
        var path = new List<Vector3>(); var radii = new List<float>();
        int rings = 9;
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            float y = -0.6f + (height * 0.97f + 0.6f) * t;
            path.Add(Axis(y));
            // A slight root flare at the foot, then a steady taper.
            radii.Add(baseRadius * (1f - t * 0.88f) * (1f + MathF.Max(0, 0.35f - t * 3f)));
        }
        trunk.Tube(path, radii, 7, uvAround: 1f, radiusJitter: (r, s) => 0.9f + Noise.Hash01(r, s, seed) * 0.2f);
        midTrunk.Tube(EveryOther(path), EveryOther(radii), 5, uvAround: 1f);
        cardTrunk.Tube(new[] { path[0], path[4], path[^1] }, new[] { radii[0], radii[4], radii[^1] }, 3, uvAround: 1f);
        // A few dead stubs on the bare part of the trunk.
        float crownBase = height * rng.Range(0.3f, 0.42f);
        int stubs = rng.Range(3, 7);
        for (int i = 0; i < stubs; i++)
        {
            float y = rng.Range(2.2f, crownBase);
            float a = rng.Range(0, MathF.Tau);
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), rng.Range(-0.3f, 0.2f), MathF.Cos(a)));
            var start = Axis(y);
            float len = rng.Range(0.4f, 1.3f);
            trunk.Tube(new[] { start, start + dir * len }, new[] { 0.05f, 0.015f }, 4, capEnd: true);
        }

        var crown = new MeshBuilder();
        var midCrown = new MeshBuilder();
        var cardCrown = new MeshBuilder();
        float maxRadius = rng.Range(2.3f, 3.3f);
        int layers = rng.Range(8, 12);
        for (int l = 0; l < layers; l++)
        {
            float t = l / (float)layers;
            float y = crownBase + (height - crownBase) * MathF.Pow(t, 0.9f);
            float r = MathF.Max(0.35f, maxRadius * MathF.Pow(1f - t, 0.85f) * rng.Range(0.85f, 1.1f));
            float layerHeight = MathF.Min(r * 1.1f, (height - crownBase) / layers * 2.2f) + 0.4f;
            float shade = 0.62f + 0.38f * t * rng.Range(0.8f, 1f);
            var tint = new Color(shade, shade * rng.Range(0.95f, 1.05f), shade, 1f);
            int branches = rng.Range(9, 13);
            float phase = rng.Range(0, MathF.Tau);
            crown.Tint = midCrown.Tint = cardCrown.Tint = tint;
            Skirt(crown, Axis(y), r, layerHeight, branches, phase, seed * 31 + l, underside: true);
            Skirt(midCrown, Axis(y), r, layerHeight, branches, phase, seed * 31 + l, underside: false);
            Cards(cardCrown, Axis(y), r, layerHeight, phase);
        }
        // The tip: a thin spike above the last layer.
        var top = Axis(height);
        crown.Tint = midCrown.Tint = cardCrown.Tint = Color.White;
        Skirt(crown, top - new Vector3(0, 0.9f, 0), 0.32f, 1.6f, 6, 0f, seed * 31 + 99, underside: true);
        Skirt(midCrown, top - new Vector3(0, 0.9f, 0), 0.32f, 1.6f, 3, 0f, seed * 31 + 99, underside: false);
        Cards(cardCrown, top - new Vector3(0, 0.9f, 0), 0.32f, 1.6f, 0f);

        var fullTrunk = trunk.Build($"pine_trunk_{seed}");
        fullTrunk.Lod = midTrunk.Build($"pine_trunk_{seed}_mid");
        fullTrunk.Lod.Lod = cardTrunk.Build($"pine_trunk_{seed}_far");
        var fullCrown = crown.Build($"pine_crown_{seed}", withColors: true);
        fullCrown.Lod = midCrown.Build($"pine_crown_{seed}_mid", withColors: true);
        fullCrown.Lod.Lod = cardCrown.Build($"pine_crown_{seed}_far", withColors: true);
        return (fullTrunk, fullCrown);
    }

    private static T[] EveryOther<T>(List<T> items)
    {
        var kept = new T[(items.Count + 2) / 2];
        for (int i = 0; i < kept.Length; i++) kept[i] = items[Math.Min(i * 2, items.Count - 1)];
        return kept;
    }

    /// <summary>
    /// One layer of branches: a jagged drooping cone (top surface) with an underside that reaches back
    /// to the trunk in one fan, so the crown also looks solid from below. Without the underside the needles' two faces
    /// stand in for it, which is all that shows once the layer is a few pixels tall.
    /// </summary>
    private static void Skirt(MeshBuilder b, Vector3 baseCenter, float radius, float height, int branches, float phase, int seed,
        bool underside)
    {
        var apex = baseCenter + new Vector3(0, height, 0);
        int n = branches * 2;
        var rim = new int[n]; var under = new int[n];
        var apexI = b.Vertex(apex, Vector3.UnitY, new Vector2(0.5f, 0f));
        // Where the underside meets the trunk: one point on the axis rather than a ring a hand's width round it,
        // which the trunk hides anyway; a triangle a branch fewer. Its texture is laid on from below, so the fan
        // does not squeeze it towards the point.
        int inner = underside ? b.Vertex(baseCenter + new Vector3(0, height * 0.25f, 0), -Vector3.UnitY, Vector2.Zero) : -1;
        for (int k = 0; k < n; k++)
        {
            float a = phase + k / (float)n * MathF.Tau;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Branch tips stick out, the gaps between them fall back: a ragged star outline.
            bool tip = k % 2 == 0;
            float rr = radius * (tip ? 0.9f + Noise.Hash01(k, 1, seed) * 0.35f : 0.55f + Noise.Hash01(k, 2, seed) * 0.15f);
            float droop = tip ? radius * 0.32f : radius * 0.12f;
            var p = baseCenter + radial * rr - new Vector3(0, droop, 0);
            var slope = Vector3.Normalize(radial * height + Vector3.UnitY * rr);
            float uvLen = MathF.Sqrt(rr * rr + height * height) / 2f;
            rim[k] = b.Vertex(p, slope, new Vector2(k / (float)n * 3f, uvLen));
            if (!underside) continue;
            under[k] = b.Vertex(p, Vector3.Normalize(radial * 0.4f - Vector3.UnitY), new Vector2(radial.X, radial.Z) * (rr * 0.5f));
        }
        for (int k = 0; k < n; k++)
        {
            int k1 = (k + 1) % n;
            float a = phase + (k + 0.5f) / n * MathF.Tau;
            var outUp = new Vector3(MathF.Sin(a), 1f, MathF.Cos(a));
            b.TriangleFacing(apexI, rim[k], rim[k1], outUp);
            if (!underside) continue;
            var down = new Vector3(MathF.Sin(a) * 0.3f, -1f, MathF.Cos(a) * 0.3f);
            b.TriangleFacing(under[k], inner, under[k1], down);
        }
    }

    /// <summary>
    /// A layer as the fog's edge shows it: three upright triangles crossing on the axis, each wide and deep enough to hold
    /// the skirt's outline seen side on (branch tips reach out to about 1.1 of the radius and hang a third of it low), which
    /// the card texture cuts out of it (see <see cref="ForestTextures.NeedleCard"/>). Their normals are the cone's slope
    /// at the rim and straight up at the apex (a little towards the front), the same on both faces (the cut-out program
    /// does not turn them round), so the moon lights them much as the skirt from every side.
    /// </summary>
    private static void Cards(MeshBuilder b, Vector3 baseCenter, float radius, float height, float phase)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        var drop = new Vector3(0, radius * 0.36f, 0);
        float spread = radius * 1.2f;
        for (int c = 0; c < 3; c++)
        {
            float a = phase + c * MathF.PI / 3f;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var face = Vector3.Cross(radial, Vector3.UnitY);
            // A little towards the front face, so that winding and normals agree.
            var front = face * 0.15f;
            int apex = b.Vertex(top, Vector3.Normalize(Vector3.UnitY + front), new Vector2(0.5f, 0f));
            int left = b.Vertex(baseCenter + radial * spread - drop, Vector3.Normalize(Vector3.Normalize(radial * height + Vector3.UnitY * radius) + front),
                new Vector2(0f, 1f));
            int right = b.Vertex(baseCenter - radial * spread - drop, Vector3.Normalize(Vector3.Normalize(-radial * height + Vector3.UnitY * radius) + front),
                new Vector2(1f, 1f));
            b.TriangleFacing(apex, left, right, face);
        }
    }

    /// <summary>A bare dead tree: a crooked pale trunk with gnarled branches forking twice. Its lighter versions keep the
    /// trunk and the two thicker forks on fewer sides, then the trunk and the main branches alone.</summary>
    public static Mesh DeadTree(int seed)
    {
        var rng = new Rng(seed);
        float height = rng.Range(8f, 14f);
        float baseRadius = rng.Range(0.22f, 0.38f);
        var b = new Levels();
        var trunkPath = new List<Vector3>(); var trunkRadii = new List<float>();
        var pos = new Vector3(0, -0.6f, 0);
        var dir = Vector3.UnitY;
        int segments = 8;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            trunkPath.Add(pos);
            trunkRadii.Add(baseRadius * (1f - t * 0.8f) * (1f + MathF.Max(0, 0.3f - t * 2.5f)));
            // Crooked but standing: each segment turns a little and is pulled back towards upright.
            dir = Vector3.Normalize(dir + new Vector3(rng.Range(-0.12f, 0.12f), 0, rng.Range(-0.12f, 0.12f)));
            dir = Vector3.Normalize(dir + Vector3.UnitY * 0.25f);
            pos += dir * ((height + 0.6f) / segments);
        }
        b.Full.Tube(trunkPath, trunkRadii, 8, radiusJitter: (r, s) => 0.85f + Noise.Hash01(r, s, seed) * 0.3f, capEnd: true);
        b.Mid.Tube(EveryOther(trunkPath), EveryOther(trunkRadii), 5, capEnd: true);
        b.Far.Tube(EveryOther(trunkPath), EveryOther(trunkRadii), 4, capEnd: true);
        int main = rng.Range(7, 11);
        for (int i = 0; i < main; i++)
        {
            float t = rng.Range(0.3f, 0.95f);
            int seg = Math.Min((int)(t * segments), segments - 1);
            float f = t * segments - seg;
            var start = Vector3.Lerp(trunkPath[seg], trunkPath[seg + 1], f);
            float radius = trunkRadii[seg] * rng.Range(0.35f, 0.55f);
            float a = rng.Range(0, MathF.Tau);
            var bdir = Vector3.Normalize(new Vector3(MathF.Sin(a), rng.Range(0.3f, 1.1f), MathF.Cos(a)));
            Branch(b, ref rng, start, bdir, rng.Range(2.8f, 5.5f) * (1.25f - t * 0.5f), radius, 2);
        }
        var full = b.Full.Build($"dead_tree_{seed}");
        full.Lod = b.Mid.Build($"dead_tree_{seed}_mid");
        full.Lod.Lod = b.Far.Build($"dead_tree_{seed}_far");
        return full;
    }

    /// <summary>The full mesh and its two lighter versions, built from the same walk of the branches.</summary>
    private sealed class Levels
    {
        public readonly MeshBuilder Full = new(), Mid = new(), Far = new();
    }

    private static void Branch(Levels b, ref Rng rng, Vector3 start, Vector3 dir, float length, float radius, int depth)
    {
        int steps = 4;
        var path = new Vector3[steps + 1]; var radii = new float[steps + 1];
        var p = start; var d = dir;
        for (int i = 0; i <= steps; i++)
        {
            path[i] = p; radii[i] = MathF.Max(0.012f, radius * (1f - i / (float)steps * 0.75f));
            // Gnarled: each joint turns a little at random and sags under its own weight.
            d = Vector3.Normalize(d + new Vector3(rng.Range(-0.45f, 0.45f), rng.Range(-0.35f, 0.25f), rng.Range(-0.45f, 0.45f)));
            p += d * (length / steps);
        }
        // Twigs a centimetre or two thick: three sides and an open end look the same as more from a step away.
        if (depth == 0) b.Full.Tube(path, radii, 3);
        else b.Full.Tube(path, radii, depth >= 2 ? 5 : 4, capEnd: true);
        // Twigs a few centimetres thick are about a pixel past some 14 m, in the fog; the forks keep the outline.
        if (depth >= 1) b.Mid.Tube(new[] { path[0], path[2], path[4] }, new[] { radii[0], radii[2], radii[4] }, 3);
        if (depth >= 2) b.Far.Tube(new[] { path[0], path[2], path[4] }, new[] { radii[0], radii[2], radii[4] }, 3);
        if (depth == 0) return;
        int children = rng.Range(2, 4 + depth);
        for (int c = 0; c < children; c++)
        {
            int at = rng.Range(1, steps);
            var cdir = Vector3.Normalize(d + new Vector3(rng.Range(-1f, 1f), rng.Range(-0.2f, 0.9f), rng.Range(-1f, 1f)));
            Branch(b, ref rng, path[at], cdir, length * rng.Range(0.35f, 0.6f), radii[at] * 0.6f, depth - 1);
        }
    }
}
