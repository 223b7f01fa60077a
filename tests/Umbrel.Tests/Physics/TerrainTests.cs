using System.Numerics;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Physics.Internal;
using Umbrel.Engine.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Physics;

// The prepared terrain world is kept process-wide, and other tests' menus prepare and take it too.
[Collection("Statics")]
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

    private static float Hills(float x, float z) => 2f + MathF.Sin(x * 0.11f) * 1.5f + MathF.Cos(z * 0.07f + x * 0.02f) * 2f;

    /// <summary>Where spheres dropped over the field land, and the ground's normal there: they meet the tiles' triangles.</summary>
    private static List<(Vector3 Point, Vector3 Normal)> Landings(PhysicsFixture f)
    {
        var random = new Random(11);
        var landings = new List<(Vector3, Vector3)>();
        for (int i = 0; i < 80; i++)
        {
            var from = new Vector3(random.NextSingle() * 120f + 4f, 30f, random.NextSingle() * 120f + 4f);
            Assert.True(f.Physics.SphereCast(from, 0.4f, -Vector3.UnitY, out var hit, 60f), $"nothing under {from}");
            landings.Add((hit.Point, hit.Normal));
        }
        return landings;
    }

    private static TerrainTiles Tiles(TerrainCollider c) =>
        ((ColliderProxy)c.Handle!).Terrain!;

    [Fact]
    public void TerrainCollisionPreparedAheadOnAnotherThreadIsUsedAndActsAsTheOneMadeAtLoad()
    {
        PreparedTerrainWorld.Forget();
        TerrainTiles.ForgetMade();
        List<(Vector3, Vector3)> direct, prepared;
        using (var f = new PhysicsFixture())
        {
            var c = f.Terrain(65, 128f, Hills);
            direct = Landings(f);
            Assert.False(Tiles(c).MeshesReused);
        }
        TerrainTiles.ForgetMade();
        using (var f = new PhysicsFixture())
        {
            var c = f.Terrain(65, 128f, Hills);
            var field = c.HeightField!;
            // As the menu does: made on a worker before the level's load places the collider.
            var worker = new Thread(() => TerrainCollider.Prepare(field));
            worker.Start();
            worker.Join();
            prepared = Landings(f);
            Assert.True(Tiles(c).MeshesReused, "the prepared tiles were not used");
        }
        Assert.Equal(direct, prepared);
        // A field changed after it was prepared is made again, as it now is.
        using (var f = new PhysicsFixture())
        {
            var c = f.Terrain(65, 128f, Hills);
            for (int z = 0; z < 65; z++) c.HeightField![10, z] += 3f;
            var landings = Landings(f);
            Assert.False(Tiles(c).MeshesReused);
            Assert.Contains(landings, l => Math.Abs(l.Point.X - 20f) < 2f && l.Point.Y > Hills(l.Point.X, l.Point.Z) + 0.5f);
        }
    }

    /// <summary>Balls and crates dropped on the hills of a level as it loads, stepped for three seconds: where each is
    /// every tenth frame.</summary>
    private static List<(Vector3, Quaternion)> Drops(bool prepareAhead, bool changeAfter = false)
    {
        var field = new HeightField(65, 65, new Vector3(128f, 1, 128f));
        for (int z = 0; z < 65; z++)
            for (int x = 0; x < 65; x++)
                field[x, z] = Hills(x * field.CellX, z * field.CellZ);
        if (prepareAhead)
        {
            // As the menu does: on a worker, before the load places the collider.
            var worker = new Thread(() => TerrainCollider.PrepareWorld(field));
            worker.Start();
            worker.Join();
        }
        if (changeAfter)
            for (int z = 0; z < 65; z++) field[10, z] += 3f;
        var bodies = new List<Rigidbody>();
        void Level(Scene scene)
        {
            scene.Create("Terrain").AddComponent<TerrainCollider>().HeightField = field;
            var random = new Random(5);
            for (int i = 0; i < 12; i++)
            {
                var body = scene.Create("body" + i);
                body.Transform.Position = new Vector3(random.NextSingle() * 110f + 8f, 14f, random.NextSingle() * 110f + 8f);
                if (i % 2 == 0) body.AddComponent<SphereCollider>().Radius = 0.4f;
                else body.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
                bodies.Add(body.AddComponent<Rigidbody>());
            }
        }
        using var host = TestHost.Start(_ => { }, TestHost.AThenB, next: Level);
        host.FrameTime = 0.02f;
        host.Step();
        host.World.Scenes.LoadScene(1);
        var trace = new List<(Vector3, Quaternion)>();
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            if (frame % 10 == 9) foreach (var b in bodies) trace.Add((b.Transform.Position, b.Transform.Rotation));
        }
        return trace;
    }

    [Fact]
    public void TerrainWorldPreparedAheadIsTakenByTheLoadAndStepsBitForBitAsTheOneMadeAtLoad()
    {
        PreparedTerrainWorld.Forget();
        try
        {
            int taken = PreparedTerrainWorld.Taken;
            var direct = Drops(prepareAhead: false);
            Assert.Equal(taken, PreparedTerrainWorld.Taken);
            var prepared = Drops(prepareAhead: true);
            Assert.Equal(taken + 1, PreparedTerrainWorld.Taken);
            Assert.Equal(direct, prepared);
            // They came to rest on the ground rather than falling through it.
            Assert.All(prepared.TakeLast(12), p => Assert.InRange(p.Item1.Y, -1f, 8f));

            // A field changed after it was prepared is not taken: the load makes it as it now is.
            var changed = Drops(prepareAhead: true, changeAfter: true);
            Assert.Equal(taken + 1, PreparedTerrainWorld.Taken);
            Assert.Equal(Drops(prepareAhead: false, changeAfter: true), changed);
        }
        finally { PreparedTerrainWorld.Forget(); }
    }
}
