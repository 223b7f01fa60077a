using System.Numerics;
using System.Runtime.CompilerServices;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Xunit;

namespace Umbrel.Tests.Physics;

/// <summary>
/// The physics library's world is made when needed, disposed exactly once, and never made again after disposal;
/// nothing of an unloaded scene stays reachable from the physics, which outlives it.
/// </summary>
public class PhysicsLifetimeTests
{
    [Fact]
    public void DisposingTheGameDisposesTheLibraryWorldOnceAndMakesNoNewOne()
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.Ball("Ball", new Vector3(0, 2, 0));
        f.Step(5);
        var physics = f.Physics;
        var library = physics.Library;
        Assert.True(library.HasWorld);
        Assert.Equal(1, library.Created);

        // World.Dispose unloads the scene (a reset of physics) before it disposes physics.
        f.Dispose();
        Assert.True(library.IsDisposed);
        Assert.False(library.HasWorld);
        Assert.Equal((1, 1), (library.Created, library.Disposed));

        physics.Dispose();
        physics.Reset();
        Assert.Equal((1, 1), (library.Created, library.Disposed));
        Assert.False(library.HasWorld);
        Assert.Equal(0, physics.ColliderCount);
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.Throws<ObjectDisposedException>(() => physics.Step(0.02f));
    }

    [Fact]
    public void ASceneChangeDropsTheOldLibraryWorldAndTheNextSceneGetsAFreshOne()
    {
        static void Level(Scene s, float top)
        {
            var floor = s.Create("Floor");
            floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        }
        using var host = new HeadlessHost(new BuildList().Add(0, "Low", s => Level(s, 0f)).Add(1, "High", s => Level(s, 3f)));
        host.FrameTime = 0.02f; // one physics step per frame
        host.Step();
        var library = host.World.Physics.Library;
        Assert.Equal((1, 0), (library.Created, library.Disposed));

        host.World.Scenes.LoadScene(1);
        host.Step(2);
        Assert.Equal((2, 1), (library.Created, library.Disposed));
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Point.Y, 3);
        Assert.Equal(1, host.World.Physics.ColliderCount);
    }

    [Fact]
    public void TerrainTilesMadeAfterTheCastTreeWasBuiltDoNotKeepTheUnloadedSceneAlive()
    {
        using var f = new PhysicsFixture();
        var (terrain, ball) = LateTiles(f);
        f.World.Scenes.LoadScene(0);
        f.Step(2);
        Assert.Equal(0, f.Physics.ColliderCount);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.False(terrain.IsAlive, "the unloaded terrain is still reachable");
        Assert.False(ball.IsAlive, "the ball that rested on it is still reachable");
    }

    // Weak references only, made in a frame of their own, so nothing here keeps the scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference, WeakReference) LateTiles(PhysicsFixture f)
    {
        var terrain = f.Terrain(129, 512f, (_, _) => 0f);
        f.Step();
        // The first cast makes the tiles under its sweep (some 25) and builds the big tree over them; the one tile
        // under a body that arrives later goes to the small tree.
        var sweep = new Vector3(290, -10, 290);
        Assert.True(f.Physics.SphereCast(new Vector3(0, 10, 0), 0.5f, Vector3.Normalize(sweep), out _, sweep.Length()));
        var ball = f.Ball("Ball", new Vector3(460, 0.6f, 40));
        f.Step(20);
        Assert.True(f.Physics.SphereCast(new Vector3(460, 10, 44), 0.5f, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Terrain", hit.GameObject.Name);
        return (new WeakReference(terrain), new WeakReference(ball));
    }
}
