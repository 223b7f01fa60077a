using System.Numerics;
using Xunit;

namespace Umbrel.Tests.Physics;

public class TerrainTests
{
    private static float Plane(float x, float z) => 3f + 0.1f * x - 0.05f * z;

    [Fact]
    public void RaysHitTheTerrainEverywhereIncludingCellEdgesAndCorners()
    {
        using var f = new PhysicsFixture();
        f.Terrain(65, 128f, Plane); // cells of 2 units
        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            // A third of the points on grid lines or corners, where neighbouring triangles meet.
            float x = random.NextSingle() * 126f + 1f, z = random.NextSingle() * 126f + 1f;
            if (i % 3 == 1) x = MathF.Round(x / 2f) * 2f;
            if (i % 3 == 2) { x = MathF.Round(x / 2f) * 2f; z = MathF.Round(z / 2f) * 2f; }
            Assert.True(f.Physics.Raycast(new Vector3(x, 40, z), -Vector3.UnitY, out var hit), $"missed at {x}, {z}");
            Assert.Equal(Plane(x, z), hit.Point.Y, 3);
        }
        // A long slanted ray crosses many cells before it meets the ground.
        var from = new Vector3(2, 30, 2);
        var dir = Vector3.Normalize(new Vector3(1, -0.2f, 0.7f));
        Assert.True(f.Physics.Raycast(from, dir, out var slanted));
        Assert.Equal(Plane(slanted.Point.X, slanted.Point.Z), slanted.Point.Y, 2);
        Assert.True(slanted.Distance > 40f);
        // From below, the terrain is not seen.
        Assert.False(f.Physics.Raycast(new Vector3(50, -20, 50), Vector3.UnitY, out _));
    }

    [Fact]
    public void SphereCastFindsTerrainFarFromEverything()
    {
        using var f = new PhysicsFixture();
        f.Terrain(129, 512f, Plane);
        Assert.True(f.Physics.SphereCast(new Vector3(400, 60, 400), 1f, -Vector3.UnitY, out var hit, 100f));
        Assert.Equal("Terrain", hit.GameObject.Name);
        Assert.Equal(Plane(400, 400), hit.Point.Y, 1);
    }
}
