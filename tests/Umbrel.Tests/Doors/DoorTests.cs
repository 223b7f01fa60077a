using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Game.Doors;
using Xunit;
using static Umbrel.Tests.Doors.DoorScene;

namespace Umbrel.Tests.Doors;

public class DoorTests
{
    // The width runs along the longer level axis of the scale; Left is the -x edge of a door wide along x and
    // the +z edge of one wide along z (seen from the same side both are the left), Right the opposite one.
    [Theory]
    [InlineData(1f, 0.1f, Door.SideOfHinge.Left, -0.5f, 0f)]
    [InlineData(1f, 0.1f, Door.SideOfHinge.Right, 0.5f, 0f)]
    [InlineData(0.1f, 1f, Door.SideOfHinge.Left, 0f, 0.5f)]
    [InlineData(0.1f, 1f, Door.SideOfHinge.Right, 0f, -0.5f)]
    public void The_hinge_goes_to_the_middle_of_the_narrow_edge_the_side_names(float sx, float sz, Door.SideOfHinge side, float edgeX, float edgeZ)
    {
        Door door = null!;
        using var host = Run(s =>
        {
            door = Box<Door>(s, new Vector3(3f, 1.2f, -2f), new Vector3(sx, 2f, sz), yaw: 30f);
            door.HingeSide = side;
        });
        var t = door.Transform;
        var edge = t.TransformPoint(new Vector3(edgeX, 0, edgeZ));
        var placed = (t.Position, t.Rotation);
        host.Step();

        var hinge = door.Hinge!;
        Assert.Equal("hinge", hinge.Name);
        Assert.Null(hinge.Transform.Parent);
        Assert.Same(hinge.Transform, t.Parent);
        AssertNear(edge, hinge.Transform.Position);
        // The formula of the edge in the door's yaw θ, for the width along x or z.
        float th = 30f * Mathx.Deg2Rad, c = MathF.Cos(th), sn = MathF.Sin(th), hx = sx / 2, hz = sz / 2;
        var expected = (side, sx > sz) switch
        {
            (Door.SideOfHinge.Left, true) => new Vector3(3f - c * hx, 1.2f, -2f + sn * hx),
            (Door.SideOfHinge.Left, false) => new Vector3(3f + sn * hz, 1.2f, -2f + c * hz),
            (Door.SideOfHinge.Right, true) => new Vector3(3f + c * hx, 1.2f, -2f - sn * hx),
            _ => new Vector3(3f - sn * hz, 1.2f, -2f - c * hz),
        };
        AssertNear(expected, hinge.Transform.Position);
        // A start angle of 0 leaves the door exactly where it was placed.
        AssertNear(placed.Position, t.Position);
        Assert.True(Mathx.Angle(placed.Rotation, t.Rotation) < 0.01f);
    }

    [Fact]
    public void Door_close_one_hangs_the_same_way_and_its_own_routine_swings_it()
    {
        Door_close_one door = null!;
        Swinger caller = null!;
        using var host = Run(s =>
        {
            door = Box<Door_close_one>(s, new Vector3(0, 1f, 0), Slab, yaw: 90f);
            door.HingeSide = Door_close_one.SideOfHinge.Right;
            caller = s.Create("Caller").AddComponent<Swinger>();
        });
        var edge = door.Transform.TransformPoint(new Vector3(0.5f, 0, 0));
        host.Step();
        AssertNear(edge, door.Hinge!.Transform.Position);
        caller.Swing(door.Close_door_one());
        UntilAtRest(host, door);
        Assert.True(FromOpen(door) < 0.01f);
    }

    // Each letter is where the door rests after one more request: O open, S shut; then the swing count.
    [Theory]
    [InlineData(0, "OSOS", "0000")]
    [InlineData(1, "OOOO", "1111")]
    [InlineData(2, "OSSS", "1222")]
    [InlineData(3, "OSOO", "1233")]
    public void Each_swing_goes_to_the_other_end_until_the_limit_is_used_up(int timesMoveable, string rests, string counts)
    {
        Door door = null!;
        Swinger caller = null!;
        using var host = Run(s =>
        {
            door = Box<Door>(s, new Vector3(0, 1f, 5f), Slab, yaw: 20f);
            door.TimesMoveable = timesMoveable;
            caller = s.Create("Caller").AddComponent<Swinger>();
        });
        host.Step();
        var hingeAt = door.Hinge!.Transform.Position;
        for (int i = 0; i < rests.Length; i++)
        {
            caller.Swing(door.Open());
            UntilAtRest(host, door);
            bool open = FromOpen(door) < 0.01f, shut = FromClosed(door) < 0.01f;
            Assert.True(rests[i] == 'O' ? open : shut, $"request {i + 1}: expected {(rests[i] == 'O' ? "open" : "shut")}");
            Assert.Equal(counts[i] - '0', door.Swings);
            // The door turns about the hinge line: its middle keeps half its width from the hinge.
            Assert.Equal(0.5f, Vector3.Distance(hingeAt, door.Transform.Position), 4);
        }
    }

    [Fact]
    public void Opening_eases_out_and_turns_the_door_ninety_degrees_of_yaw_about_its_hinge()
    {
        Door door = null!;
        Swinger caller = null!;
        using var host = Run(s =>
        {
            door = Box<Door>(s, new Vector3(0, 1f, 0), Slab, yaw: 30f);
            caller = s.Create("Caller").AddComponent<Swinger>();
        });
        host.Step();
        caller.Swing(door.Open());
        Assert.True(door.Running);
        // Each frame covers about frame time × Speed of what is left, 5 % at 60 frames a second (a little less of a
        // wide angle: the interpolation runs along the chord between the two rotations).
        var steps = new List<float>();
        for (int i = 0; i < 30; i++) { float before = FromOpen(door); host.Step(); steps.Add(FromOpen(door) / before); }
        Assert.All(steps, r => Assert.InRange(r, 0.949f, 0.955f));
        Assert.True(steps[^1] < steps[0], "the share covered grows towards 5 % as the angle left shrinks");
        UntilAtRest(host, door);
        Assert.Equal(Mathx.Wrap360(30f - 90f), door.Transform.EulerAngles.Y, 1);
        Assert.Equal(0, door.Swings);
    }

    [Fact]
    public void A_start_angle_hangs_the_door_ajar_and_the_first_swing_opens_it()
    {
        Door door = null!;
        Swinger caller = null!;
        using var host = Run(s =>
        {
            door = Box<Door>(s, new Vector3(0, 1f, 0), Slab);
            door.StartAngle = 20f;
            door.EndAngle = 110f;
            caller = s.Create("Caller").AddComponent<Swinger>();
        });
        host.Step();
        Assert.Equal(340f, door.Transform.EulerAngles.Y, 2);
        caller.Swing(door.Open());
        UntilAtRest(host, door);
        Assert.Equal(250f, door.Transform.EulerAngles.Y, 1);
        caller.Swing(door.Open());
        UntilAtRest(host, door);
        Assert.Equal(340f, door.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_swing_requested_before_the_doors_first_frame_still_hangs_it_first()
    {
        Door door = null!;
        Swinger caller = null!;
        using var host = Run(s =>
        {
            door = Box<Door>(s, new Vector3(0, 1f, 0), Slab);
            caller = s.Create("Caller").AddComponent<Swinger>();
        });
        // A trigger in the first physics step calls before any component's Start.
        var edge = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        caller.Swing(door.Open());
        Assert.NotNull(door.Hinge);
        AssertNear(edge, door.Hinge!.Transform.Position);
        host.Step();
        Assert.Same(door.Hinge, door.Transform.Parent!.GameObject); // Start did not hang it twice
        UntilAtRest(host, door);
        Assert.True(FromOpen(door) < 0.01f);
    }
}
