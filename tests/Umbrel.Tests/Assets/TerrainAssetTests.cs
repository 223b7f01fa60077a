/*
 * The generated forest ground is checked as plain data, without a running world. Heights are
 * tested for range, slope and variety over several seeds, then the mesh chunks are compared with
 * the height field they were built from, and last a clearing is flattened in place. The seeds are
 * fixed, so a failure can be repeated.
 */
using System.Numerics;
using Umbrel.Game.Assets;
using Xunit;

namespace Umbrel.Tests.Assets;

public class TerrainAssetTests
{
    [Theory]
    [InlineData(GameAssets.Seed)]
    [InlineData(5)]
    [InlineData(-913)]
    public void Hills_stay_gentle_and_below_the_teleport_height(int seed)
    {
        var f = ForestTerrain.GenerateHeights(seed);
        Assert.Equal(new Vector3(512, 1, 512), f.Size);
        int inRange = 0;
        float steepest = 0;
        for (int z = 0; z < f.SamplesZ; z++)
            for (int x = 0; x < f.SamplesX; x++)
            {
                float h = f[x, z];
                Assert.InRange(h, 0f, ForestTerrain.MaxHeight);
                if (h <= 6f) inRange++;
                // Slope is rise over cell width, measured towards the left neighbour, so column 0
                // has nothing to compare with and slopes along z are not measured.
                if (x > 0) steepest = MathF.Max(steepest, MathF.Abs(h - f[x - 1, z]) / f.CellX);
            }
        Assert.True(inRange > f.Heights.Length * 0.93f, $"only {inRange * 100 / f.Heights.Length}% of the ground is within 0..6 m");
        Assert.True(steepest < 0.6f, $"slope {steepest:0.00} is no gentle hill");
        // Hills, not a plain: the heights actually vary.
        Assert.True(f.Heights.Max() - f.Heights.Min() > 3f);
    }

    [Fact]
    public void Chunks_cover_the_field_and_follow_its_heights()
    {
        var f = ForestTerrain.GenerateHeights(3, samples: 33, size: 128);
        var chunks = ForestTerrain.BuildChunks(f, chunkCells: 10, seed: 3);
        Assert.Equal(16, chunks.Length); // 32 cells in chunks of 10: 4 × 4, the last ones narrower
        int cells = 0;
        foreach (var c in chunks)
        {
            // A ground cell is two triangles, hence six indices; the total must come to 32 * 32 =
            // 1024, so no cell is lost or doubled where the narrower chunks end.
            cells += c.Triangles.Length / 6;
            foreach (var v in c.Vertices) Assert.True(MathF.Abs(f.SampleHeight(v.X, v.Z) - v.Y) < 0.01f, $"vertex off the ground at {v}");
            for (int t = 0; t < c.Triangles.Length; t += 3)
            {
                var a = c.Vertices[c.Triangles[t]]; var b = c.Vertices[c.Triangles[t + 1]]; var d = c.Vertices[c.Triangles[t + 2]];
                // The cross product of the two edges points up only for the right winding order.
                Assert.True(Vector3.Cross(b - a, d - a).Y > 0, "ground triangle faces down");
            }
            Assert.All(c.Normals, n => Assert.True(n.Y > 0.5f && MathF.Abs(n.Length() - 1) < 1e-3f));
        }
        Assert.Equal(32 * 32, cells);
    }

    [Fact]
    public void Flatten_levels_a_clearing_and_leaves_far_ground_alone()
    {
        var f = ForestTerrain.GenerateHeights(11);
        // Flatten changes the field it is given, so the old heights must be copied first.
        var before = (float[])f.Heights.Clone();
        var centre = new Vector2(200, 300);
        float target = f.SampleHeight(centre.X, centre.Y);
        ForestTerrain.Flatten(f, centre, 12f, 8f);
        // The offset (8, -6) lies 10 from the centre, inside the 12 passed above.
        Assert.Equal(target, f.SampleHeight(centre.X + 8, centre.Y - 6), 3);
        Assert.Equal(before[0], f.Heights[0]);
        Assert.Equal(before[^1], f.Heights[^1]);
    }
}
