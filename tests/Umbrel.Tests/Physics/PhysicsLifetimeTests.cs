using System.Numerics;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Xunit;

namespace Umbrel.Tests.Physics;

/// <summary>The physics library's world is made when needed, disposed exactly once, and never made again after disposal.</summary>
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
}
