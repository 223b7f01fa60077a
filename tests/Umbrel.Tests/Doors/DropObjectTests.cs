/*
 * Runs the bench component DropObject in a small headless scene: a drop point 20 units up, a list
 * of balls with rigidbodies, and the bench itself. Bench builds that scene and the tests then step
 * the host, since the bench throws its whole list at the start. Park clears the balls away so that
 * Thrown can tell, from positions alone, which ones a later key brought back. Other tests read
 * velocities, the boxes drawn for the help bar, or the log. A key is pressed before a step and its
 * effect is read after it.
 */
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Ui;
using Umbrel.Game.Doors;
using Xunit;
using static Umbrel.Tests.Doors.DoorScene;

namespace Umbrel.Tests.Doors;

public class DropObjectTests
{
    /// <summary>
    /// Thrown measures distance from here, so this point must stay well away from the parked
    /// positions, which begin at x = 100.
    /// </summary>
    private static readonly Vector3 DropAt = new(0f, 20f, 0f);

    /// <summary>A bench with <paramref name="count"/> floating balls parked far from the drop point.</summary>
    private static (HeadlessHost Host, DropObject Bench, List<GameObject> Objects) Bench(int count, float force, bool gravity = false,
        int width = 1280, int seed = 1)
    {
        // Filled in by the scene callback below, which has to run before the tuple is returned.
        DropObject bench = null!;
        var objects = new List<GameObject>();
        var host = Run(s =>
        {
            var point = s.Create("DropLocation");
            point.Transform.Position = DropAt;
            for (int i = 0; i < count; i++)
            {
                var o = s.Create($"Thing {i}");
                o.AddComponent<SphereCollider>().Radius = 0.2f;
                o.AddComponent<Rigidbody>().UseGravity = gravity;
                objects.Add(o);
            }
            bench = s.Create("Bench").AddComponent<DropObject>();
            bench.Objects = objects;
            bench.DropLocation = point.Transform;
            bench.RandomForce = force;
        }, new WorldOptions { ScreenWidth = width, Seed = seed });
        return (host, bench, objects);
    }

    private static void Park(List<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            // At x = 100, 105, 110 and so on, balls of radius 0.2 touch neither each other nor the
            // drop point.
            objects[i].Transform.Position = new Vector3(100f + i * 5f, 0f, 0f);
            var body = objects[i].GetComponent<Rigidbody>()!;
            // Without this a ball thrown earlier would drift on from its new place. With gravity
            // off, a stopped ball stays put until it is thrown again.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private static string Thrown(List<GameObject> objects)
    {
        var s = "";
        // Indices are joined in list order, so balls 1 and 4 give "14"; that is unambiguous only
        // for up to ten balls. The extra 0.1 allows for the distance a ball may travel in the step
        // that throws it.
        for (int i = 0; i < objects.Count; i++)
            if (Vector3.Distance(objects[i].Transform.Position, DropAt) <= DropObject.DropRadius + 0.1f) s += i;
        return s;
    }

    [Theory]
    [InlineData(Key.Q, "012")]
    [InlineData(Key.Alpha1, "0")]
    [InlineData(Key.Alpha2, "1")]
    [InlineData(Key.Alpha3, "2")]
    [InlineData(Key.Alpha4, "")] // only three objects: 4 and 5 throw nothing
    [InlineData(Key.Alpha5, "")]
    [InlineData(Key.W, "")]
    public void Q_throws_every_object_and_a_number_key_only_its_own(Key key, string thrown)
    {
        var (host, _, objects) = Bench(3, 2f);
        // A variable declared by deconstruction cannot carry using itself, so this second name
        // disposes the host when the test ends.
        using var _h = host;
        host.Step();
        Assert.Equal("012", Thrown(objects)); // all of them at the start
        Park(objects);
        host.Input.Press(key);
        host.Step();
        Assert.Equal(thrown, Thrown(objects));
    }

    [Fact]
    public void Keys_pressed_together_each_act()
    {
        var (host, bench, objects) = Bench(5, 1f);
        using var _h = host;
        host.Step();
        Park(objects);
        // Both keys go down before the same step, so they must be handled in one frame: Alpha2
        // throws index 1 and Alpha5 index 4.
        host.Input.Press(Key.Alpha2);
        host.Input.Press(Key.Alpha5);
        host.Step();
        Assert.Equal("14", Thrown(objects));
        Park(objects);
        // Called directly, with valid indices being 0 to 4. Neither call may move a ball, and an
        // exception would fail the test.
        bench.drop(7); // outside the list
        bench.drop(-2);
        Assert.Equal("", Thrown(objects));
    }

    [Fact]
    public void Without_force_things_fall_straight_down_from_around_the_drop_point_without_spin()
    {
        var (host, _, objects) = Bench(4, 0f, gravity: true);
        using var _h = host;
        host.Step();
        var start = objects.Select(o => o.Transform.Position).ToArray();
        Assert.All(start, p => Assert.InRange(Vector3.Distance(p, DropAt), 0f, DropObject.DropRadius));
        Assert.True(start.Distinct().Count() == 4, "each from its own random point");
        host.StepSeconds(0.5f);
        for (int i = 0; i < objects.Count; i++)
        {
            var p = objects[i].Transform.Position;
            Assert.Equal(start[i].X, p.X, 3);
            Assert.Equal(start[i].Z, p.Z, 3);
            // Under gravity of about 9.8, half a second of free fall covers roughly 1.2 units, so
            // a drop of more than 1 shows real falling while X and Z stay fixed.
            Assert.True(p.Y < start[i].Y - 1f, "it falls");
            Assert.Equal(Vector3.Zero, objects[i].GetComponent<Rigidbody>()!.AngularVelocity);
        }
    }

    [Fact]
    public void Throws_go_sideways_and_up_or_down_within_the_force_and_spin_as_fast_as_it_allows()
    {
        const float force = 3f;
        var (host, _, objects) = Bench(3, force);
        using var _h = host;
        host.Step();
        // A cap of 1000 lies far above the force of 3, so it cannot cut short the spins measured
        // below.
        Assert.All(objects, o => Assert.Equal(1000f, o.GetComponent<Rigidbody>()!.MaxAngularVelocity));
        var speeds = new HashSet<float>();
        float fastestSpin = 0;
        for (int n = 0; n < 40; n++)
        {
            host.Step(); // Q up again, so the next press is a new one
            host.Input.Press(Key.Q);
            host.Step();
            foreach (var o in objects)
            {
                var body = o.GetComponent<Rigidbody>()!;
                var v = body.Velocity;
                // One physics step may have passed since the throw; nothing pulls these along.
                Assert.InRange(v.X, -force - 1e-3f, force + 1e-3f);
                Assert.InRange(v.Y, -force - 1e-3f, force + 1e-3f);
                Assert.Equal(0f, v.Z, 4);
                Assert.InRange(body.AngularVelocity.Length(), 0f, force + 1e-3f);
                fastestSpin = MathF.Max(fastestSpin, body.AngularVelocity.Length());
                speeds.Add(v.X);
            }
        }
        // Forty rounds of three balls give 120 samples, compared as exact floats, so up to 19
        // repeats are tolerated.
        Assert.True(speeds.Count > 100, "the throws should differ");
        // The upper bound alone would also pass with no spin at all; this asks that at least one
        // throw exceeds 2.4 of the allowed 3.
        Assert.True(fastestSpin > force * 0.8f, $"spins should reach near the force, got {fastestSpin}");
    }

    [Fact]
    public void A_thing_still_flying_is_caught_and_thrown_again_from_the_drop_zone()
    {
        var (host, _, objects) = Bench(2, 2f, gravity: true);
        using var _h = host;
        // One second of falling, about 5 units, carries both balls out of the drop zone, so
        // finding one there again can only come from a new throw.
        host.StepSeconds(1f);
        var flying = objects[1];
        Assert.True(Vector3.Distance(flying.Transform.Position, DropAt) > DropObject.DropRadius + 1f, "it should have fallen away by now");
        var other = objects[0].Transform.Position;
        host.Input.Press(Key.Alpha2);
        host.Step();
        Assert.InRange(Vector3.Distance(flying.Transform.Position, DropAt), 0f, DropObject.DropRadius + 0.1f);
        // A ball falling at about 10 units a second moves far less than 0.5 in one frame, whereas
        // being thrown again would carry it back up several units.
        Assert.True(Vector3.Distance(objects[0].Transform.Position, other) < 0.5f, "the other one keeps falling where it was");
    }

    [Theory]
    [InlineData(1920)]
    [InlineData(1280)]
    [InlineData(900)]
    public void The_help_bar_names_the_scene_and_centres_its_boxes_in_a_band_fifty_pixels_high(int width)
    {
        var (host, _, _) = Bench(1, 0f, width: width);
        using var _h = host;
        host.Step(2); // flexible space is laid out from the row measured the frame before
        var boxes = host.World.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Box).ToArray();
        Assert.Equal(new[] { "Test", DropObject.DropAllText, DropObject.DropOneText }, boxes.Select(b => b.Text));
        float left = boxes[0].Rect.X, right = boxes[^1].Rect.XMax;
        foreach (var b in boxes)
        {
            Assert.InRange(b.Rect.Y, 10f, 10f + DropObject.BarHeight);
            Assert.InRange(b.Rect.YMax, 10f, 10f + DropObject.BarHeight);
        }
        for (int i = 1; i < boxes.Length; i++) Assert.True(boxes[i].Rect.X >= boxes[i - 1].Rect.XMax, "boxes side by side, in order");
        Assert.True(left >= 10f && right <= width - 10f, $"the row {left}..{right} should fit the bar");
        // Centred, but for the layout's spacing after the last box.
        float spacing = host.World.Gui.Spacing;
        // Compares the left gap with the right one. If the row counts one trailing spacing, the
        // boxes sit half a spacing to the left: with spacing 4 and 600 pixels of boxes in a 1260
        // pixel bar, the gaps are 328 and 332, and the difference of -4 lies within -5 to 1.
        Assert.InRange((left - 10f) - (width - 10f - right), -spacing - 1f, 1f);
    }

    [Fact]
    public void Missing_pieces_are_reported_and_skipped()
    {
        var log = new Log();
        using var host = Run(s =>
        {
            var bare = s.Create("Bare");
            var bench = s.Create("Bench").AddComponent<DropObject>();
            // Two things are wrong at once here: DropLocation is left unset and the one object has
            // no Rigidbody. Each must give its own warning, without either becoming an error.
            bench.Objects = new List<GameObject> { bare };
        }, new WorldOptions { Log = log });
        host.Step();
        host.Input.Press(Key.Q);
        host.Step();
        Assert.True(log.Contains("DropObject on \"Bench\": field DropLocation is not set", LogLevel.Warning));
        Assert.True(log.Contains("DropObject on \"Bench\": \"Bare\" has no Rigidbody", LogLevel.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
