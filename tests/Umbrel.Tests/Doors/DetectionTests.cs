using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Game.Doors;
using Xunit;
using static Umbrel.Tests.Doors.DoorScene;

namespace Umbrel.Tests.Doors;

public class DetectionTests
{
    /// <summary>
    /// A door across z = 2.5 hinged at x = -0.5, and an eye looking at it slantwise, so the look ray meets the leaf
    /// shut and also swung open (then it stands along z from the hinge).
    /// </summary>
    private static (HeadlessHost Host, Detection Look, Door Door) Doorway(Action<Door>? setup = null)
    {
        Detection look = null!;
        Door door = null!;
        var host = Run(s =>
        {
            door = Box<Door>(s, new Vector3(0, 1f, 2.5f), Slab);
            setup?.Invoke(door);
            look = Eye(s, new Vector3(0.6f, 1f, 0f), new Vector3(-0.52f, 1f, 3.2f)).GameObject.AddComponent<Detection>();
        });
        return (host, look, door);
    }

    [Fact]
    public void Holding_E_on_a_door_keeps_it_swinging_open_and_shut()
    {
        var (host, look, door) = Doorway();
        using var _ = host;
        host.Step();
        Assert.True(look.InReach);
        Assert.False(door.Running);
        host.Input.Hold(Key.E);
        var rests = new List<(bool Open, int Frames)>();
        int idle = 0;
        for (int i = 0; i < 60 * 16; i++)
        {
            host.Step();
            Assert.True(look.InReach, $"frame {i}: the ray should stay on the door, open or shut");
            if (door.Running) { idle = 0; continue; }
            if (++idle == 1) rests.Add((FromOpen(door) < 0.01f, i));
        }
        // Open, shut, open, shut...: a swing ends and the very next frame starts the one back.
        Assert.True(rests.Count >= 4, $"only {rests.Count} swings in 16 s");
        for (int k = 0; k < rests.Count; k++) Assert.Equal(k % 2 == 0, rests[k].Open);
        Assert.True(idle <= 1, "E held: the door never stays at rest for longer than a frame");
        host.Input.Release(Key.E);
        host.Step();
        UntilAtRest(host, door);
        host.Step(30);
        Assert.False(door.Running);
    }

    [Fact]
    public void A_door_that_may_move_once_opens_and_stays_open_however_long_E_is_held()
    {
        var (host, look, door) = Doorway(d => d.TimesMoveable = 1);
        using var _ = host;
        host.Input.Hold(Key.E);
        host.Step();
        UntilAtRest(host, door);
        host.Step(60);
        Assert.True(look.InReach);
        Assert.False(door.Running);
        Assert.True(FromOpen(door) < 0.01f);
        Assert.Equal(1, door.Swings);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, door.Swings);
    }

    [Theory]
    [InlineData("untagged", 4f)]
    [InlineData("too far", 2f)]
    [InlineData("in reach", 4f)]
    public void Only_a_tagged_door_within_reach_is_in_reach_and_swings(string @case, float reach)
    {
        var (host, look, door) = Doorway(d => { if (@case == "untagged") d.GameObject.Tag = "Untagged"; });
        using var _ = host;
        look.Reach = reach;
        host.Input.Hold(Key.E);
        host.Step(10);
        bool swings = @case == "in reach";
        Assert.Equal(swings, look.InReach);
        Assert.Equal(swings, door.Running);
    }

    [Fact]
    public void E_does_nothing_to_a_door_already_swinging()
    {
        var (host, look, door) = Doorway();
        using var _ = host;
        host.Step();
        var other = host.World.CurrentScene.Create("Caller").AddComponent<Swinger>();
        other.Swing(door.Open());
        host.Step(5);
        host.Input.Hold(Key.E);
        host.Step();
        host.Input.Release(Key.E);
        // One routine only: the swing takes the time of one, and the door ends open.
        UntilAtRest(host, door);
        Assert.True(FromOpen(door) < 0.01f);
    }

    [Fact]
    public void The_debug_panel_shows_what_the_look_finds_and_the_ray_is_drawn()
    {
        var (host, look, door) = Doorway(d => { d.Speed = 2.5f; d.TimesMoveable = 3; });
        using var _ = host;
        var panel = host.World.Services.DebugPanel;
        panel.Visible = true;
        host.Step();
        Assert.Equal("True", Entry(panel, "Detection", "InReach"));
        Assert.Equal("4", Entry(panel, "Detection", "Reach"));
        Assert.Equal("Door", Entry(panel, "Door", "HitTag"));
        Assert.Equal("Left", Entry(panel, "Door", "HingeSide"));
        Assert.Equal("2.5", Entry(panel, "Door", "Speed"));
        Assert.Equal("3", Entry(panel, "Door", "TimesMoveable"));
        Assert.Equal("0°", Entry(panel, "Door", "CurrentAngle"));
        Assert.Equal("False", Entry(panel, "Door", "Running"));

        // The ray from the eye, Reach long, in the ray colour.
        var lines = host.World.RenderSettings.DebugLines;
        var cam = host.World.MainCamera!.Transform;
        var ray = lines[lines.Count - 1];
        AssertNear(cam.Position, ray.From);
        AssertNear(cam.Position + cam.Forward * 4f, ray.To, 1e-3f);
        Assert.Equal(look.DebugRayColor, ray.Color);

        host.Input.Hold(Key.E);
        host.Step();
        host.Input.Release(Key.E);
        Assert.Equal("True", Entry(panel, "Door", "Running"));
        UntilAtRest(host, door);
        host.Step();
        Assert.Equal("270°", Entry(panel, "Door", "CurrentAngle")); // yaw -90 as the transform reports it

        // Looking at a wall: the hit's tag, the door's entries gone. Looking at nothing: the tag goes too.
        var wall = host.World.CurrentScene.Create("Wall");
        wall.Transform.Position = new Vector3(0, 1f, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        cam.LookAt(new Vector3(0.6f, 1f, -3f));
        host.Step();
        Assert.Equal("False", Entry(panel, "Detection", "InReach"));
        Assert.Equal("Untagged", Entry(panel, "Door", "HitTag"));
        foreach (var title in new[] { "HingeSide", "Speed", "TimesMoveable", "CurrentAngle", "Running" }) Assert.Null(Entry(panel, "Door", title));
        cam.LookAt(new Vector3(0.6f, 10f, 0f));
        host.Step();
        Assert.Null(Entry(panel, "Door", "HitTag"));
    }

    // With the debug panel up its entries come and go as the look moves on and off doors, and the panel's
    // dictionary makes a node for each that comes back; in play, with the panel hidden, nothing is allocated.
    [Fact]
    public void Looking_around_in_play_allocates_nothing()
    {
        var (host, look, door) = Doorway();
        using var _ = host;
        var cam = host.World.MainCamera!.Transform;
        void Sweep() { for (int i = 0; i < 60; i++) { cam.LookAt(new Vector3(MathF.Sin(i * 0.2f) * 3f, 1f, 2.5f)); host.Step(); } }
        Sweep(); // first frames make the panel's entries and texts
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_tagged_object_without_a_door_is_reported_once_and_left_alone()
    {
        var log = new Log();
        Detection look = null!;
        using var host = Run(s =>
        {
            var box = s.Create("Cupboard");
            box.Tag = "Door";
            box.Transform.Position = new Vector3(0, 1f, 2f);
            box.AddComponent<BoxCollider>();
            look = Eye(s, new Vector3(0, 1f, 0), new Vector3(0, 1f, 2f)).GameObject.AddComponent<Detection>();
        }, new WorldOptions { Log = log });
        host.Input.Hold(Key.E);
        host.Step(30);
        Assert.True(look.InReach);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Detection: \"Cupboard\" is tagged Door but has no Door to swing");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    private static string? Entry(DebugPanel panel, string category, string title)
    {
        foreach (var (c, entries) in panel.Categories)
            if (c == category && entries.TryGetValue(title, out var v)) return v;
        return null;
    }
}
