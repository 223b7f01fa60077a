/*
 * Moves a rigidbody ball into and out of trigger volumes and checks what the triggers do to a
 * door, to the "doorone" setting and to a sound. Each test builds its own headless world, then
 * calls Enter and Leave, which place the ball and step frames so that physics reports the change.
 * The setting links the two kinds of trigger: a door trigger that finds its door sets it to 1, and
 * close_sound stays silent until it is set. The sound test keeps its settings in a file, because
 * it checks that the flag outlives the world that set it.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Game.Doors;
using Xunit;
using static Umbrel.Tests.Doors.DoorScene;

namespace Umbrel.Tests.Doors;

public sealed class DoorTriggerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// directory or the settings file in it; Dispose removes both.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-doors-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Vector3 Inside = new(10f, 1f, 0f), Outside = new(10f, 1f, -10f);

    /// <summary>A floating ball that is moved into and out of trigger volumes at (10, 1, 0).</summary>
    private static GameObject Ball(Umbrel.Engine.Scenes.Scene s)
    {
        var ball = s.Create("Ball");
        ball.Transform.Position = Outside;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        // Without gravity the ball stays at y = 1 through the long waits; otherwise it would drop
        // out of a volume and count as having left.
        ball.AddComponent<Rigidbody>().UseGravity = false;
        return ball;
    }

    private static GameObject Volume(Umbrel.Engine.Scenes.Scene s, string name)
    {
        var go = s.Create(name);
        go.Transform.Position = Inside;
        var box = go.AddComponent<BoxCollider>();
        // Centred on Inside, the box spans z from -1 to 1, so the ball of radius 0.3 is well clear
        // of it at Outside, where z is -10.
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// The ball is placed, not pushed, so it touches nothing on the way. The two frames give
    /// physics time to notice the new overlap before the caller asserts.
    /// </summary>
    private static void Enter(HeadlessHost host, GameObject ball) { ball.Transform.Position = Inside; host.Step(2); }
    private static void Leave(HeadlessHost host, GameObject ball) { ball.Transform.Position = Outside; host.Step(2); }

    /// <summary>
    /// A limit of 0 means unlimited and leaves Swings at 0. With a limit of 2 the overlapping
    /// swings both count, although the door has only gone one way.
    /// </summary>
    [Theory]
    [InlineData("open_door", 0)]
    [InlineData("open_door", 2)]
    [InlineData("Door_close_one_controller", 2)]
    public void A_trigger_entered_twice_while_the_door_swings_sends_it_one_way_and_both_swings_count(string kind, int timesMoveable)
    {
        Door door = null!;
        GameObject ball = null!;
        using var host = Run(s =>
        {
            door = Box<Door>(s, new Vector3(0, 1f, 5f), Slab);
            door.TimesMoveable = timesMoveable;
            var v = Volume(s, "Trigger");
            DoorTrigger t = kind == "open_door" ? v.AddComponent<open_door>() : v.AddComponent<Door_close_one_controller>();
            t.Door = door.GameObject;
            ball = Ball(s);
        });
        host.Step();
        Assert.Equal(0, host.World.Settings.GetInt("doorone"));
        Enter(host, ball);
        Assert.True(door.Running);
        Assert.Equal(1, host.World.Settings.GetInt("doorone"));
        // Leaving and entering again takes four frames, far less than a swing, so the door is
        // still moving when the second request arrives.
        Leave(host, ball);
        Enter(host, ball); // a second swing, started while the first is under way
        int endings = 0;
        for (int i = 0; i < 600; i++)
        {
            // Running is sampled on both sides of each step to count its falls from true to false.
            // Had the door stopped and started again, there would be a second ending.
            bool was = door.Running;
            host.Step();
            if (was && !door.Running) endings++;
        }
        // Both swings went to the open end and ended in the same frame.
        Assert.Equal(1, endings);
        Assert.True(FromOpen(door) < 0.01f);
        Assert.Equal(timesMoveable == 0 ? 0 : 2, door.Swings);

        // With two swings allowed both are used up: a third entry leaves the door open.
        Leave(host, ball);
        Enter(host, ball);
        // Unlimited, the third entry swings the door back shut. With both swings used it stays at
        // rest, and UntilAtRest returns without stepping.
        Assert.Equal(timesMoveable == 0, door.Running);
        UntilAtRest(host, door);
        Assert.True(timesMoveable == 0 ? FromClosed(door) < 0.01f : FromOpen(door) < 0.01f);
    }

    [Fact]
    public void A_trigger_without_its_door_says_so_and_does_nothing()
    {
        var log = new Log();
        GameObject ball = null!;
        using var host = Run(s =>
        {
            Volume(s, "Trigger").AddComponent<open_door>();
            var plain = s.Create("Plank");
            var other = Volume(s, "Other");
            // Shifted by half a metre, this volume spans z from -0.5 to 1.5 and still holds
            // Inside, so a single Enter fires both triggers.
            other.Transform.Position = Inside + new Vector3(0, 0, 0.5f);
            other.AddComponent<Door_close_one_controller>().Door = plain;
            ball = Ball(s);
        }, new WorldOptions { Log = log });
        host.Step();
        Enter(host, ball);
        Assert.True(log.Contains("open_door on \"Trigger\": field Door is not set", LogLevel.Warning));
        Assert.True(log.Contains("Door_close_one_controller on \"Other\": \"Plank\" has no Door to swing", LogLevel.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // A trigger that finds no door to swing must not set the flag either, or close_sound would
        // be let loose by it.
        Assert.Equal(0, host.World.Settings.GetInt("doorone"));
    }

    /// <summary>A door trigger and, apart from it, a close_sound volume at (10, 1, 0); the sounds it starts are recorded.</summary>
    private static HeadlessHost Hall(SettingsStore settings, List<(string Clip, float Volume)> heard, out GameObject ball, out GameObject doorTrigger)
    {
        // A lambda cannot capture out parameters, so the objects go through locals and are handed
        // over at the end.
        GameObject b = null!, t = null!;
        var host = Run(s =>
        {
            var door = Box<Door>(s, new Vector3(0, 1f, 5f), Slab);
            t = s.Create("DoorTrigger");
            // Twenty metres from the sound volume, so the ball can visit either one without
            // touching the other.
            t.Transform.Position = new Vector3(-10f, 1f, 0f);
            var box = t.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            t.AddComponent<open_door>().Door = door.GameObject;
            var sound = Volume(s, "SoundTrigger").AddComponent<close_sound>();
            sound.source = sound.GameObject.AddComponent<AudioSource>();
            sound.clip = new AudioClip("slam", new float[22050], 22050);
            b = Ball(s);
        }, new WorldOptions { Settings = settings });
        // Subscribed before the first frame, so a sound started too early by the scene would be
        // recorded as well.
        host.World.Audio.VoiceStarted += v => heard.Add((v.Clip.Name, v.Volume));
        host.Step();
        ball = b;
        doorTrigger = t;
        return host;
    }

    /// <summary>
    /// A visit is one stay in the scene, not one entry into the volume: entering again in the same
    /// world is silent, while a new world plays the clip again.
    /// </summary>
    [Fact]
    public void close_sound_plays_once_a_visit_and_only_after_a_door_trigger_ever_fired()
    {
        string path = Path.Combine(_dir, SettingsStore.FileName);
        var heard = new List<(string Clip, float Volume)>();
        using (var host = Hall(new SettingsStore(path), heard, out var ball, out var doorTrigger))
        {
            Enter(host, ball);
            Leave(host, ball);
            Assert.Empty(heard); // no door trigger has fired yet
            ball.Transform.Position = doorTrigger.Transform.Position;
            host.Step(2);
            Assert.Equal(1, host.World.Settings.GetInt("doorone"));
            Leave(host, ball);
            Enter(host, ball);
            Assert.Equal(new[] { ("slam", 0.5f) }, heard);
            Leave(host, ball);
            Enter(host, ball);
            Assert.Single(heard); // once a visit
        }

        // The flag is never cleared: on a later start the sound plays before any door has moved.
        heard.Clear();
        using (var host = Hall(new SettingsStore(path), heard, out var ball, out _))
        {
            Assert.Equal(1, host.World.Settings.GetInt("doorone"));
            Enter(host, ball);
            Assert.Equal(new[] { ("slam", 0.5f) }, heard);
        }
    }
}
