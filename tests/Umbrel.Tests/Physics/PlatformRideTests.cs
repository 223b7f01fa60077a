/*
 * Checks that PlatformRide carries a character with a platform that slides and turns, measures the
 * velocity this gives, and lets go once the platform is deactivated. The order matters: StandOn
 * and Remember come before the platform moves, HoldsPlatform and Follow after it.
 */
using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Xunit;

namespace Umbrel.Tests.Physics;

public class PlatformRideTests
{
    [Fact]
    public void ACharacterRidesAMovingTurningPlatformAndItsVelocityIsMeasured()
    {
        using var f = new PhysicsFixture();
        var platform = f.Box("Platform", new Vector3(0, -0.25f, 0), new Vector3(8, 0.5f, 8));
        var go = f.Object("Player", new Vector3(1, 0.03f, 0));
        var cc = go.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 0.9f, 0);
        f.Step();
        var ride = new PlatformRide();
        ride.StandOn(platform.Transform);
        ride.Remember(go.Transform);
        // The player's place in the platform's own space; turned back into world space after the
        // move, it gives the point a rigidly carried player must reach.
        var local = platform.Transform.InverseTransformPoint(go.Transform.Position);
        float yawBefore = go.Transform.EulerAngles.Y;

        // The platform slides and turns a quarter of a right angle about its centre.
        platform.Transform.Position += new Vector3(0.1f, 0, 0.05f);
        // The player stands one unit from the centre, so the turn alone shifts it by about 0.39
        // units, besides the slide.
        platform.Transform.Rotation = Mathx.Euler(0, 22.5f, 0);
        var target = platform.Transform.TransformPoint(local);
        var start = go.Transform.Position;
        Assert.True(ride.HoldsPlatform());
        ride.Follow(cc, 0.02f, measureVelocity: true);

        Assert.True(Vector3.Distance(target, go.Transform.Position) < 0.005f, $"at {go.Transform.Position}, platform point {target}");
        Assert.Equal(Mathx.Wrap360(yawBefore + 22.5f), go.Transform.EulerAngles.Y, 2);
        // Divides by the same 0.02 seconds that Follow was given; the two must change together.
        var expected = (target - start) / 0.02f;
        Assert.True(Vector3.Distance(expected, ride.Velocity) < 1e-3f, $"velocity {ride.Velocity}, expected {expected}");

        ride.Remember(go.Transform);
        platform.GameObject.SetActive(false);
        Assert.False(ride.HoldsPlatform());
        Assert.Null(ride.Platform);
    }
}
