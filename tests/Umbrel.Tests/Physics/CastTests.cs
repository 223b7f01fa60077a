/*
 * Checks the physics queries Raycast, SphereCast and Linecast against small hand-placed scenes,
 * where distances and hit points follow from the box sizes. Each test creates its own
 * PhysicsFixture, adds colliders and casts mostly from the origin along +z. Some cast straight
 * after adding or disabling a collider, while the tests that move or destroy one step the world
 * first. The subjects are which collider counts as first, what layers and triggers filter out, and
 * whether queries follow later changes.
 */
using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Xunit;

namespace Umbrel.Tests.Physics;

public class CastTests
{
    [Fact]
    public void PageBehindAnotherColliderIsNotTheFirstHit()
    {
        using var f = new PhysicsFixture();
        f.Box("Paper", new Vector3(0, 0, 4), new Vector3(0.3f, 0.4f, 0.02f));
        Assert.True(f.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var open, 5.5f));
        Assert.Equal("Paper", open.GameObject.Name);

        // The trunk spans x from 0.25 to 0.75, so a centre ray would pass it, yet a sphere of
        // radius 1 meets it before the paper.
        var trunk = f.Box("Trunk", new Vector3(0.5f, 0, 2.5f), new Vector3(0.5f, 3, 0.5f));
        Assert.True(f.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 5.5f));
        Assert.Same(trunk, hit.Collider);
        // Distance is how far the sphere's centre travels, here about 1.28: the trunk's face is at
        // z = 2.25, and the sphere touches its edge 0.97 ahead of the centre.
        Assert.True(hit.Distance < 2.5f);
    }

    [Fact]
    public void SphereCastHitsAThinObjectTheCentreRayMisses()
    {
        using var f = new PhysicsFixture();
        f.Box("Pole", new Vector3(0.6f, 0, 3), new Vector3(0.05f, 3, 0.05f));
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5.5f));

        Assert.True(f.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 5.5f));
        Assert.Equal("Pole", hit.GameObject.Name);
        Assert.InRange(hit.Point.X, 0.5f, 0.7f);
        Assert.InRange(hit.Point.Z, 2.9f, 3.1f);
        // The pole's near edge is at x = 0.575, z = 2.975. A sphere of radius 1 reaches 0.82 ahead
        // at that offset, so it stops after about 2.16, which is also why a reach of 2 finds
        // nothing.
        Assert.InRange(hit.Distance, 2f, 3f);
        Assert.True(hit.Normal.Z < -0.5f, "normal faces the caster");
        // Beyond reach it is not found.
        Assert.False(f.Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out _, 2f));
    }

    [Fact]
    public void LinecastStopsAtTheFirstCollider()
    {
        using var f = new PhysicsFixture();
        var near = f.Box("Near", new Vector3(0, 0, 3), Vector3.One);
        f.Box("Far", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(f.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit));
        Assert.Same(near, hit.Collider);
        // The near box is 1 deep around z = 3, so its face is at 2.5; the line that ends at 2.4
        // falls short of it.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(f.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 2.4f), out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACastStartingInsideAColliderReportsWhatLiesBeyondIt(bool sphere)
    {
        using var f = new PhysicsFixture();
        f.Box("Capsule", Vector3.Zero, new Vector3(1, 2, 1));     // the caster's own body
        f.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        // The origin lies inside the first box, so both the ray and the sphere begin in contact
        // with it. That collider must be skipped rather than reported at distance zero.
        var origin = new Vector3(0, 0.5f, 0);
        bool found = sphere
            ? f.Physics.SphereCast(origin, 0.8f, Vector3.UnitZ, out var hit, 10f)
            : f.Physics.Raycast(origin, Vector3.UnitZ, out hit, 10f);
        Assert.True(found);
        Assert.Equal("Wall", hit.GameObject.Name);
    }

    [Fact]
    public void TriggersAreHitUnlessIgnoredAndMasksSelectLayers()
    {
        using var f = new PhysicsFixture();
        f.Box("Volume", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var wall = f.Box("Wall", new Vector3(0, 0, 4), Vector3.One);
        wall.GameObject.Layer = 8;

        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Volume", hit.GameObject.Name);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.GameObject.Name);
        // The mask admits layer 8 alone, so the ray passes the nearer trigger even though triggers
        // are not ignored here.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, mask: LayerMask.Of(8)));
        Assert.Equal("Wall", hit.GameObject.Name);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, mask: LayerMask.None));

        wall.GameObject.Layer = LayerMask.IgnoreRaycastLayer;
        // The wall is now on a layer that the default mask leaves out and the volume is an ignored
        // trigger, so nothing remains to hit.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, triggers: TriggerInteraction.Ignore));
    }

    [Fact]
    public void UnlimitedRayFromAboveFindsTheTerrainBelow()
    {
        using var f = new PhysicsFixture();
        f.Terrain(65, 128f, (x, z) => 2f + 0.05f * x);
        Assert.True(f.Physics.Raycast(new Vector3(40, 10, 70), -Vector3.UnitY, out var hit));
        Assert.Equal("Terrain", hit.GameObject.Name);
        // At x = 40 the slope gives 2 + 0.05 * 40 = 4.
        Assert.Equal(4f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f);
        // Nothing under the edge of the world.
        Assert.False(f.Physics.Raycast(new Vector3(-40, 10, 70), -Vector3.UnitY, out _));
        // Far away, without a length limit.
        f.Box("FarWall", new Vector3(0, 50, 5000), new Vector3(10, 10, 1));
        Assert.True(f.Physics.Raycast(new Vector3(0, 50, 0), Vector3.UnitZ, out hit));
        Assert.Equal(4999.5f, hit.Distance, 1);
    }

    [Fact]
    public void StaticColliderMovedByCodeIsFoundWhereItNowStands()
    {
        using var f = new PhysicsFixture();
        var door = f.Box("Door", new Vector3(0, 0, 3), new Vector3(1, 2, 0.1f));
        // This step lets physics take in the door at its first place, so the move that follows has
        // to update a collider already in use.
        f.Step();
        door.Transform.Position = new Vector3(5, 0, 3);
        f.Step();
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        Assert.True(f.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(door, hit.Collider);

        // Turned by code on a hinge at its left edge: it now stands along z, from z = 2 to 3.
        var hinge = f.Object("hinge", new Vector3(4.5f, 0, 3));
        door.Transform.SetParent(hinge.Transform);
        // The door itself is not written to, only its parent. Its centre lies 0.5 to the right of
        // the hinge, and the turn swings it to (4.5, 0, 2.5).
        hinge.Transform.Rotation = Mathx.Euler(0, 90, 0);
        f.Step();
        Assert.False(f.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _, 10f));
        Assert.True(f.Physics.Raycast(new Vector3(0, 0, 2.5f), Vector3.UnitX, out hit, 10f));
        Assert.Same(door, hit.Collider);
        // The door is 0.1 thick and now faces x, so its near side is at 4.5 - 0.05.
        Assert.Equal(4.45f, hit.Distance, 2);
    }

    [Fact]
    public void DisabledAndDestroyedCollidersAreNotHit()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", new Vector3(0, 0, 2), Vector3.One);
        var b = f.Box("B", new Vector3(0, 0, 4), Vector3.One);
        // Disabling the component must count in the very next cast, with no step between; the same
        // goes for deactivating the object below.
        a.Enabled = false;
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(b, hit.Collider);
        b.GameObject.SetActive(false);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Re-enabling comes first so that the final miss is due to the destruction and not to the
        // earlier disabling.
        a.Enabled = true;
        f.World.Destroy(a.GameObject);
        f.Step();
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
