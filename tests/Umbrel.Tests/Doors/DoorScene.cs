using System.Collections;
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Doors;
using Xunit;

namespace Umbrel.Tests.Doors;

/// <summary>Doors in a bare world: box objects with a collider, and a component that starts their swings.</summary>
internal static class DoorScene
{
    public static HeadlessHost Run(Action<Scene> build, WorldOptions? options = null) => new(new BuildList().Add(0, "Test", build), options);

    /// <summary>A box door (a unit box collider scaled by <paramref name="scale"/>) with <typeparamref name="T"/> on it.</summary>
    public static T Box<T>(Scene scene, Vector3 at, Vector3 scale, float yaw = 0f, string name = "Door", bool tagged = true) where T : HingedDoor, new()
    {
        var go = scene.Create(name);
        go.Transform.Position = at;
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        go.Transform.LocalScale = scale;
        if (tagged) go.Tag = "Door";
        go.AddComponent<BoxCollider>();
        return go.AddComponent<T>();
    }

    public static readonly Vector3 Slab = new(1f, 2f, 0.1f);

    /// <summary>A camera tagged MainCamera at <paramref name="at"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera Eye(Scene scene, Vector3 at, Vector3 lookAt)
    {
        var go = scene.Create("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = at;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    /// <summary>Degrees the hinge still has to turn to reach the open (or closed) position.</summary>
    public static float FromOpen(HingedDoor d) => Mathx.Angle(d.Hinge!.Transform.Rotation, d.OpenRotation);
    public static float FromClosed(HingedDoor d) => Mathx.Angle(d.Hinge!.Transform.Rotation, d.ClosedRotation);

    /// <summary>Runs frames until the door rests (at most <paramref name="seconds"/>).</summary>
    public static void UntilAtRest(HeadlessHost host, HingedDoor d, float seconds = 10f)
    {
        for (int i = 0; i < seconds * 60 && d.Running; i++) host.Step();
        Assert.False(d.Running, "the swing should have ended");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Starts swings as routines of its own, as the door's callers do.</summary>
internal sealed class Swinger : Behaviour
{
    public void Swing(IEnumerator routine) => StartCoroutine(routine);
}
