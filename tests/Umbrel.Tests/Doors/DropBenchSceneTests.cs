/*
 * Plays the drop bench scene inside the whole game, with the game's own services and build list,
 * settings held in memory and a chosen seed. ToTheBench clicks through the menu to the scene, and
 * Click and Tap act for the player and then step frames so the game can respond. The tests let
 * thrown things settle before they measure or aim, since anything still flying would spoil the
 * result. The camera test loads the scene directly instead, because it has to observe the first
 * frames.
 */
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Doors;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;
using Umbrel.Game.Scenes;
using Xunit;

namespace Umbrel.Tests.Doors;

/// <summary>The drop bench of the build list, reached from the menu the way a player goes there.</summary>
public class DropBenchSceneTests
{
    /// <summary>
    /// The same settings and log objects go to the services and to the world options, so both sides
    /// see one state. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Game(out Log log, int seed = 5)
    {
        var settings = SettingsStore.InMemory();
        log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        return new HeadlessHost(GameBuildList.Create(), new WorldOptions { Settings = settings, Log = log, Services = services, Seed = seed });
    }

    private static void Click(HeadlessHost host, string label)
    {
        // Covered and inactive buttons are left out, so a label on a page behind the current one
        // does not match. No match gives null and the message below; two visible matches make
        // SingleOrDefault throw.
        var button = host.World.FindObjectsOfType<MenuButton>().SingleOrDefault(b => b.Label == label && b.IsActiveAndEnabled && !b.IsCovered);
        Assert.True(button != null, $"no button '{label}' on screen");
        button!.Click();
        host.Step(2);
    }

    /// <summary>
    /// The frame after the release lets the game see the key up, so tapping the same key twice in a
    /// row counts as two presses.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Input.Hold(key);
        host.Step();
        host.Input.Release(key);
        host.Step();
    }

    private static HeadlessHost ToTheBench(out Log log, int seed = 5)
    {
        var host = Game(out log, seed);
        host.StepSeconds(1f);
        // The order matters: each label is looked up only after the click before it has had its
        // frames to bring up the next page.
        foreach (var label in new[] { "Start", "Play", "More nights...", "UMBREL", "The drop bench" }) Click(host, label);
        Assert.Equal("Drop Bench", host.World.Scenes.ActiveSceneName);
        Assert.Equal(5, host.World.Scenes.ActiveScene.BuildIndex);
        return host;
    }

    private static List<GameObject> Loose(World w) => w.FindObjectOfType<DropObject>()!.Objects;

    /// <summary>Each thing lies on the boards (or on something lying there) inside the room and moves no more over a further second.</summary>
    private static void AssertAtRestInTheRoom(HeadlessHost host, List<GameObject> objects)
    {
        // ToArray takes the positions now. Select alone is lazy and would read them after the
        // second has passed, making each distance zero.
        var before = objects.Select(o => o.Transform.Position).ToArray();
        host.StepSeconds(1f);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var p = o.Transform.Position;
            Assert.True(MathF.Abs(p.X) < DropBenchScene.HalfSize && MathF.Abs(p.Z) < DropBenchScene.HalfSize, $"{o.Name} left the room: {p}");
            // The lower bound catches things that sank into or fell through the floor; the upper
            // one leaves room for things lying on others.
            Assert.InRange(p.Y, 0.03f, 1.8f);
            Assert.True(Vector3.Distance(before[i], p) < 0.01f, $"{o.Name} still moves: {before[i]} to {p} in a second");
        }
    }

    /// <summary>
    /// The seed goes into the world options, so a failing case can be repeated with the same
    /// number.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(1)]
    public void Things_thrown_at_the_start_and_on_Q_come_to_rest_on_the_floor(int seed)
    {
        using var host = ToTheBench(out var log, seed);
        var objects = Loose(host.World);
        Assert.Equal(8, objects.Count);
        Assert.All(objects, o => Assert.Equal(1000f, o.GetComponent<Rigidbody>()!.MaxAngularVelocity));
        host.StepSeconds(8f);
        AssertAtRestInTheRoom(host, objects);

        Tap(host, Key.Q);
        // Tap has stepped only two frames since the throw, so the things are caught early in their
        // flight.
        Assert.All(objects, o => Assert.True(o.Transform.Position.Y > 1f, $"{o.Name} should be flying again"));
        host.StepSeconds(8f);
        AssertAtRestInTheRoom(host, objects);
        // The log was created before the menu opened, so this covers the way to the bench as well
        // as both throws.
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
    }

    [Fact]
    public void Number_keys_throw_the_first_five_one_each()
    {
        using var host = ToTheBench(out _);
        var objects = Loose(host.World);
        host.StepSeconds(8f);
        var keys = new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5 };
        // The keys are matched to the list by index, so the order of the first five is pinned
        // before it is relied on.
        Assert.Equal(new[] { "Crate", "Barrel", "Chair", "Bottle", "SmallCrate" }, objects.Take(5).Select(o => o.Name));
        for (int k = 0; k < keys.Length; k++)
        {
            var before = objects.Select(o => o.Transform.Position).ToArray();
            Tap(host, keys[k]);
            for (int i = 0; i < objects.Count; i++)
            {
                // Key 3, for example, has k = 2: only the Chair may have moved over half a metre,
                // and the other seven must have stayed.
                bool moved = Vector3.Distance(before[i], objects[i].Transform.Position) > 0.5f;
                Assert.True(moved == (i == k), $"key {k + 1}: {objects[i].Name} {(moved ? "moved" : "stayed")}");
            }
            // The thing just thrown has to settle before the next snapshot, or it would count as
            // moved by the next key.
            host.StepSeconds(6f);
        }
    }

    [Fact]
    public void The_look_around_view_comes_up_after_a_tenth_of_a_second_and_stays_inside_the_room()
    {
        var host = Game(out _);
        using var _h = host;
        host.World.LoadSceneImmediately(5);
        // The viewer starts inactive, so the search has to include inactive objects.
        var viewer = host.World.FindIncludingInactive(DropBenchScene.ViewerName)!;
        // Three frames are 0.05 s at 60 a second, short of the tenth; the further 0.1 s brings the
        // total to 0.15 s, past it.
        host.Step(3);
        Assert.False(viewer.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(viewer.ActiveSelf);
        host.Step();
        Assert.Same(viewer.Transform, host.World.MainCamera!.Transform.Parent);
        Assert.Equal(CursorLockMode.Locked, host.World.Services.Cursor.LockState);
        var rig = viewer.GetComponent<cameraRoot>()!;
        // All the way round and up and down: the walls and ceiling pull the camera in, it never leaves the room.
        for (int i = 0; i < 240; i++)
        {
            // The sideways movement never reverses, while the vertical one flips every 40 frames,
            // giving three full cycles of up and down in 240 frames.
            host.Input.MoveMouse(new Vector2(60f, i % 80 < 40 ? -25f : 25f));
            host.Step();
            var p = host.World.MainCamera!.Transform.Position;
            Assert.True(MathF.Abs(p.X) < DropBenchScene.HalfSize && MathF.Abs(p.Z) < DropBenchScene.HalfSize && p.Y > 0f && p.Y < DropBenchScene.RoomHeight,
                $"frame {i}: the camera stands outside the room at {p}");
        }
        // Yaw has to keep counting past a full turn for this to hold; an angle wrapped at 360
        // would fail it.
        Assert.True(rig.Yaw > 360f + 26f, "the mouse turns the view around the room");
    }

    [Fact]
    public void E_held_on_the_door_in_view_swings_it_and_escape_offers_the_way_back_to_the_menu()
    {
        using var host = ToTheBench(out _);
        host.StepSeconds(8f);
        var w = host.World;
        var door = w.Find("Door")!.GetComponent<Door>()!;
        // AimAtDoor runs only when the door is not already in reach.
        var look = w.MainCamera!.GetComponent<Detection>()!;
        // Aim through the middle of the room at the door, then hold E.
        Assert.True(look.InReach || AimAtDoor(host, look), "the door should be there to look at across the room");
        // E is held for one frame only. Held longer, it would start the swing back as soon as the
        // door had opened, and the check for open would fail.
        host.Input.Hold(Key.E);
        host.Step();
        host.Input.Release(Key.E);
        Assert.True(door.Running);
        for (int i = 0; i < 600 && door.Running; i++) host.Step();
        Assert.True(DoorScene.FromOpen(door) < 0.01f);

        Tap(host, Key.Escape);
        for (int i = 0; i < 2; i++) Tap(host, Key.Down); // from Resume past Settings to Back to menu
        Tap(host, Key.Enter);
        Assert.Equal("Menu", w.Scenes.ActiveSceneName);
    }

    /// <summary>Turns the view a little at a time until the look rests on the door (something thrown may stand in the way).</summary>
    private static bool AimAtDoor(HeadlessHost host, Detection look)
    {
        // The moves alternate and grow: 0, -1, +2, -3, +4 add up to 0, -1, 1, -2, 2, so the view
        // sweeps ever wider to both sides of where it began. It gives up after 60 frames and
        // returns false if the door was not found.
        for (int i = 0; i < 60 && !look.InReach; i++)
        {
            host.Input.MoveMouse(new Vector2(i % 2 == 0 ? i : -i, 0));
            host.Step();
        }
        return look.InReach;
    }
}
