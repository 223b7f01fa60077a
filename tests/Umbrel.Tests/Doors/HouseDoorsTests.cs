using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game.Assets;
using Umbrel.Game.Doors;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.Doors.DoorScene;

namespace Umbrel.Tests.Doors;

/// <summary>The doors of the house in the main level, met the way a player meets them.</summary>
[Collection("Statics")]
public class HouseDoorsTests
{
    public HouseDoorsTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    private static HeadlessHost Level(out Log log, out List<string> heard)
    {
        log = new Log();
        var host = new HeadlessHost(GameBuildList.Create(), ShippedOptions.Create(log, 4, out _), startScene: 1);
        var sounds = new List<string>();
        host.World.Audio.VoiceStarted += v => sounds.Add(v.Clip.Name);
        heard = sounds;
        host.Step(3);
        // Out of the way, so nothing drains the player while the doors are tried.
        host.World.Find("Enemy")!.SetActive(false);
        return host;
    }

    private static void Place(World w, Vector3 feet, Vector3 lookAt)
    {
        var player = w.Find("Player")!;
        player.Transform.Position = feet;
        player.Transform.LookAt(lookAt with { Y = feet.Y });
    }

    [Fact]
    public void The_front_door_opens_to_a_look_the_hall_opens_the_bedroom_door_the_bed_swings_it_back_and_the_way_out_slams()
    {
        using var host = Level(out var log, out var heard);
        var w = host.World;
        var front = w.Find("FrontDoor")!.GetComponent<Door>()!;
        var room = w.Find("RoomDoor")!.GetComponent<Door>()!;
        var shut = w.Find("ShutDoor")!.GetComponent<Door_close_one>()!;
        Assert.All(new HingedDoor[] { front, room, shut }, d => Assert.NotNull(d.Hinge));
        float floor = front.Transform.Position.Y - GameAssets.DoorSize.Y / 2 - 0.01f;
        var doorway = front.Transform.Position with { Y = floor };
        Assert.Equal(0, w.Settings.GetInt("doorone"));

        // On the porch, facing the door: hold E until it moves.
        Place(w, doorway - Vector3.UnitZ * 2.5f, doorway);
        host.Step();
        var look = w.MainCamera!.GetComponent<Detection>()!;
        Assert.True(look.InReach);
        host.Input.Hold(Key.E);
        host.Step(2);
        host.Input.Release(Key.E);
        Assert.True(front.Running);
        Assert.Contains("door_creak", heard);
        UntilAtRest(host, front);
        Assert.True(FromOpen(front) < 0.01f);

        // Walk in: the hall swings the bedroom door open by itself.
        Assert.False(room.Running);
        host.Input.Hold(Key.W);
        for (int i = 0; i < 120 && !room.Running; i++) host.Step();
        host.Input.Release(Key.W);
        Assert.True(room.Running, "walking into the hall should set the bedroom door swinging");
        Assert.True(w.Find("Player")!.Transform.Position.Z > doorway.Z + 1f, "the player walked in through the open door");
        Assert.Equal(1, w.Settings.GetInt("doorone"));
        UntilAtRest(host, room);
        Assert.True(FromOpen(room) < 0.01f);

        // In by the bed: it swings again, shut behind the player, with a thud.
        int slams = heard.Count(n => n == "door_slam");
        var bed = w.Find("Bed")!.Transform.Position;
        Place(w, new Vector3(bed.X + 1.2f, floor + 0.02f, bed.Z - 0.5f), bed);
        host.Step(3);
        Assert.True(room.Running);
        UntilAtRest(host, room);
        host.Step(); // the thud is heard in the frame after the swing ends
        Assert.True(FromClosed(room) < 0.01f);
        Assert.Equal(slams + 1, heard.Count(n => n == "door_slam"));

        // Back out past the front door: a slam from behind the door that stays shut, once.
        Place(w, doorway + Vector3.UnitZ * 0.6f, doorway - Vector3.UnitZ);
        host.Step(3);
        Assert.Equal(slams + 2, heard.Count(n => n == "door_slam"));
        Assert.True(w.Find("EntranceTrigger")!.GetComponent<close_sound>()!.Played);
        Place(w, doorway - Vector3.UnitZ * 2f, doorway);
        host.Step(3);
        Place(w, doorway + Vector3.UnitZ * 0.6f, doorway - Vector3.UnitZ);
        host.Step(3);
        Assert.Equal(slams + 2, heard.Count(n => n == "door_slam"));

        // The door that stays shut is no door to the look: nothing happens with E held at it.
        Place(w, shut.Transform.Position with { Y = floor } - Vector3.UnitZ * 1.5f, shut.Transform.Position);
        host.Input.Hold(Key.E);
        host.Step(30);
        host.Input.Release(Key.E);
        Assert.False(look.InReach);
        Assert.False(shut.Running);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
    }
}
