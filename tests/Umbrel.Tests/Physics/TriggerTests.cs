/*
 * Checks when trigger volumes report bodies and characters entering and leaving, and what must not
 * set them off. The tests attach an EventLog to the volume or to the visitor, step the world, and
 * compare the recorded events in order, so a repeated or missing event fails as surely as a wrong
 * one. The last test swaps the log for an OrderProbe that shares one list with the world's step
 * trace, to show where in the frame the events run.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Xunit;

namespace Umbrel.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void BodyThatComesToRestInsideATriggerEntersOnceAndExitsOnceWhenTakenOut()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // Spans heights 0 to 2 above the floor, so a ball of radius 0.5 dropped from 4 comes to
        // rest wholly inside.
        var volume = f.Box("Trigger", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var volumeLog = volume.GameObject.AddComponent<EventLog>();
        var ball = f.Ball("Ball", new Vector3(0, 4, 0));
        var ballLog = ball.GameObject.AddComponent<EventLog>();

        f.StepSeconds(6);
        Assert.True(ball.IsSleeping(), "the ball fell asleep inside the volume");
        Assert.Equal(new[] { "trigger enter Ball" }, volumeLog.Events);
        // The ball may also record collisions with the floor, so only its trigger events are
        // checked.
        Assert.Equal("trigger enter Trigger", Assert.Single(ballLog.Events, e => e.StartsWith("trigger")));

        // More time passes with the ball asleep: sleeping must neither end the overlap nor report
        // it again.
        f.StepSeconds(2);
        Assert.Single(volumeLog.Events);

        ball.Transform.Position = new Vector3(10, 0.5f, 0);
        f.Step(3);
        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, volumeLog.Events);
        Assert.Equal(1, ballLog.Count("trigger exit Trigger"));
    }

    [Fact]
    public void CharacterWalkingThroughFiresEnterAndExitOnce()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Trigger", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var log = volume.GameObject.AddComponent<EventLog>();
        var player = f.Object("Player", new Vector3(0, 0, 0)).AddComponent<CharacterController>();
        player.Center = new Vector3(0, 0.9f, 0);

        // A hundred moves of 0.1 cover 10 units, which takes the player right through the volume
        // lying between z 4 and 6.
        for (int i = 0; i < 100; i++) { player.Move(new Vector3(0, 0, 0.1f)); f.Step(); }
        Assert.Equal(new[] { "trigger enter Player", "trigger exit Player" }, log.Events);
    }

    [Fact]
    public void ACharacterDoesNotEnterTheTriggerItCarries()
    {
        using var f = new PhysicsFixture();
        var player = f.Object("Player", Vector3.Zero).AddComponent<CharacterController>();
        player.Center = new Vector3(0, 0.9f, 0);
        var carried = f.Box("Reach", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        carried.Transform.SetParent(player.Transform);
        // Set after parenting, so it is relative to the player. The volume's front face starts at
        // z 1.5 and reaches the crate's near face at 3.5 after about 20 of the 30 moves, which
        // proves the trigger works while ignoring its carrier.
        carried.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        var log = carried.GameObject.AddComponent<EventLog>();
        var crate = f.Crate("Crate", new Vector3(0, 1, 4), Vector3.One);
        crate.IsKinematic = true;
        for (int i = 0; i < 30; i++) { player.Move(new Vector3(0, 0, 0.1f)); f.Step(); }
        Assert.Equal(new[] { "trigger enter Crate" }, log.Events);
    }

    [Fact]
    public void StaticCollidersAndOtherTriggersNeverFire()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = volume.GameObject.AddComponent<EventLog>();
        // Overlaps the volume from the start, while the door below has no body either and is
        // carried through it, from x 5 to -5, by its transform.
        f.Box("Wall", new Vector3(0.5f, 0, 0), Vector3.One);
        var door = f.Box("Door", new Vector3(5, 0, 0), Vector3.One);
        var other = f.Box("OtherTrigger", new Vector3(-0.5f, 0, 0), Vector3.One, trigger: true);
        // Gives the second trigger a body, so its silence comes from being a trigger and not from
        // being static.
        other.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        f.Step(3);
        for (int i = 0; i < 20; i++) { door.Transform.Position -= new Vector3(0.5f, 0, 0); f.Step(); }
        Assert.Empty(log.Events);
    }

    [Fact]
    public void DeactivatingTheVolumeEndsTheOverlapForWhatIsStillInside()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Trigger", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var crate = f.Crate("Crate", Vector3.Zero, Vector3.One);
        // There is no floor here; without gravity the crate stays in the volume throughout.
        crate.UseGravity = false;
        var log = crate.GameObject.AddComponent<EventLog>();
        f.Step(2);
        volume.GameObject.SetActive(false);
        // These frames let the exit be reported before the volume returns; the return then counts
        // as a new entry.
        f.Step(2);
        volume.GameObject.SetActive(true);
        f.Step(2);
        Assert.Equal(new[] { "trigger enter Trigger", "trigger exit Trigger", "trigger enter Trigger" }, log.Events);
    }

    [Fact]
    public void TriggerEventsRunInsideThePhysicsStepAfterFixedUpdate()
    {
        using var f = new PhysicsFixture();
        var order = new List<string>();
        // The engine's step names and the probe's callbacks go into one list, so their positions
        // can be compared.
        f.World.TraceStep = s => order.Add(s);
        var volume = f.Box("Trigger", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var probe = volume.GameObject.AddComponent<OrderProbe>();
        probe.Trace = order;
        var crate = f.Crate("Crate", new Vector3(10, 0, 0), Vector3.One);
        crate.UseGravity = false;
        f.Step();
        // Drops the entries of the first frame, when the crate was still outside, so the indexes
        // below belong to the frame of entry.
        order.Clear();
        crate.Transform.Position = Vector3.Zero;
        f.Step();
        int fixedAt = order.IndexOf("fixed update"), physicsAt = order.IndexOf("physics"), enterAt = order.IndexOf("enter");
        // Only the first index needs a check against -1: a missing later entry would break the
        // rising chain by itself.
        Assert.True(fixedAt >= 0 && fixedAt < physicsAt && physicsAt < enterAt && enterAt < order.IndexOf("start"),
            string.Join(", ", order));
    }

    private sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, since FixedUpdate adds to it.
        /// </summary>
        public List<string> Trace = null!;
        protected override void FixedUpdate() => Trace.Add("fixed update");
        protected override void OnTriggerEnter(Collider other) => Trace.Add("enter");
    }
}
