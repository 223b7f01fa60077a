/*
 * Checks what the house's trigger components do on their own: which objects they switch on entry,
 * whether they work again on the next one, and when their delayed steps come. Scenes are built in
 * an EventScene callback that runs inside its constructor, which also steps the first frame, so
 * start-up effects are already visible when the constructor returns. Tests then send the walker
 * into a volume or just let time pass, and read object states, settings, the log and the sounds
 * heard. Members that share a pattern go through one theory by name, while the others have a test
 * each.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.LevelEvents.House;
using Xunit;
using static Umbrel.Tests.LevelEvents.EventScene;

namespace Umbrel.Tests.LevelEvents;

/// <summary>The house's trigger members, one volume at a time in a bare scene.</summary>
public class HouseMemberTests
{
    /// <summary>Builds one simple member; returns what it should show and what it should hide.</summary>
    private static (GameObject?[] Shows, GameObject?[] Hides) Simple(Scene s, EventScene e, string member)
    {
        // The names say what the member should do, not how the object starts: On gives an object
        // that is switched off and waits to be shown, Off one that is on and waits to be hidden.
        GameObject On(string n) => Thing(s, n, active: false);
        GameObject Off(string n) => Thing(s, n, active: true);
        switch (member)
        {
            // The volume is named after its component's type, which lets the test find it again by
            // the same string.
            case nameof(monster_house1_initializer):
            { var m = e.Volume<monster_house1_initializer>(s, member); m.monster = On("monster"); return (new[] { m.monster }, Array.Empty<GameObject?>()); }
            case nameof(stop_musicbox):
            { var m = e.Volume<stop_musicbox>(s, member); m.musicbox = Off("musicbox"); return (Array.Empty<GameObject?>(), new[] { m.musicbox }); }
            case nameof(balls_activator):
            { var m = e.Volume<balls_activator>(s, member); m.balls = On("balls"); return (new[] { m.balls }, Array.Empty<GameObject?>()); }
            case nameof(skull_fall):
            { var m = e.Volume<skull_fall>(s, member); m.Skull = On("skull"); m.balls = Off("balls"); return (new[] { m.Skull }, new[] { m.balls }); }
            case nameof(umbrel_activer):
            { var m = e.Volume<umbrel_activer>(s, member); m.umbrel = On("umbrel"); m.static_screen = On("static"); return (new[] { m.umbrel, m.static_screen }, Array.Empty<GameObject?>()); }
            case nameof(wall_activate):
            { var m = e.Volume<wall_activate>(s, member); m.sound = On("wall sound"); m.soundtodeactivate = Off("old sound"); return (new[] { m.sound }, new[] { m.soundtodeactivate }); }
            // Both objects are only expected to come on here. The static's later switch-off
            // belongs to the timeline test.
            case nameof(TvController):
            { var m = e.Volume<TvController>(s, member); m.stati = On("static"); m.musicbox = On("musicbox"); return (new[] { m.stati, m.musicbox }, Array.Empty<GameObject?>()); }
            // A member added to the theory's data without a case here fails at once instead of
            // passing with nothing to check.
            default: throw new ArgumentException(member);
        }
    }

    [Theory]
    [InlineData(nameof(monster_house1_initializer), true)]
    [InlineData(nameof(balls_activator), true)]
    [InlineData(nameof(skull_fall), true)]
    [InlineData(nameof(umbrel_activer), true)]
    [InlineData(nameof(stop_musicbox), false)]
    [InlineData(nameof(wall_activate), false)]
    [InlineData(nameof(TvController), false)]
    public void Simple_members_switch_their_objects_on_entry_and_the_repeating_ones_again_on_the_next(string member, bool repeats)
    {
        (GameObject?[] Shows, GameObject?[] Hides) objects = (Array.Empty<GameObject?>(), Array.Empty<GameObject?>());
        // The arrays are filled during construction, through the captured variable. Until then
        // they are empty, and checks over empty arrays would pass without testing anything.
        using var e = new EventScene((s, scene) => objects = Simple(s, scene, member));
        // Takes the first Behaviour on the volume, so the member has to be the first one there.
        var trigger = e.World.Find(member)!.GetComponents<Behaviour>()[0];
        Assert.All(objects.Shows, o => Assert.False(o!.ActiveSelf));
        e.Enter(trigger);
        Assert.All(objects.Shows, o => Assert.True(o!.ActiveSelf, o.Name));
        Assert.All(objects.Hides, o => Assert.False(o!.ActiveSelf, o.Name));

        // Puts everything back to its starting state, so the next entry shows whether the member
        // acts again. For skull_fall, which repeats, the skull comes on and the balls go off once
        // more; for wall_activate, which does not, the sound stays off and the old one stays on.
        foreach (var o in objects.Shows) o!.SetActive(false);
        foreach (var o in objects.Hides) o!.SetActive(true);
        e.Enter(trigger);
        Assert.All(objects.Shows, o => Assert.Equal(repeats, o!.ActiveSelf));
        Assert.All(objects.Hides, o => Assert.Equal(!repeats, o!.ActiveSelf));
    }

    [Fact]
    public void The_initializer_sets_the_breathing_and_takes_the_key_back_before_its_first_frame()
    {
        // Nobody enters the volume. The only frame run is the one in the constructor, so both
        // values must come from the component's start, which overrides the 1 written during the
        // build.
        using var e = new EventScene((s, scene) =>
        {
            s.World.Settings.SetInt("llave", 1);
            scene.Volume<monster_house1_initializer>(s, "init").monster = Thing(s, "monster");
        });
        Assert.Equal(0.3f, e.World.Settings.GetFloat("breather_sound"));
        Assert.Equal(0, e.World.Settings.GetInt("llave"));
    }

    /// <summary>Members whose timeline switches things off later: the object, when it goes, and the member's own sounds.</summary>
    [Theory]
    [InlineData(nameof(TvController), 5f)]
    [InlineData(nameof(deactivte_umbrel), 15f)]
    [InlineData(nameof(wall_deactivate), 10f)]
    [InlineData(nameof(destroymebabyone), 60f)]
    [InlineData(nameof(truesound), 120f)]
    public void Timelines_switch_off_at_their_time_even_with_their_own_object_off(string member, float at)
    {
        // Set by the chosen case to the object that should go off. Except for TvController, that
        // is the member's own object, so the timeline ends by switching off the object it belongs
        // to.
        GameObject target = null!;
        using var e = new EventScene((s, scene) =>
        {
            switch (member)
            {
                case nameof(TvController):
                { var m = scene.Volume<TvController>(s, member); m.stati = target = Thing(s, "static"); m.musicbox = Thing(s, "box"); break; }
                case nameof(deactivte_umbrel):
                { var m = scene.Volume<deactivte_umbrel>(s, member); m.umbrel = Thing(s, "u", true); m.static_screen = Thing(s, "st", true); m.me = target = m.GameObject; m.source = Source(s, "src"); m.sound = Clip("gone"); break; }
                case nameof(wall_deactivate):
                { var m = scene.Volume<wall_deactivate>(s, member); m.me = target = m.GameObject; break; }
                case nameof(destroymebabyone):
                { var m = scene.Volume<destroymebabyone>(s, member); m.beat = Thing(s, "beat"); m.scarejumpsoundone = Thing(s, "one"); m.scarejumpsoundtwo = Thing(s, "two"); m.me = target = m.GameObject; break; }
                case nameof(truesound):
                {
                    var m = scene.Volume<truesound>(s, member);
                    m.start_sound = Clip("start"); m.final_sound = Clip("final"); m.gameover = Clip("over");
                    m.source_one = Source(s, "one"); m.source_two = Source(s, "two"); m.gamesource = Source(s, "game");
                    m.me = target = m.GameObject; break;
                }
            }
        });
        var trigger = e.World.Find(member)!;
        var c = trigger.GetComponents<Behaviour>()[0];
        e.Enter(c);
        Assert.True(target.ActiveSelf);
        // Together with the four frames of Enter, the two waits check just before and just after
        // the due time: for 5 s, at about 4.9 and 5.2 s. The entry falls within Enter's first two
        // frames.
        e.Seconds(at - 0.2f);
        Assert.True(target.ActiveSelf, "too early");
        e.Seconds(0.3f);
        Assert.False(target.ActiveSelf, "not switched off");
    }

    [Fact]
    public void Truesound_and_the_baby_play_their_steps_at_their_times()
    {
        truesound t = null!;
        destroymebabyone baby = null!;
        using var e = new EventScene((s, scene) =>
        {
            t = scene.Volume<truesound>(s, "true");
            t.start_sound = Clip("start"); t.final_sound = Clip("final"); t.gameover = Clip("over");
            t.source_one = Source(s, "one"); t.source_two = Source(s, "two"); t.gamesource = Source(s, "game");
            t.me = t.GameObject;
            baby = scene.Volume<destroymebabyone>(s, "baby");
            baby.beat = Thing(s, "beat"); baby.scarejumpsoundone = Thing(s, "one"); baby.scarejumpsoundtwo = Thing(s, "two"); baby.me = baby.GameObject;
        });
        // The two volumes are entered one after the other, so the baby's timeline starts 0.08 s
        // after the other. The checks keep well away from the due times or allow for that gap.
        e.Enter(t);
        e.Enter(baby);
        Assert.Equal(new[] { "start@3" }, e.Heard);
        Assert.True(baby.beat!.ActiveSelf && baby.scarejumpsoundone!.ActiveSelf && baby.scarejumpsoundtwo!.ActiveSelf);
        e.Seconds(5f);
        // The two scare objects go off after 5 s but the beat goes on, so they must not be
        // switched off as one group.
        Assert.False(baby.scarejumpsoundone.ActiveSelf || baby.scarejumpsoundtwo.ActiveSelf);
        Assert.True(baby.beat.ActiveSelf);
        // Brings the clock to 60 s after the entries, by when the final sound must have started;
        // the next 30 s bring the game-over sound.
        e.Seconds(55f);
        Assert.Equal(new[] { "start@3", "final@5" }, e.Heard);
        e.Seconds(30f);
        Assert.Equal(new[] { "start@3", "final@5", "over@1" }, e.Heard);
        // At about 90 s the volume is still switched on, since truesound's object goes off only at
        // 120 s. The silence therefore comes from the trigger being used up and not from a missing
        // collider.
        e.Enter(t); // spent
        Assert.Equal(3, e.Heard.Count);
    }

    [Fact]
    public void The_house_is_over_plays_hides_all_thirteen_in_order_and_calms_the_breathing()
    {
        thehouseisover h = null!;
        var order = new List<string>();
        using var e = new EventScene((s, scene) =>
        {
            h = scene.Volume<thehouseisover>(s, "over");
            h.Source = Source(s, "src"); h.sound = Clip("over");
            // Objects are named from "a" to "m" in index order and assigned to the fields of the
            // same letter, so the joined names tell directly in which order the fields were
            // switched off.
            var all = new GameObject[13];
            for (int i = 0; i < 13; i++) { all[i] = Thing(s, ((char)('a' + i)).ToString(), true); }
            (h.a, h.b, h.c, h.d, h.e, h.f, h.g, h.h, h.i, h.j, h.k, h.l, h.m) = (all[0], all[1], all[2], all[3], all[4], all[5], all[6], all[7], all[8], all[9], all[10], all[11], all[12]);
            // The probes share one list, so it keeps the order across all the objects. It is read
            // before the scene is disposed, which could add further entries.
            foreach (var o in all) o.AddComponent<Probe>().Off = order;
        });
        e.World.Settings.SetFloat("breather_sound", 0.5f);
        e.Enter(h);
        Assert.Equal("abcdefghijklm", string.Concat(order));
        Assert.Equal(new[] { "over@1" }, e.Heard);
        Assert.Equal(0.1f, e.World.Settings.GetFloat("breather_sound"));
    }

    /// <summary>
    /// Records its object's name when it is disabled. The list may still be null, as the field is
    /// set only after the component has been added, and then nothing is recorded.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string>? Off;
        protected override void OnDisable() => Off?.Add(Name);
    }

    [Fact]
    public void Music_box_ghoul_steps_and_acabar_run_without_a_trigger()
    {
        ghoul_sound ghoul = null!;
        GameObject box = null!;
        using var e = new EventScene((s, scene) =>
        {
            // The music box starts switched off, so its component stays quiet until the test turns
            // the object on.
            box = Thing(s, "box");
            var mb = box.AddComponent<musicbox_start>();
            mb.source = box.AddComponent<Umbrel.Engine.Audio.AudioSource>(); mb.sound = Clip("tune");
            ghoul = s.Create("ghoul").AddComponent<ghoul_sound>();
            ghoul.fuente = ghoul.GameObject.AddComponent<Umbrel.Engine.Audio.AudioSource>();
            ghoul.musica = new[] { Clip("step1"), Clip("step2") };
            s.Create("end").AddComponent<acabar>();
        });
        // With the constructor's frame, these waits put the first step between about 0.7 and 0.9
        // s.
        e.Seconds(0.7f);
        Assert.Empty(e.Heard);
        e.Seconds(0.2f);
        Assert.Single(e.Heard);
        // The ghoul may pick either of its two clips, so the pattern accepts both and fixes only
        // the volume.
        Assert.Matches("step[12]@0.05", e.Heard[0]);
        box.SetActive(true);
        e.Host.Step();
        // Looks for the tune anywhere in the list, because the ghoul's steps may add sounds of
        // their own.
        Assert.Contains("tune@1", e.Heard);
        // The clock reaches about 59.4 s here and 60.4 s after the next wait, so the request to
        // quit must fall between the two.
        e.Seconds(58.5f);
        Assert.False(e.World.QuitRequested);
        e.Seconds(1f);
        Assert.True(e.World.QuitRequested);
    }

    [Fact]
    public void Anim_speed_sets_the_named_state_and_reports_a_name_it_does_not_find()
    {
        Umbrel.Engine.Animation.Animator anim = null!;
        using var e = new EventScene((s, _) =>
        {
            var go = s.Create("spider");
            anim = go.AddComponent<Umbrel.Engine.Animation.Animator>();
            anim.AddState(new Umbrel.Engine.Animation.AnimationState("Idle", 1f, loop: true));
            anim.AddState(new Umbrel.Engine.Animation.AnimationState("Walk", 1f, loop: true));
            var sp = go.AddComponent<animSpeed>();
            // The name is set after the component has been added, and the other object even gets
            // its Animator afterwards. The component must therefore look both up later than that,
            // or it would miss them.
            sp.clipName = "Walk";
            var wrong = s.Create("other").AddComponent<animSpeed>();
            // This Animator has no states, so "Run" cannot be found. The test expects the name in
            // the log and no failure.
            wrong.GameObject.AddComponent<Umbrel.Engine.Animation.Animator>();
            wrong.clipName = "Run";
        });
        // Only the named state slows down; Idle keeps its speed of 1, so the change must not be
        // made on the whole Animator.
        Assert.Equal(0.2f, anim.GetState("Walk")!.Speed);
        Assert.Equal(1f, anim.GetState("Idle")!.Speed);
        Assert.Contains(e.World.Log.Entries, x => x.Text.Contains("'Run'", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivate_terrain_hides_the_joints_and_switches_the_ground_off_once()
    {
        deactivate_terrain d = null!;
        GameObject ground = null!;
        using var e = new EventScene((s, scene) =>
        {
            ground = s.Create("Terrain");
            // The ground spans 30 units, from -15 to 15 in x and z, and so lies below both the
            // volume and the ray used at the end.
            ground.Transform.Position = new Vector3(-15, -1, -15);
            ground.AddComponent<TerrainCollider>().HeightField = new HeightField(4, 4, new Vector3(30, 1, 30));
            ground.AddComponent<Terrain>();
            s.Create("chunk", ground.Transform).AddComponent<MeshRenderer>();
            d = scene.Volume<deactivate_terrain>(s, "fall");
            d.terrain = ground; d.conections = Thing(s, "c", true); d.intersections = Thing(s, "i", true);
        });
        e.Enter(d);
        Assert.False(d.conections!.ActiveSelf || d.intersections!.ActiveSelf);
        // The ground is checked part by part: its drawing, the renderer of its child and its
        // collider. Leaving out the collider would keep an invisible floor.
        Assert.False(ground.GetComponent<Terrain>()!.DrawTerrain);
        Assert.False(ground.GetComponentInChildren<MeshRenderer>()!.Enabled);
        Assert.False(ground.GetComponent<TerrainCollider>()!.Enabled);
        // The ray falls at x = 5, z = 5, inside the terrain's span but outside the trigger box,
        // which reaches only 1 unit from its centre. A hit could therefore only come from the
        // ground.
        Assert.False(e.World.Physics.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out _));
    }
}
