using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The ground of the enemy trail: an old service road winding north along the floor of a wooded
/// valley, opening into clearings, and cut deep into an embankment where it runs through a tunnel.
/// World x from 0 to <see cref="Width"/>, z from 0 to <see cref="Length"/>.
/// </summary>
public static class TrailTerrain
{
    public const float Width = 120f;
    public const float Length = 280f;
    public const float Cell = 2f;
    /// <summary>Half the width of the open road.</summary>
    public const float RoadHalfWidth = 4.5f;
    /// <summary>The tunnel's middle along the road; the road runs straight through it.</summary>
    public const float TunnelZ = 125f;
    public const float TunnelLength = 14f;

    /// <summary>Open ground along the road: centre (x, z) and radius.</summary>
    public static readonly (Vector2 At, float Radius)[] Clearings =
    {
        (new Vector2(RoadX(8f), 8f), 12f),
        (new Vector2(RoadX(66f), 66f), 15f),
        (new Vector2(RoadX(94f) + 9f, 94f), 11f),
        (new Vector2(RoadX(168f), 168f), 20f),
        (new Vector2(RoadX(254f), 254f), 14f),
    };

    /// <summary>The road's middle at distance <paramref name="z"/> along it: gentle bends, straight through the tunnel.</summary>
    public static float RoadX(float z)
    {
        float bend = 9f * MathF.Sin(z / 37f) + 5f * MathF.Sin(z / 17f + 1f);
        float straight = Mathx.SmoothStep(0f, 1f, (MathF.Abs(z - TunnelZ) - 14f) / 18f);
        float atTunnel = 9f * MathF.Sin(TunnelZ / 37f) + 5f * MathF.Sin(TunnelZ / 17f + 1f);
        return Width * 0.5f + atTunnel + (bend - atTunnel) * straight;
    }

    /// <summary>The road's own height: a slow rise and fall along the valley.</summary>
    public static float RoadHeight(float z) => 1.5f + 0.9f * MathF.Sin(z / 47f) + z * 0.006f;

    public static float HeightAt(float x, float z, int seed)
    {
        float floor = RoadHeight(z);
        // How far a point lies from open ground: the road or a clearing.
        float gap = MathF.Abs(x - RoadX(z)) - RoadHalfWidth;
        foreach (var (at, r) in Clearings) gap = MathF.Min(gap, Vector2.Distance(at, new Vector2(x, z)) - r);
        gap = MathF.Max(0f, gap);
        float bank = 9f * MathF.Pow(Mathx.SmoothStep(0f, 1f, gap / 26f), 1.3f);
        float bumps = (Noise.Fbm(x / 14f, z / 14f, seed, 3, 0.5f) - 0.5f) * 2.2f * Mathx.Clamp01(gap / 6f);
        float h = floor + bank + bumps;

        // The cutting: steep walls close beside the tunnel and a little way out of each end.
        float alongCut = 1f - Mathx.SmoothStep(0f, 1f, (MathF.Abs(z - TunnelZ) - TunnelLength * 0.5f - 5f) / 6f);
        if (alongCut > 0f)
        {
            float side = MathF.Abs(x - RoadX(z));
            float wall = floor + 7.5f * Mathx.SmoothStep(0f, 1f, (side - 2.9f) / 4.5f);
            h = MathF.Max(h, floor + (wall - floor) * alongCut);
        }
        // A faint roughness on the road itself, so it does not look rolled flat.
        h += (Noise.Value(x / 3f, z / 3f, seed + 7) - 0.5f) * 0.08f;
        return h;
    }

    public static HeightField GenerateHeights(int seed)
    {
        int sx = (int)(Width / Cell) + 1, sz = (int)(Length / Cell) + 1;
        var field = new HeightField(sx, sz, new Vector3(Width, 1f, Length));
        for (int z = 0; z < sz; z++)
            for (int x = 0; x < sx; x++)
                field[x, z] = HeightAt(x * Cell, z * Cell, seed);
        return field;
    }

    /// <summary>Ground meshes of the field, the road worn pale and brown into the forest floor with two darker ruts.</summary>
    public static Mesh[] BuildChunks(HeightField field, int seed)
    {
        var chunks = ForestTerrain.BuildChunks(field, 20, seed);
        foreach (var mesh in chunks)
        {
            var colors = mesh.Colors!;
            var verts = mesh.Vertices;
            for (int i = 0; i < verts.Length; i++)
            {
                var p = verts[i];
                float off = MathF.Abs(p.X - RoadX(p.Z));
                float road = 1f - Mathx.SmoothStep(0f, 1f, (off - 2.2f) / 2.5f);
                if (road <= 0f) continue;
                float rut = MathF.Max(0f, 1f - MathF.Abs(off - 1f) / 0.9f);
                var dirt = new Color(0.95f, 0.82f, 0.64f) * (0.95f - rut * 0.25f);
                colors[i] = Color.Lerp(colors[i], dirt.WithAlpha(1f), road);
            }
            mesh.Apply();
        }
        return chunks;
    }
}
