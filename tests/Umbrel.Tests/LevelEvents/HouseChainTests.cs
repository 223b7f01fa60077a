/*
 * Checks how the house's triggers depend on one another through two settings, "llave" and
 * "door_room", and on the "spiders" key that guards the finale. Small holder classes and builder
 * methods set up the volumes, doors and props inside an EventScene, whose constructor runs the
 * build callback and steps one frame. A test then sends the walker through the volumes in a chosen
 * order, lets time pass, and reads object states, settings, door swings and the list of sounds
 * started. The last test leaves the settings aside and follows a spider that approaches its player
 * and fades in an object.
 */
using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Doors;
using Umbrel.Game.LevelEvents.House;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.LevelEvents.EventScene;

namespace Umbrel.Tests.LevelEvents;

/// <summary>The members that tie the house together through the settings keys: final door, key, room doors, finale, spiders.</summary>
public class HouseChainTests
{
    /// <summary>
    /// Doors stand at z = 30, far from the volumes at z = 0 and the walker's resting place at z =
    /// -20, so walking into a trigger does not bump into them. With a height of 2 and a centre at y
    /// = 1, a door's foot is at ground level.
    /// </summary>
    private static Door Door(Scene s, string name, float x)
    {
        var go = s.Create(name);
        go.Transform.Position = new Vector3(x, 1, 30);
        go.Transform.LocalScale = new Vector3(0.9f, 2f, 0.05f);
        go.AddComponent<Umbrel.Engine.Physics.BoxCollider>();
        return go.AddComponent<Door>();
    }

    /// <summary>
    /// Carries the components out of the build callback. The fields are filled while House
    /// constructs the scene, so they may be read only after it returns.
    /// </summary>
    private sealed class FinalDoorScene
    {
        public final_door Final = null!;
        public key_obtained Key = null!;
        public Door Door = null!;
    }

    /// <summary>
    /// Volumes are placed in the order they are made: the final door's at x = 0, the key's at x =
    /// 10. Props start switched off unless true is passed, so rej, breather and musicbox begin on
    /// and are the ones expected to go off.
    /// </summary>
    private static EventScene House(FinalDoorScene h) => new((s, e) =>
    {
        h.Door = Door(s, "final", 0);
        h.Final = e.Volume<final_door>(s, "final door");
        var f = h.Final;
        f.Door = h.Door.GameObject; f.Source = Source(s, "door src"); f.sound = Clip("creak");
        f.Message = Thing(s, "message"); f.room = Thing(s, "room"); f.Baby = Thing(s, "baby");
        f.tvactivator = Thing(s, "tv"); f.walls = Thing(s, "walls"); f.rej = Thing(s, "rej", true);
        f.mbsa = Thing(s, "mbsa"); f.mbsb = Thing(s, "mbsb");
        h.Key = e.Volume<key_obtained>(s, "key");
        f.key = h.Key.GameObject;
        // The key begins hidden, so its trigger can be entered only after the final door has
        // revealed it.
        f.key.SetActive(false);
        var k = h.Key;
        k.me = k.GameObject; k.message = Thing(s, "key message"); k.heartbeath = Thing(s, "heart"); k.reverse = Thing(s, "reverse");
        k.breather = Thing(s, "breather", true); k.musicbox = Thing(s, "musicbox", true); k.hit = Clip("hit"); k.hitsource = Source(s, "hit src");
    });

    [Fact]
    public void The_first_visit_without_the_key_shows_the_message_for_3_s_reveals_the_key_and_the_baby_and_never_again()
    {
        var h = new FinalDoorScene();
        using var e = House(h);
        var f = h.Final;
        e.Enter(f);
        Assert.True(f.Message!.ActiveSelf && f.tvactivator!.ActiveSelf && f.walls!.ActiveSelf && f.key!.ActiveSelf && f.mbsa!.ActiveSelf && f.mbsb!.ActiveSelf);
        Assert.False(f.rej!.ActiveSelf);
        Assert.False(f.Baby!.ActiveSelf);
        // Enter itself took four frames of 0.02 s, so this point is about 1.5 s after the entry:
        // the baby is out while the message still has half its time to run.
        e.Seconds(1.5f);
        Assert.True(f.Baby.ActiveSelf && f.room!.ActiveSelf);
        Assert.True(f.Message.ActiveSelf);
        e.Seconds(1.5f);
        Assert.False(f.Message.ActiveSelf);
        Assert.Equal(0, h.Door.SwingsStarted);

        // A second visit without the key: nothing comes back.
        f.rej.SetActive(true);
        // The first visit switched rej off and it has just been switched back on. Any rerun of
        // that visit would turn it off again, so its staying on shows that nothing ran.
        e.Enter(f);
        e.Seconds(4f);
        Assert.False(f.Message.ActiveSelf);
        Assert.True(f.rej.ActiveSelf);
        Assert.Equal(0, h.Door.SwingsStarted);
        Assert.Empty(e.Heard);
    }

    [Fact]
    public void The_key_then_the_door_opens_it_once_and_a_first_visit_with_the_key_skips_the_message()
    {
        var h = new FinalDoorScene();
        using var e = House(h);
        e.World.Settings.SetInt("llave", 1); // taken before the door was ever tried
        e.Enter(h.Final);
        // With the key in hand, the entry goes straight to opening the door: neither the message
        // nor the key object appears, although this is the first visit.
        Assert.False(h.Final.Message!.ActiveSelf);
        Assert.False(h.Final.key!.ActiveSelf);
        Assert.Equal(1, h.Door.SwingsStarted);
        // Entries in Heard are the clip's name and its volume, so this also fixes the creak at
        // half volume.
        Assert.Equal(new[] { "creak@0.5" }, e.Heard);
        e.Seconds(3f);
        e.Enter(h.Final);
        e.Seconds(3f);
        Assert.Equal(1, h.Door.SwingsStarted);
        Assert.Single(e.Heard);
    }

    [Fact]
    public void Taking_the_key_stops_the_box_and_breath_at_once_and_its_timeline_outlives_the_key()
    {
        var h = new FinalDoorScene();
        using var e = House(h);
        Assert.Equal(0, e.World.Settings.GetInt("llave"));
        e.Enter(h.Final); // reveals the key
        e.Seconds(3.5f);
        var k = h.Key;
        // Steps in without walking back out, so the immediate effects are read two frames after
        // the move, before any delay has passed.
        e.Walker.Transform.Position = k.Transform.Position + new Vector3(0, -0.5f, 0);
        e.Host.Step(2);
        Assert.False(k.musicbox!.ActiveSelf);
        Assert.False(k.breather!.ActiveSelf);
        Assert.True(k.heartbeath!.ActiveSelf && k.message!.ActiveSelf);
        Assert.Equal(1, e.World.Settings.GetInt("llave"));
        Assert.Equal(new[] { "hit@1" }, e.Heard);
        e.Seconds(1f);
        Assert.False(k.message.ActiveSelf);
        Assert.True(k.GameObject.ActiveSelf);
        // About 2.1 s after the entry the key's own object is off, yet reverse comes on only near
        // 10 s. The timeline therefore has to run on something that switching the key off does not
        // stop.
        e.Seconds(1.1f);
        Assert.False(k.GameObject.ActiveSelf);
        Assert.False(k.reverse!.ActiveSelf);
        e.Seconds(7.9f);
        Assert.True(k.reverse.ActiveSelf);

        // With the key, the locked door now opens.
        e.Enter(h.Final);
        // The earlier visit without the key used up the message but not the door, which still
        // opens on the first entry with the key.
        Assert.Equal(1, h.Door.SwingsStarted);
    }

    private sealed class RoomPair
    {
        public activator_room Room = null!;
        public activate_activator Second = null!;
        public Door RoomDoor = null!, SecondDoor = null!;
    }

    /// <summary>
    /// The room volume lies at x = 0 and the second one at x = 10, so a visit to one cannot touch
    /// the other.
    /// </summary>
    private static EventScene Pair(RoomPair p) => new((s, e) =>
    {
        p.RoomDoor = Door(s, "room door", 0);
        p.SecondDoor = Door(s, "second door", 3);
        p.Room = e.Volume<activator_room>(s, "room");
        p.Room.Door = p.RoomDoor.GameObject; p.Room.Source = Source(s, "a"); p.Room.sound = Clip("room");
        p.Second = e.Volume<activate_activator>(s, "second");
        p.Second.Door = p.SecondDoor.GameObject; p.Second.Source = Source(s, "b"); p.Second.sound = Clip("second");
        p.Second.activator = Thing(s, "activator");
        // Written while the scene is being built, before its first frame. The tests expect 0 after
        // that frame, so a component's start must clear it; otherwise the second door would open
        // without the room door.
        s.World.Settings.SetInt("door_room", 1); // left over from an earlier visit
    });

    [Fact]
    public void Visit_then_room_door_then_visit_opens_the_second_door_and_a_visit_after_that_does_nothing()
    {
        var p = new RoomPair();
        using var e = Pair(p);
        Assert.Equal(0, e.World.Settings.GetInt("door_room"));
        // With "door_room" at 0 this visit only shows the activator and moves Stage to 1. The room
        // door then sets the key to 1, and the next visit here hides the activator and opens the
        // second door.
        e.Enter(p.Second);
        Assert.True(p.Second.activator!.ActiveSelf);
        Assert.Equal(1, p.Second.Stage);
        Assert.Equal(0, p.SecondDoor.SwingsStarted);
        e.Enter(p.Room);
        Assert.Equal(1, p.RoomDoor.SwingsStarted);
        Assert.Equal(1, e.World.Settings.GetInt("door_room"));
        e.Enter(p.Room);
        Assert.Equal(1, p.RoomDoor.SwingsStarted);
        e.Enter(p.Second);
        Assert.False(p.Second.activator.ActiveSelf);
        Assert.Equal(1, p.SecondDoor.SwingsStarted);
        e.Seconds(3f);
        e.Enter(p.Second);
        Assert.Equal(1, p.SecondDoor.SwingsStarted);
        Assert.Equal(new[] { "room@1", "second@1" }, e.Heard);
    }

    [Fact]
    public void With_the_room_door_open_first_one_visit_shows_and_at_once_takes_the_activator_and_opens()
    {
        var p = new RoomPair();
        using var e = Pair(p);
        e.Enter(p.Room);
        // The key is already 1, so a single entry passes through both steps: Stage goes from 0 to
        // 2 and the activator is off again by the time it is read.
        e.Enter(p.Second);
        Assert.Equal(2, p.Second.Stage);
        Assert.False(p.Second.activator!.ActiveSelf);
        Assert.Equal(1, p.SecondDoor.SwingsStarted);
    }

    /// <summary>
    /// The callback hands out the component, since the scene is built before the caller gets the
    /// EventScene. The "spiders" key is written first, so the component finds the chosen value from
    /// its first frame on.
    /// </summary>
    private static EventScene Finale(Action<activate_spiders> got, string[]? scenes = null, int at = 0, int spidersKey = 0) => new((s, e) =>
    {
        s.World.Settings.SetInt("spiders", spidersKey);
        var f = e.Volume<activate_spiders>(s, "finale");
        f.spiders = new[] { Thing(s, "s1"), Thing(s, "s2"), Thing(s, "s3") };
        f.a = Thing(s, "giant a"); f.b = Thing(s, "giant b");
        f.sound = Clip("swarm"); f.source = Source(s, "swarm src");
        f.soundambulance = Clip("siren"); f.sourceambulance = Source(s, "siren src");
        got(f);
    }, scenes, at);

    [Theory]
    [InlineData(1, "credits_normal")]
    [InlineData(7, "credits")]
    [InlineData(0, "Menu")]
    public void The_finale_runs_its_timeline_and_loads_the_credits_of_its_variant(int scene, string expected)
    {
        // The starting scene picks the variant: index 1 leads to credits_normal, 7 to credits and
        // 0 to Menu.
        activate_spiders f = null!;
        using var e = Finale(x => f = x, TestHost.GameScenes, scene);
        e.Enter(f);
        Assert.All(f.spiders, o => Assert.True(o!.ActiveSelf));
        Assert.False(f.a!.ActiveSelf);
        Assert.Equal(new[] { "swarm@5" }, e.Heard);
        Assert.Equal(1, e.World.Settings.GetInt("spiders"));
        // The waits bracket each step of the timeline: the giants between 9.8 and 10.1 s, the
        // siren between 26.4 and 26.6 s, the load between 36.9 and 37.2 s. Enter adds up to 0.08 s
        // to these, so narrower gaps would leave little room.
        e.Seconds(9.8f);
        Assert.False(f.a.ActiveSelf);
        e.Seconds(0.3f);
        Assert.True(f.a.ActiveSelf && f.b!.ActiveSelf);
        e.Seconds(16.3f); // 26.4
        Assert.Single(e.Heard);
        e.Seconds(0.2f);
        Assert.Equal(new[] { "swarm@5", "siren@7" }, e.Heard);
        e.Seconds(10.3f); // 36.9
        Assert.Equal(TestHost.GameScenes[scene], e.World.Scenes.ActiveSceneName);
        e.Seconds(0.3f);
        Assert.Equal(expected, e.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_finale_fires_once_and_never_while_spiders_is_already_1()
    {
        activate_spiders f = null!;
        using (var e = Finale(x => f = x))
        {
            e.Enter(f);
            // Clearing the key rules it out as the reason: what stops the second run must be the
            // component's own memory of having fired.
            e.World.Settings.SetInt("spiders", 0);
            foreach (var o in f.spiders) o!.SetActive(false);
            e.Enter(f);
            Assert.All(f.spiders, o => Assert.False(o!.ActiveSelf));
            Assert.Single(e.Heard);
        }
        using (var e = Finale(x => f = x, spidersKey: 1))
        {
            e.Enter(f);
            e.Seconds(12f);
            // A blocked entry must not use up the trigger, which is why the same component is
            // entered again below with the key cleared.
            Assert.All(f.spiders, o => Assert.False(o!.ActiveSelf));
            Assert.False(f.a!.ActiveSelf);
            Assert.Empty(e.Heard);
            // Still armed: once the key is cleared, the next entry runs it.
            e.World.Settings.SetInt("spiders", 0);
            e.Enter(f);
            Assert.True(f.spiders[0]!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(4f, false)]
    public void A_spider_crawls_in_to_ten_units_then_walks_and_fades_its_fader_in_over_3_s(float from, bool arrives)
    {
        spider_move spider = null!;
        MeshRenderer fader = null!;
        using var e = new EventScene((s, _) =>
        {
            var go = s.Create("spider");
            go.Transform.Position = new Vector3(0, 0, from);
            spider = go.AddComponent<spider_move>();
            spider.anim = go.AddComponent<Animator>();
            spider.anim.AddState(new AnimationState("Idle", 1f, loop: true)).AddState(new AnimationState("Walk", 1f, loop: true));
            spider.anim.AddTransition(null, "Walk", "Walk");
            var f = Thing(s, "fader");
            fader = f.AddComponent<MeshRenderer>();
            fader.Material = new Material("fade", ShaderKind.Unlit);
            spider.FaderObject = f;
        });
        // The walker rests at z = -20, so it is moved to the origin first. The distance to the
        // spider then equals the spider's z, 20 or 4.
        e.Walker.Transform.Position = Vector3.Zero;
        spider.Player = e.Walker.Transform;
        e.Seconds(1f);
        float z = spider.Transform.Position.Z;
        if (!arrives)
        {
            // Starting at 4 units, already within ten, does not count as arriving: the spider
            // keeps its place and its Idle state, and the fader stays off.
            e.Seconds(5f);
            Assert.Equal(from, spider.Transform.Position.Z, 3);
            Assert.False(spider.FaderObject!.ActiveSelf);
            Assert.Equal("Idle", spider.anim!.CurrentStateName);
            return;
        }
        Assert.InRange(z, from - 4.1f, from - 3.8f); // 4 units a second
        Assert.True(Vector3.Dot(spider.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        // From 20 units at 4 a second, ten is reached after 2.5 s. At 2.6 s free movement would
        // give 9.6, so a reading near 10 shows that it stopped.
        e.Seconds(1.6f); // within 10 now
        Assert.True(spider.Arrived);
        float stopped = spider.Transform.Position.Z;
        Assert.InRange(stopped, 9.9f, 10.001f);
        Assert.True(spider.FaderObject!.ActiveSelf);
        Assert.Equal("Walk", spider.anim!.CurrentStateName);
        float a1 = fader.Material.GetColor("_Color").a;
        e.Seconds(1.5f);
        float a2 = fader.Material.GetColor("_Color").a;
        // 1.5 s is half of the 3 s fade, so alpha should rise by about 0.5.
        Assert.InRange(a2 - a1, 0.45f, 0.55f);
        e.Seconds(3f);
        Assert.Equal(1f, fader.Material.GetColor("_Color").a, 3);
        Assert.Equal(stopped, spider.Transform.Position.Z, 3);
        e.Walker.Transform.Position = new Vector3(5, 0, 0);
        e.Host.Step();
        // The player has moved aside. The spider must face the new spot within one frame, although
        // it no longer walks.
        Assert.True(Vector3.Dot(spider.Transform.Forward, Vector3.Normalize(new Vector3(5, 0, -stopped))) > 0.99f);
    }
}
