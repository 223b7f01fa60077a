using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Player;
using Xunit;

namespace Umbrel.Tests.Player;

/// <summary>Pieces of the player tests: a walking player, mouse motion in look units, a pitch sweep.</summary>
internal static class PlayerTestScene
{
    /// <summary>A walking player (capsule, motor, walking input) facing <paramref name="yaw"/>.</summary>
    public static GameObject Walker(Scene scene, float yaw = 0f, Action<FPSInputController>? setup = null)
    {
        var player = scene.Create("Player");
        player.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        player.AddComponent<CharacterController>();
        var input = player.AddComponent<FPSInputController>();
        setup?.Invoke(input);
        player.AddComponent<CharacterMotor>();
        return player;
    }

    public static Vector3 Desired(World world) => world.Find("Player")!.GetComponent<CharacterMotor>()!.InputMoveDirection;

    /// <summary>Mouse motion in pixels that reads as <paramref name="units"/> on the look axes.</summary>
    public static Vector2 LookPixels(float unitsX, float unitsY) => new(unitsX / Input.MouseAxisPerPixel, -unitsY / Input.MouseAxisPerPixel);

    /// <summary>Looks hard up for 20 frames, then hard down for 20, and reports the extremes of <paramref name="read"/>.</summary>
    public static (float Lowest, float Highest) SweepPitch(HeadlessHost host, Func<float> read, float unitsPerFrame)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            host.Input.MoveMouse(LookPixels(0, i < 20 ? unitsPerFrame : -unitsPerFrame));
            host.Step();
            lo = MathF.Min(lo, read());
            hi = MathF.Max(hi, read());
        }
        return (lo, hi);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
