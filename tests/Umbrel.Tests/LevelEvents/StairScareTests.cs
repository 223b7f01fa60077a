/*
 * Drives the stairway components in small built scenes: a walker enters trigger volumes, keys are
 * tapped and time passes, then object states, fader alpha, sounds heard and the stored
 * breather_sound are read back. That setting links the parts: the start raises it, the scare
 * lowers it in steps, and the breathing copies it at each breath. The two scare tests share Build,
 * where the start holds the scare's object and switches it on, so the start must be entered first.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.LevelEvents.Stairway;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.LevelEvents.EventScene;

namespace Umbrel.Tests.LevelEvents;

/// <summary>The stair scare and the breathing it calms.</summary>
public class StairScareTests
{
    /// <summary>
    /// Build's callback fills these fields while the scene is made; they are null until then.
    /// </summary>
    private sealed class Stairs
    {
        public Start_Stairs Start = null!;
        public ScareJump_Stairs Scare = null!;
        public MeshRenderer Fader = null!;
        public GameObject Spot = null!;
    }

    private static EventScene Build(Stairs st) => new((s, e) =>
    {
        st.Start = e.Volume<Start_Stairs>(s, "start");
        st.Scare = e.Volume<ScareJump_Stairs>(s, "scare");
        st.Scare.GameObject.AddComponent<AudioSource>();
        st.Start.Sounds = Thing(s, "stair sounds");
        st.Start.ScareJumpStairs = st.Scare.GameObject;
        st.Scare.shockaudio = Clip("shriek");
        st.Scare.LightScareJump = Thing(s, "light");
        st.Scare.ScareJump = Thing(s, "figure");
        var f = Thing(s, "fader");
        st.Fader = f.AddComponent<MeshRenderer>();
        st.Fader.Material = new Material("fade", ShaderKind.Unlit) { Transparent = true, Color = new Color(0.5f, 0.5f, 0.5f, 0f) };
        st.Scare.FaderObject = f;
        st.Spot = s.Create("X");
        st.Spot.Transform.Position = new Vector3(40, 0, 40);
        st.Scare.X = st.Spot;
        st.Scare.Character = e.Walker;
    });

    private static float Alpha(Stairs st) => st.Fader.Material.GetColor("_Color").a;

    [Fact]
    public void The_scare_fades_in_moves_the_player_under_cover_fades_out_and_calms_the_breathing()
    {
        var st = new Stairs();
        using var e = Build(st);
        e.Enter(st.Start);
        Assert.True(st.Start.Sounds!.ActiveSelf);
        Assert.Equal(0.5f, e.World.Settings.GetFloat("breather_sound"));
        // Walk in and stay, so the mover can be taken away by the teleport.
        e.Walker.Transform.Position = st.Scare.Transform.Position + new Vector3(0, -0.5f, 0);
        e.Host.Step(); // entered: t = 0 at the end of this frame
        Assert.True(st.Scare.ScareJump!.ActiveSelf && st.Scare.LightScareJump!.ActiveSelf && st.Scare.FaderObject!.ActiveSelf);
        Assert.Equal(new[] { "shriek@0.9" }, e.Heard);

        // Both fades last 3 s. The first runs from 0.5 to 3.5 s, so 2 s gives 1.5 / 3 = 0.5; the
        // second runs from 4.5 to 7.5 s, so 7.1 s gives 1 - 2.6 / 3 = 0.13. Between them the view
        // is fully covered. The breathing falls from 0.5 to 0.1 in steps of 0.1.
        var expected = new (float At, float Alpha, float Breath)[]
        {
            (0.4f, 0f, 0.5f), (2f, 0.5f, 0.5f), (3.5f, 1f, 0.5f), (3.7f, 1f, 0.4f), (3.9f, 1f, 0.3f),
            (4.5f, 1f, 0.2f), (6f, 0.5f, 0.2f), (7.1f, 0.13f, 0.1f), (7.5f, 0f, 0.1f),
        };
        float now = 0f;
        foreach (var (at, alpha, breath) in expected)
        {
            // The table counts from entry while Seconds takes a span, so the second row advances 2
            // - 0.4 = 1.6 s.
            e.Seconds(at - now);
            now = at;
            float a = st.Fader.GameObject.ActiveSelf || at < 7.6f ? Alpha(st) : 0f;
            Assert.True(MathF.Abs(a - alpha) < 0.03f, $"alpha {a} at {at}");
            Assert.Equal(breath, e.World.Settings.GetFloat("breather_sound"));
            // The limits fall between rows: the figure goes between 3.5 and 3.7 s and the player
            // moves between 3.7 and 3.9 s, both with alpha at 1.
            if (at < 3.6f) Assert.True(st.Scare.ScareJump.ActiveSelf);
            if (at > 3.6f) Assert.False(st.Scare.ScareJump.ActiveSelf);
            if (at < 3.8f) Assert.NotEqual(st.Spot.Transform.Position, e.Walker.Transform.Position);
            else Assert.Equal(st.Spot.Transform.Position, e.Walker.Transform.Position);
        }
        Assert.True(st.Scare.FaderObject.ActiveSelf);
        // Reaches 7.7 s: the fader's object outlives its fade, still on at 7.5 s with alpha 0, and
        // is off by now.
        e.Seconds(0.2f);
        Assert.False(st.Scare.FaderObject.ActiveSelf || st.Scare.ScareJump.ActiveSelf || st.Scare.LightScareJump.ActiveSelf);

        // The scare is spent; the start still re-arms the sounds and the breathing.
        st.Start.Sounds.SetActive(false);
        e.Enter(st.Scare);
        e.Seconds(1f);
        Assert.False(st.Scare.ScareJump.ActiveSelf);
        Assert.Single(e.Heard);
        e.Enter(st.Start);
        Assert.True(st.Start.Sounds.ActiveSelf);
        Assert.Equal(0.5f, e.World.Settings.GetFloat("breather_sound"));
    }

    [Fact]
    public void L_restarts_the_fade_in_and_O_starts_the_fade_out_whose_time_is_never_given_back()
    {
        var st = new Stairs();
        using var e = Build(st);
        e.Enter(st.Start); // the scare's object is on now, its trigger not yet entered
        var press = e.Host.Press;
        press.Tap(Key.L);
        e.Seconds(1.5f);
        // 1.5 s of a 3 s fade gives 0.5; the range leaves room for frames that pass during the
        // tap.
        Assert.InRange(Alpha(st), 0.45f, 0.56f);
        press.Tap(Key.L);
        // Read with no step in between, so the tap itself has to run the frame that restarts the
        // fade.
        Assert.InRange(Alpha(st), 0f, 0.05f);
        e.Seconds(3.2f);
        Assert.Equal(1f, Alpha(st), 3);
        press.Tap(Key.O);
        e.Seconds(3.2f);
        Assert.Equal(0f, Alpha(st), 3);
        press.Tap(Key.O); // starts from where the first ended
        e.Seconds(0.5f);
        // A fade-out that began afresh would show about 1 - 0.5 / 3 = 0.83 here.
        Assert.Equal(0f, Alpha(st), 3);
        Assert.False(st.Scare.once);
    }

    [Fact]
    public void Eliminators_take_the_stairs_away_the_first_once_with_a_sound_the_second_on_every_entry()
    {
        eliminate_stairs_1 one = null!;
        eliminate_stairs_2 two = null!;
        using var e = new EventScene((s, scene) =>
        {
            // Here me is the volume's own object, and it stays on after entry, so the second entry
            // meets a live trigger and the stairs stay up only because the first eliminator acts
            // once.
            one = scene.Volume<eliminate_stairs_1>(s, "one");
            (one.stairs, one.sounds, one.main, one.him, one.me) = (Thing(s, "st", true), Thing(s, "so", true), Thing(s, "ma", true), Thing(s, "hi", true), one.GameObject);
            one.source = Source(s, "src"); one.sound = Clip("gone");
            two = scene.Volume<eliminate_stairs_2>(s, "two");
            (two.stairs, two.sounds, two.main, two.him) = (Thing(s, "st2", true), Thing(s, "so2", true), Thing(s, "ma2", true), Thing(s, "hi2", true));
            // A separate object, because this me is switched off on entry, while the volume has to
            // stay on to be entered again.
            two.me = Thing(s, "me2", true);
        });
        e.Enter(one);
        Assert.False(one.stairs!.ActiveSelf || one.sounds!.ActiveSelf || one.main!.ActiveSelf || one.him!.ActiveSelf);
        Assert.True(one.GameObject.ActiveSelf);
        one.stairs.SetActive(true);
        e.Enter(one);
        Assert.True(one.stairs.ActiveSelf);
        Assert.Equal(new[] { "gone@0.6" }, e.Heard);

        e.Enter(two);
        Assert.False(two.stairs!.ActiveSelf || two.me!.ActiveSelf || two.him!.ActiveSelf);
        two.stairs.SetActive(true);
        e.Enter(two);
        Assert.False(two.stairs.ActiveSelf);
    }

    [Fact]
    public void The_breathing_plays_every_3_s_at_the_volume_present_at_that_breath()
    {
        AudioSource[] breaths = null!;
        using var e = new EventScene((s, _) =>
        {
            // Set before the controller is added, so the 0 read below shows that the controller
            // clears it.
            s.World.Settings.SetInt("spiders", 1);
            var go = s.Create("breather");
            breaths = new[] { go.AddComponent<AudioSource>(), go.AddComponent<AudioSource>() };
            breaths[0].Clip = Clip("breath0");
            breaths[1].Clip = Clip("breath1");
            go.AddComponent<BreathContoller>().breath = breaths;
        });
        Assert.Equal(0.1f, e.World.Settings.GetFloat("breather_sound"));
        Assert.Equal(0, e.World.Settings.GetInt("spiders"));
        e.Seconds(0.95f);
        Assert.Empty(e.Heard);
        e.Seconds(0.1f);
        Assert.Single(e.Heard);
        Assert.All(breaths, b => Assert.Equal(0.1f, b.Volume));
        e.World.Settings.SetFloat("breather_sound", 0.6f);
        e.Seconds(1f);
        e.World.Settings.SetFloat("breather_sound", 0.4f); // overwritten before the next breath: never heard
        Assert.All(breaths, b => Assert.Equal(0.1f, b.Volume));
        e.Seconds(1.95f);
        Assert.Equal(2, e.Heard.Count);
        Assert.All(breaths, b => Assert.Equal(0.4f, b.Volume));
        e.Seconds(30f);
        // Breaths fall at about 1, 4, 7 and so on to 34 s, which makes (34 - 1) / 3 + 1 = 12.
        Assert.Equal(12, e.Heard.Count);
        // Heard entries carry the volume after the clip name, hence the prefix match; a controller
        // stuck on one source would fail here.
        Assert.Contains(e.Heard, h => h.StartsWith("breath0", StringComparison.Ordinal));
        Assert.Contains(e.Heard, h => h.StartsWith("breath1", StringComparison.Ordinal));
    }
}
