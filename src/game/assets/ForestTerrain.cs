using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The forest floor: gentle hills over a square area, rising a little towards the edges so the
/// world ends in a slope rather than a cliff. Heights stay below <see cref="MaxHeight"/>.
/// </summary>
public static class ForestTerrain
{
    public const float DefaultSize = 512f;
    /// <summary>Highest point anywhere; the stalker's teleport casts down from 10, so ground stays under it.</summary>
    public const float MaxHeight = 9f;
    /// <summary>Metres of ground covered by one repeat of the ground texture.</summary>
    public const float TextureTileMetres = 8f;

    /// <summary>Heights in world units, x and z from 0 to size. 129 samples give 4 m cells over 512 m.</summary>
    public static HeightField GenerateHeights(int seed, int samples = 129, float size = DefaultSize)
    {
        var field = new HeightField(samples, samples, new Vector3(size, 1f, size));
        float cell = size / (samples - 1);
        for (int z = 0; z < samples; z++)
            for (int x = 0; x < samples; x++)
                field[x, z] = HeightAt(x * cell, z * cell, size, seed);
        return field;
    }

    /// <summary>The height function itself, for any point of the area.</summary>
    public static float HeightAt(float x, float z, float size, int seed)
    {
        // Broad rolling hills, a few smaller swells, and a faint roughness so slopes do not look polished.
        float broad = Noise.Fbm(x / 150f, z / 150f, seed, 3, 0.45f);
        float swell = Noise.Fbm(x / 45f + 13.1f, z / 45f - 7.7f, seed + 17, 2, 0.5f);
        float rough = Noise.Value(x / 9f, z / 9f, seed + 33);
        float h = (broad - 0.28f) / 0.44f * 5.2f + (swell - 0.5f) * 1.6f + (rough - 0.5f) * 0.25f;
        // Soft ceiling keeps the hills gentle: above 5 m every metre counts half.
        if (h > 5f) h = 5f + (h - 5f) * 0.5f;
        // The rim of the world rises by up to 3 m over the last 30 m.
        float edge = MathF.Min(MathF.Min(x, size - x), MathF.Min(z, size - z));
        float rim = Math.Clamp(1f - edge / 30f, 0f, 1f);
        h += rim * rim * 3f;
        return Math.Clamp(h, 0f, MaxHeight);
    }

    /// <summary>
    /// Levels the ground around a point (for a building or a clearing): inside the radius it takes the
    /// height at the centre, over the falloff it blends back into the hills.
    /// </summary>
    public static void Flatten(HeightField field, Vector2 center, float radius, float falloff)
    {
        float target = field.SampleHeight(center.X, center.Y);
        for (int z = 0; z < field.SamplesZ; z++)
            for (int x = 0; x < field.SamplesX; x++)
            {
                float d = Vector2.Distance(new Vector2(x * field.CellX, z * field.CellZ), center);
                if (d >= radius + falloff) continue;
                float t = d <= radius ? 1f : 1f - Mathx.SmoothStep(0f, 1f, (d - radius) / MathF.Max(falloff, 1e-3f));
                field[x, z] += (target - field[x, z]) * t;
            }
    }

    /// <summary>
    /// Meshes of the ground, one per square chunk of <paramref name="chunkCells"/> cells, all in the
    /// field's own coordinates (place every chunk at the terrain object's origin). UVs are metres over
    /// <see cref="TextureTileMetres"/>; vertex colours carry large patches of wet and dry ground.
    /// </summary>
    public static Mesh[] BuildChunks(HeightField field, int chunkCells = 16, int seed = 0)
    {
        int cellsX = field.SamplesX - 1, cellsZ = field.SamplesZ - 1;
        int nx = (cellsX + chunkCells - 1) / chunkCells, nz = (cellsZ + chunkCells - 1) / chunkCells;
        var chunks = new Mesh[nx * nz];
        Parallel.For(0, nx * nz, i =>
        {
            int cx = i % nx, cz = i / nx;
            chunks[i] = BuildChunk(field, cx * chunkCells, cz * chunkCells,
                Math.Min(chunkCells, cellsX - cx * chunkCells), Math.Min(chunkCells, cellsZ - cz * chunkCells), seed, $"terrain_{cx}_{cz}");
        });
        return chunks;
    }

    private static Mesh BuildChunk(HeightField f, int x0, int z0, int w, int d, int seed, string name)
    {
        int vx = w + 1, vz = d + 1;
        var verts = new Vector3[vx * vz];
        var normals = new Vector3[vx * vz];
        var uv = new Vector2[vx * vz];
        var colors = new Color[vx * vz];
        float cx = f.CellX, cz = f.CellZ;
        for (int j = 0; j < vz; j++)
            for (int i = 0; i < vx; i++)
            {
                int gx = x0 + i, gz = z0 + j, k = j * vx + i;
                float h = f[gx, gz];
                var p = new Vector3(gx * cx, h, gz * cz);
                verts[k] = p;
                float hl = f[Math.Max(gx - 1, 0), gz], hr = f[Math.Min(gx + 1, f.SamplesX - 1), gz];
                float hd = f[gx, Math.Max(gz - 1, 0)], hu = f[gx, Math.Min(gz + 1, f.SamplesZ - 1)];
                normals[k] = Vector3.Normalize(new Vector3((hl - hr) / (2 * cx), 1f, (hd - hu) / (2 * cz)));
                uv[k] = new Vector2(p.X / TextureTileMetres, p.Z / TextureTileMetres);
                // Hollows are wetter and darker; broad patches vary the tint so the tiling does not show.
                float patch = Noise.Fbm(p.X / 37f, p.Z / 37f, seed + 91, 3);
                float wet = Math.Clamp(1f - h / 3f, 0f, 1f);
                float k1 = 0.72f + patch * 0.32f - wet * 0.18f;
                float green = Math.Clamp((Noise.Value(p.X / 23f, p.Z / 23f, seed + 57) - 0.55f) * 2f, 0f, 1f) * 0.12f;
                colors[k] = new Color(Math.Clamp(k1 - green, 0, 1), Math.Clamp(k1, 0, 1), Math.Clamp(k1 - green * 1.3f, 0, 1), 1f);
            }
        var tris = new int[w * d * 6];
        int t = 0;
        for (int j = 0; j < d; j++)
            for (int i = 0; i < w; i++)
            {
                int a = j * vx + i, b = a + vx, c = b + 1, e = a + 1;
                // (x, z), (x, z+1), (x+1, z+1) and (x, z), (x+1, z+1), (x+1, z): both face up.
                tris[t++] = a; tris[t++] = b; tris[t++] = c;
                tris[t++] = a; tris[t++] = c; tris[t++] = e;
            }
        var mesh = new Mesh(name) { Vertices = verts, Normals = normals, UV = uv, Colors = colors, Triangles = tris };
        mesh.Apply();
        return mesh;
    }
}
