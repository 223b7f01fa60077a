/*
 * Walks a CharacterMotor through small physics scenes and checks where it ends up. Each test
 * builds its ground from a PhysicsFixture, places the player, lets it settle for some frames, then
 * sets InputMoveDirection or InputJump and steps on. The motor is read back through its transform
 * and the CharacterController on the same object, which reports grounding, collision sides and
 * velocity. A fixture step is 0.02 s, which ties the frame counts to the times and speeds expected
 * here.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Game.Player;
using Umbrel.Tests.Physics;
using Xunit;

namespace Umbrel.Tests.Player;

/// <summary>The player's motor walking its capsule through slopes, steps, edges, terrain and moving platforms.</summary>
public class CharacterMotorTests
{
    /// <summary>
    /// The centre sits at half the height, 0.9 of 1.8, so the object's position is at its feet and
    /// a height near 0 means standing on a floor at 0. The three speeds are equal so that expected
    /// distances do not depend on the direction walked.
    /// </summary>
    private static CharacterMotor Player(PhysicsFixture f, Vector3 feet)
    {
        var go = f.Object("Player", feet);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0, 0.9f, 0);
        var m = go.AddComponent<CharacterMotor>();
        m.MaxForwardSpeed = 5f;
        m.MaxSidewaysSpeed = 5f;
        m.MaxBackwardsSpeed = 5f;
        return m;
    }

    private static BoxCollider Ramp(PhysicsFixture f, float degrees, float startZ, float length)
    {
        // A slab rising along +z from the floor at startZ.
        float rad = degrees * MathF.PI / 180f;
        var ramp = f.Box("Ramp", Vector3.Zero, new Vector3(6, 0.2f, length));
        // A positive pitch tips the +z end down, so the angle is negated to raise it.
        ramp.Transform.Rotation = Mathx.Euler(-degrees, 0, 0);
        // Puts the middle of the top face half the length up the slope, then lowers the slab by
        // half its thickness. For 25 degrees, length 20 and startZ 2, the centre is at z = 2 +
        // 9.06 and y = 4.23 - 0.09.
        var mid = new Vector3(0, MathF.Sin(rad) * length / 2 - 0.1f * MathF.Cos(rad), startZ + MathF.Cos(rad) * length / 2);
        ramp.Transform.Position = mid;
        return ramp;
    }

    [Fact]
    public void WalkingIntoAWallSlidesAlongIt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Wall", new Vector3(2, 1.5f, 0), new Vector3(1, 3, 30));
        var m = Player(f, Vector3.Zero);
        // Ten frames let the capsule settle on the floor, so the walk starts grounded.
        f.Step(10);
        m.InputMoveDirection = Vector3.Normalize(new Vector3(1, 0, 1));
        f.StepSeconds(2);
        var p = m.Transform.Position;
        // The wall's near face is at 2 - 0.5 = 1.5, and the capsule's centre stops one radius
        // short of it, at 1.1. The 0.05 allows for a small gap to the wall.
        Assert.InRange(p.X, 1.5f - 0.4f - 0.05f, 1.5f - 0.4f + 0.001f);
        Assert.True(p.Z > 4f, $"slid along the wall to z = {p.Z}");
        var cc = m.GetComponent<CharacterController>()!;
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionSides.Sides) != 0);
        // The diagonal input gives 5 x 0.707 = 3.54 along z. The wall takes only the x part, so
        // that speed must survive.
        Assert.InRange(cc.Velocity.Z, 3f, 3.7f);
        Assert.InRange(p.Y, -0.01f, 0.05f);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void ClimbsASlopeBelowTheLimitOnly(float degrees, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        Ramp(f, degrees, 2f, 20f);
        var m = Player(f, Vector3.Zero);
        // The limit is set here so that 40 and 55 degrees fall on either side of it, whatever the
        // default is.
        m.GetComponent<CharacterController>()!.SlopeLimit = 45f;
        f.Step(10);
        m.InputMoveDirection = Vector3.UnitZ;
        f.StepSeconds(3);
        float y = m.Transform.Position.Y;
        // In 3 s the motor can cover 15 m, of which 2 m is flat, so a slope it can climb takes it
        // well above 2 m. The 0.45 in the other case leaves room for a little lift at the foot of
        // the ramp.
        if (climbs) Assert.True(y > 2f, $"climbed to {y}");
        else Assert.True(y < 0.45f, $"should not climb, got to {y}");
    }

    [Fact]
    public void WalksUpLowStepsAndDownThemAgainWithoutLeavingTheGround()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // Five steps of 0.3 up along +z, then a landing.
        for (int i = 0; i < 5; i++)
        {
            // Every box reaches back to z = 12 and only the fronts differ, so the boxes overlap
            // without gaps. The first front is at 3 with its top at 0.3, the last at 5.4 with its
            // top at 1.5.
            float front = 3f + 0.6f * i, back = 12f, high = 0.3f * (i + 1);
            f.Box("Step", new Vector3(0, high / 2, (front + back) / 2), new Vector3(4, high, back - front));
        }
        var m = Player(f, Vector3.Zero);
        var cc = m.GetComponent<CharacterController>()!;
        f.Step(10);
        m.InputMoveDirection = Vector3.UnitZ;
        f.StepSeconds(1.8f);
        // Past the last front at 5.4 and short of the end at 12, so the height checked next is
        // that of the landing.
        Assert.InRange(m.Transform.Position.Z, 6.5f, 11f);
        Assert.InRange(m.Transform.Position.Y, 1.5f, 1.55f);

        m.InputMoveDirection = -Vector3.UnitZ;
        int airborne = 0;
        // Counts airborne frames over 3 s of walking back. The final height alone would not show a
        // player that hops off each step on the way down.
        for (int i = 0; i < 150; i++) { f.Step(); if (!cc.IsGrounded) airborne++; }
        Assert.InRange(m.Transform.Position.Y, -0.01f, 0.05f);
        Assert.True(m.Transform.Position.Z < 1f);
        Assert.True(airborne <= 2, $"left the ground on {airborne} frames going down");
    }

    [Fact]
    public void AStepHigherThanTheStepOffsetStopsIt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Box("Kerb", new Vector3(0, 0.3f, 4), new Vector3(4, 0.6f, 2));
        var m = Player(f, Vector3.Zero);
        f.Step(10);
        m.InputMoveDirection = Vector3.UnitZ;
        f.StepSeconds(2);
        // The kerb's front is at 4 - 1 = 3, so the centre stops at 3 - 0.4 = 2.6. The step offset
        // is left at its default, and the kerb is twice as high as the steps climbed above.
        Assert.InRange(m.Transform.Position.Z, 2.5f, 2.61f);
        Assert.InRange(m.Transform.Position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void FallsOffAnEdgeAndLandsBelow()
    {
        using var f = new PhysicsFixture();
        f.Floor(top: -3f);
        f.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var m = Player(f, Vector3.Zero);
        var cc = m.GetComponent<CharacterController>()!;
        f.Step(10);
        Assert.True(cc.IsGrounded);
        m.InputMoveDirection = Vector3.UnitZ;
        float lastY = 0;
        bool fell = false;
        for (int i = 0; i < 100 && !fell; i++)
        {
            f.Step();
            // The ledge ends at z = 2. Asking for z beyond it keeps a stray airborne frame earlier
            // on from counting as the fall.
            if (!cc.IsGrounded && m.Transform.Position.Z > 2f) fell = true;
            lastY = m.Transform.Position.Y;
        }
        Assert.True(fell);
        // The loop stops in the first airborne frame past the edge, so this height shows how far
        // the player dropped while leaving it.
        Assert.True(lastY > -0.3f, $"no sudden drop at the edge: {lastY}");
        Assert.InRange(cc.Velocity.Y, -3f, 0.01f); // leaving the edge is no jump either
        m.InputMoveDirection = Vector3.Zero;
        f.StepSeconds(1.5f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(m.Transform.Position.Y, -3.01f, -2.95f);
    }

    /// <summary>
    /// A tap reaches the base height of 1; holding the button adds the extra 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.5f)]
    public void JumpsToItsHeightAndLands(bool hold, float height)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var m = Player(f, Vector3.Zero);
        m.JumpBaseHeight = 1f;
        m.JumpExtraHeight = 0.5f;
        var cc = m.GetComponent<CharacterController>()!;
        f.Step(10);
        m.InputJump = true;
        f.Step();
        // The button has been down for one frame by now; releasing it here is what makes the jump
        // a tap.
        if (!hold) m.InputJump = false;
        float top = 0;
        bool left = false;
        int frames = 0;
        for (; frames < 200; frames++)
        {
            f.Step();
            top = MathF.Max(top, m.Transform.Position.Y);
            // Being grounded counts as landing only after the player has left the ground, so a
            // grounded frame right after the press does not end the loop. Running through all 200
            // frames means it never landed.
            if (!cc.IsGrounded) left = true;
            else if (left) break;
        }
        Assert.True(left);
        Assert.True(frames < 200, "landed");
        Assert.InRange(top, height - 0.12f, height + 0.05f);
        Assert.InRange(m.Transform.Position.Y, -0.01f, 0.05f);
        Assert.False(m.Jumping);
    }

    [Theory]
    [InlineData(5, true)]   // pressed 0.1 s before landing: it jumps as it lands
    [InlineData(15, false)] // pressed 0.3 s before: too early, the press is lost
    public void AJumpPressedShortlyBeforeLandingJumpsOnLanding(int framesEarly, bool jumps)
    {
        // The first drop has no press. It finds the landing frame to count back from and shows
        // that landing alone does not look like a jump.
        int landing = Drop(pressAt: -1, out bool jumpedWithoutPress);
        Assert.False(jumpedWithoutPress);
        // Keeps the press frame above 0; a negative one would match no frame and the jump would
        // never be asked for.
        Assert.True(landing > framesEarly, $"landed on frame {landing}");
        int landingAgain = Drop(pressAt: landing - framesEarly, out bool jumped);
        Assert.Equal(landing, landingAgain); // a press in the air does nothing until the landing
        Assert.Equal(jumps, jumped);
    }

    /// <summary>Drops the player from 2 m, pressing jump for one frame at <paramref name="pressAt"/>; returns the landing frame.</summary>
    private static int Drop(int pressAt, out bool jumpedAfterLanding)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var m = Player(f, new Vector3(0, 2, 0));
        var cc = m.GetComponent<CharacterController>()!;
        int landed = -1;
        jumpedAfterLanding = false;
        for (int i = 0; i < 100; i++)
        {
            // The button is down in one frame only, and -1 matches none.
            m.InputJump = i == pressAt;
            f.Step();
            if (landed < 0 && cc.IsGrounded) landed = i;
            // The drop from 2 m also passes through heights above 0.3, so height counts only once
            // the player has landed.
            if (landed >= 0 && m.Transform.Position.Y > 0.3f) jumpedAfterLanding = true;
        }
        return landed;
    }

    /// <summary>Moves its object along x at a steady speed, every frame.</summary>
    private sealed class Conveyor : Behaviour
    {
        public float Speed = 3f;
        /// <summary>
        /// At 3 m/s and 0.02 s a frame, the object moves 0.06 m each time.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }

    /// <summary>
    /// The two speeds are those along x just after take-off and halfway through the recorded
    /// flight. Only InitTransfer differs between them: it leaves with the platform's 3 m/s and has
    /// lost it by the middle.
    /// </summary>
    [Theory]
    [InlineData(MovementTransferOnJump.PermaTransfer, 3f, 3f)]
    [InlineData(MovementTransferOnJump.None, 0f, 0f)]
    [InlineData(MovementTransferOnJump.InitTransfer, 3f, 0f)]
    [InlineData(MovementTransferOnJump.PermaLocked, 3f, 3f)]
    public void JumpOffAMovingPlatformCarriesItsVelocityAsTheTransferModeSays(MovementTransferOnJump mode, float atTakeOff, float atTop)
    {
        using var f = new PhysicsFixture();
        f.Floor(top: -5f, size: 200);
        var platform = f.Box("Platform", new Vector3(0, -0.25f, 0), new Vector3(3, 0.5f, 3));
        platform.GameObject.AddComponent<Conveyor>();
        var m = Player(f, new Vector3(0, 0.02f, 0));
        m.MovementTransfer = mode;
        var cc = m.GetComponent<CharacterController>()!;
        // The first half second lets the player land and take up the platform's speed. The offset
        // is measured only then and must hold for the next half second.
        f.StepSeconds(0.5f);
        float offset = m.Transform.Position.X - platform.Transform.Position.X;
        f.StepSeconds(0.5f);
        Assert.True(cc.IsGrounded, "stands on the platform");
        Assert.Equal(offset, m.Transform.Position.X - platform.Transform.Position.X, 0.01f);

        m.InputJump = true;
        var speeds = new List<float>();
        var x = m.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            m.InputJump = false;
            if (cc.IsGrounded && speeds.Count > 0) break;
            // Speed is worked out from the change in position over one step, so it shows the real
            // motion and not a value the motor reports.
            if (!cc.IsGrounded) speeds.Add((m.Transform.Position.X - x) / 0.02f);
            x = m.Transform.Position.X;
        }
        // The take-off frame still rides the platform; from the next one on the jump is on its own.
        speeds.RemoveAt(0);
        Assert.True(speeds.Count > 20, $"in the air for {speeds.Count} frames");
        // The margin is wider here than for the middle of the flight, since the speed may already
        // be changing in the first frames after take-off.
        Assert.Equal(atTakeOff, speeds[0], 0.45f);
        Assert.Equal(atTop, speeds[speeds.Count / 2], 0.1f);
        if (mode is MovementTransferOnJump.PermaTransfer)
            Assert.All(speeds, v => Assert.Equal(3f, v, 0.05f));
    }

    [Fact]
    public void CharacterWalksAcrossTheTerrainOnTheGround()
    {
        using var f = new PhysicsFixture();
        f.Terrain(129, 256f, (x, z) => 2f + 1.5f * MathF.Sin(x * 0.08f) + 0.02f * z);
        var go = f.Object("Player", new Vector3(10, 6, 10));
        var cc = go.AddComponent<CharacterController>();
        // Only the centre is set; this player runs on the default size and speeds, unlike those
        // made by Player.
        cc.Center = new Vector3(0, 0.9f, 0);
        var m = go.AddComponent<CharacterMotor>();
        // At (10, 10) the ground is at about 3.3, so the player first falls some 2.7 m.
        f.StepSeconds(1.5f);
        Assert.True(cc.IsGrounded);
        m.InputMoveDirection = Vector3.Normalize(new Vector3(1, 0, 0.3f));
        int airborne = 0;
        for (int i = 0; i < 500; i++) { f.Step(); if (!cc.IsGrounded) airborne++; }
        var p = go.Transform.Position;
        Assert.True(p.X > 50f, $"walked to {p}"); // across several terrain tiles
        // The height function is evaluated again where the player ended, so the check follows the
        // hills instead of one fixed level.
        Assert.InRange(p.Y - (2f + 1.5f * MathF.Sin(p.X * 0.08f) + 0.02f * p.Z), -0.1f, 0.1f);
        Assert.True(airborne < 10, $"off the ground on {airborne} frames");
    }
}
