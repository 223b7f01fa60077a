/*
 * Checks how rigidbodies behave in the engine's physics: collision events, resting, driven
 * velocity, locked rotation, forces, kinematic pushing and cloning. Each test builds its own
 * PhysicsFixture, places objects, steps the simulation and compares positions, velocities or
 * recorded events with values worked out by hand. Small Behaviours attached to the bodies record
 * collisions or drive them from the engine's callbacks, which run while the fixture steps.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Xunit;

namespace Umbrel.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void CollisionEnterStayExitReportTheOtherObjectsName()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor("Terrain");
        var floorLog = floor.GameObject.AddComponent<EventLog>();
        var body = f.Ball("Enemy", new Vector3(0, 2, 0));
        var log = body.GameObject.AddComponent<EventLog>();

        // One second is enough for the ball to fall from 2 and then rest on the floor for many
        // steps, which yields a single enter followed by a run of stays.
        f.StepSeconds(1);
        Assert.Equal(1, log.Count("collision enter Terrain"));
        Assert.Equal(1, floorLog.Count("collision enter Enemy"));
        int stays = log.Count("collision stay Terrain");
        Assert.True(stays > 10, $"stay every step while touching, got {stays}");
        Assert.Equal("collision enter Terrain", log.Events.First(e => e.StartsWith("collision")));

        // Moving the transform lifts the ball out of contact. Two steps let the exit be reported
        // on both sides, and from a height of 5 the ball cannot fall back in that time.
        body.Transform.Position = new Vector3(0, 5, 0);
        f.Step(2);
        Assert.Equal(1, log.Count("collision exit Terrain"));
        Assert.Equal(1, floorLog.Count("collision exit Enemy"));
        Assert.Equal("collision exit Terrain", log.Events[^1]);
    }

    [Fact]
    public void CollisionCarriesPointNormalTagAndMaterial()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor("Ground");
        floor.GameObject.Tag = "Floor";
        floor.Material = new PhysicsMaterial("Stone");
        var body = f.Crate("Crate", new Vector3(0, 1, 0), Vector3.One);
        var probe = body.GameObject.AddComponent<CollisionProbe>();
        f.StepSeconds(1);
        Assert.NotNull(probe.Last);
        Assert.Equal("Ground", probe.Last!.Value.Name);
        Assert.Equal("Floor", probe.Last.Value.Tag);
        Assert.Equal("Stone", probe.Last.Value.Material);
        // The normal is seen from the crate that receives the event, so it points up, away from
        // the floor.
        Assert.True(probe.Last.Value.Normal.Y > 0.9f, $"normal {probe.Last.Value.Normal}");
        Assert.InRange(probe.Last.Value.Point.Y, -0.05f, 0.05f);
    }

    private sealed class CollisionProbe : Behaviour
    {
        public (string Name, string Tag, string? Material, Vector3 Normal, Vector3 Point)? Last;
        /// <summary>
        /// Values are copied out during the callback and overwritten by later stays, so Last
        /// describes the latest contact and is null if there was none.
        /// </summary>
        protected override void OnCollisionStay(Collision c) => Last = (c.Name, c.Tag, c.Material?.Name, c.Normal, c.Point);
    }

    [Fact]
    public void BodyDroppedOnTheTerrainComesToRest()
    {
        using var f = new PhysicsFixture();
        // The ground rises 0.02 per metre along x, so at x = 30 it lies at 3.6. A crate 1 high
        // rests with its centre half a unit above that, near 4.1.
        f.Terrain(65, 64f, (x, z) => 3f + 0.02f * x);
        var ball = f.Crate("Rock", new Vector3(30, 10, 30), new Vector3(1, 1, 1), mass: 5);
        f.StepSeconds(8);
        float ground = 3f + 0.02f * 30;
        Assert.InRange(ball.Transform.Position.Y, ground + 0.4f, ground + 0.6f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"velocity {ball.Velocity}");
        Assert.True(ball.IsSleeping());
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(0f, -3.5f)]
    [InlineData(2.5f, 2.5f)]
    public void VelocitySetEveryStepMovesTheBodyAtThatSpeed(float vx, float vz)
    {
        using var f = new PhysicsFixture();
        f.Floor(size: 200);
        var body = f.Object("Enemy", new Vector3(0, 1, 0));
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var rb = body.AddComponent<Rigidbody>();
        // Without the lock the upright capsule could tip over, and the height check below expects
        // its centre to stay 1 above the floor.
        rb.FreezeRotation = true;
        var driver = body.AddComponent<VelocityDriver>();
        driver.Wanted = new Vector3(vx, 0, vz);
        // The first second lets the body settle and reach its speed, so the distance is measured
        // over the 2 seconds after it.
        f.StepSeconds(1);
        var start = body.Transform.Position;
        f.StepSeconds(2);
        var moved = body.Transform.Position - start;
        // Ground friction takes a little of each step's speed back before the next one sets it again.
        Assert.Equal(vx * 2, moved.X, 0.025f * 2 * MathF.Abs(vx) + 0.01f);
        // The tolerance is 2.5 % of the distance plus a centimetre: for -3.5 the body should move
        // -7, give or take 0.185.
        Assert.Equal(vz * 2, moved.Z, 0.025f * 2 * MathF.Abs(vz) + 0.01f);
        Assert.InRange(body.Transform.Position.Y, 0.9f, 1.1f);
    }

    private sealed class VelocityDriver : Behaviour
    {
        public Vector3 Wanted;
        private Rigidbody _rb = null!;
        protected override void Start() => _rb = GetComponent<Rigidbody>()!;
        /// <summary>
        /// The vertical speed is carried over, since writing zero there would cancel gravity at
        /// each physics step.
        /// </summary>
        protected override void FixedUpdate() => _rb.Velocity = new Vector3(Wanted.X, _rb.Velocity.Y, Wanted.Z);
    }

    [Fact]
    public void LockedRotationStaysPutUnderContact()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var start = Mathx.Euler(0, 30, 0);
        var locked = f.Crate("Locked", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        locked.Transform.Rotation = start;
        locked.FreezeRotation = true;
        // A heavy ball hits it high and off-centre, and it slides into a wall edge.
        var ball = f.Ball("Ball", new Vector3(-3, 1.8f, 0.4f), 0.4f, mass: 20);
        f.Box("Wall", new Vector3(2, 1, 0.8f), new Vector3(0.5f, 2, 0.5f));
        f.Step();
        ball.Velocity = new Vector3(12, 0, 0);
        f.StepSeconds(3);
        // This proves that the blow landed; otherwise the rotation checks would pass on a crate
        // nobody touched.
        Assert.True(locked.Transform.Position.X > 0.1f, "the hit pushed it");
        Assert.True(Mathx.Angle(start, locked.Transform.Rotation) < 0.01f, $"turned by {Mathx.Angle(start, locked.Transform.Rotation)}");
        Assert.Equal(Vector3.Zero, locked.AngularVelocity);
    }

    [Fact]
    public void AngularSpeedIsCappedAndForcesChangeVelocity()
    {
        using var f = new PhysicsFixture();
        var rb = f.Crate("Spinner", Vector3.Zero, Vector3.One);
        // With gravity and angular drag gone, the cap alone accounts for the drop from 20 to 3.
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 3f;
        rb.AngularDrag = 0;
        f.Step();
        rb.AngularVelocity = new Vector3(0, 20, 0);
        f.Step();
        Assert.Equal(3f, rb.AngularVelocity.Length(), 2);

        rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        // VelocityChange ignores mass and shows at once, without a step.
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.Mass = 4;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // An impulse is divided by mass: 8 / 4 adds 2 to the 2 already there.
        Assert.Equal(4f, rb.Velocity.X, 3);
        for (int i = 0; i < 50; i++) { rb.AddForce(new Vector3(4, 0, 0)); f.Step(); } // 1 s of 1 m/s²
        Assert.Equal(5f, rb.Velocity.X, 1);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var pusher = f.Crate("Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 3));
        pusher.IsKinematic = true;
        var crate = f.Crate("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        f.Step(10);
        // A hundred moves of 0.04 take the pusher from -3 to 1. Its front face ends at 1.5, so it
        // has to shove the crate, which began at 0, ahead of it.
        for (int i = 0; i < 100; i++) { pusher.Transform.Position += new Vector3(0.04f, 0, 0); f.Step(); }
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // An unchanged height shows that gravity does not act on the kinematic body.
        Assert.Equal(1f, pusher.Transform.Position.Y, 3);
        Assert.True(crate.Transform.Position.X > 1.3f, $"crate at {crate.Transform.Position}");
    }
}

public class WalkingBodyTests
{
    /// <summary>Walks like the stalker: turns its transform every frame, sets its velocity every physics step.</summary>
    private sealed class Walker : Behaviour
    {
        public int Stays, Exits, Enters;
        private Rigidbody _rb = null!;
        protected override void Start() => _rb = GetComponent<Rigidbody>()!;
        /// <summary>
        /// Turning at 40 degrees per second while moving at 6 m/s gives a circle of about 8.6 m
        /// radius. The rotation is written to the transform each frame, and that write must not
        /// break the contact with the ground.
        /// </summary>
        protected override void Update() => Transform.Rotation = Mathx.Euler(0, Time.GameTime * 40f, 0);
        protected override void FixedUpdate()
        {
            var v = Transform.Forward * 6f;
            _rb.Velocity = new Vector3(v.X, _rb.Velocity.Y, v.Z);
        }
        protected override void OnCollisionEnter(Collision c) { if (c.Name == "Terrain") Enters++; }
        protected override void OnCollisionStay(Collision c) { if (c.Name == "Terrain") Stays++; }
        public List<string> Trace = new();
        /// <summary>
        /// The trace keeps time, place and velocity of an exit for the failure message.
        /// </summary>
        protected override void OnCollisionExit(Collision c) { if (c.Name == "Terrain") { Exits++; Trace.Add($"exit at {Time.GameTime} pos {Transform.Position} v {_rb.Velocity}"); } }
    }

    [Fact]
    public void ABodyTurnedByCodeAndDrivenByVelocityStaysInTouchWithTheGround()
    {
        using var f = new PhysicsFixture();
        f.Terrain(129, 256f, (x, z) => 2f + 0.8f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
        // This is the middle of the terrain, where the ground lies near 2.04. The capsule reaches
        // 1 below its centre, so it drops about 2 m and lands within the first second.
        var go = f.Object("Enemy", new Vector3(128, 5, 128));
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var walker = go.AddComponent<Walker>();
        f.StepSeconds(1);
        Assert.Equal(1, walker.Enters);
        // Stays restarts here so that it can be compared with the 200 steps that follow. Exits is
        // not reset, so losing contact at any time after landing fails the test.
        walker.Stays = 0;
        var start = go.Transform.Position;
        f.StepSeconds(4); // 200 physics steps
        Assert.True(walker.Exits == 0, string.Join("; ", walker.Trace) + $" enters {walker.Enters}");
        // About one stay per physics step is expected, with a little slack at the ends.
        Assert.InRange(walker.Stays, 195, 201);
        Assert.True(Vector3.Distance(start, go.Transform.Position) > 5f, "it walked");
        Assert.True(Mathx.Angle(Quaternion.Identity, go.Transform.Rotation) > 1f, "code turned it");
    }
}

public class CloneTests
{
    [Fact]
    public void ClonedBodiesAndCollidersTakePartOnTheirOwn()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var original = f.Ball("Rock", new Vector3(0, 3, 0));
        // The copy is made before the first step and placed 5 m to the side, so the two balls fall
        // without touching.
        var copy = f.World.Instantiate(original.GameObject, new Vector3(5, 3, 0));
        var copyBody = copy.GetComponent<Rigidbody>()!;
        f.StepSeconds(2);
        Assert.InRange(original.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.Transform.Position.X, 1);
        Assert.True(f.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit));
        // The ray comes straight down on the copy and must name the copy's own collider, not the
        // one it was cloned from.
        Assert.Same(copy.GetComponent<Collider>(), hit.Collider);
        copyBody.Velocity = new Vector3(0, 5, 0);
        // No step lies between the write and this read, so a velocity shared by both bodies would
        // show up here as 5.
        Assert.Equal(0f, original.Velocity.Y, 2);
    }
}
