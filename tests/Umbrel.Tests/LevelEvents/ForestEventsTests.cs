/*
 * Checks two sets of forest events in small scenes built in code: a scare that shows a figure and
 * may load another scene, and breathing whose volume travels through the "breather_sound" setting.
 * The nested Scare and Breathing classes each start a host, build the trigger volumes and walkers
 * in its callback and step one frame, so the components have started before a test reads them.
 * Tests then teleport a walker into or out of a volume and step the clock, comparing what changed
 * with the time it should take. Disposing the fixture disposes its host.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game.LevelEvents.Forest;
using Umbrel.Game.LevelEvents.Stairway;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.LevelEvents;

public class ForestEventsTests
{
    /// <summary>
    /// Voices are matched to this clip by the object itself, so the component under test must be
    /// given this same instance.
    /// </summary>
    private static readonly AudioClip Shriek = new("shriek", new float[22050]);
    private static readonly AudioClip Breath = new("breath", new float[22050]);
    /// <summary>
    /// Volumes reach 2 units from their centre, so a walker parked here stands in none of those
    /// these tests build.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, -30);
    // The entry comes in a physics step, which may lag the frame's time by up to a frame.
    private const double Frame = 1.0 / 60 + 1e-3;

    /// <summary>
    /// A trigger cube 4 units wide centred on the given point: one at z = 10 covers z from 8 to 12.
    /// </summary>
    private static GameObject Volume(Scene s, string name, Vector3 at)
    {
        var go = s.Create(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        return go;
    }

    /// <summary>
    /// Walkers stand 3 units apart, so that two of them do not share a spot. The controller's
    /// centre is raised by 0.9, which makes the walker's position its foot point rather than its
    /// middle.
    /// </summary>
    private static GameObject Walker(Scene s, int i)
    {
        var w = s.Create("walker" + i);
        w.Transform.Position = Away + new Vector3(i * 3, 0, 0);
        w.AddComponent<CharacterController>().Center = new Vector3(0, 0.9f, 0);
        return w;
    }

    /// <summary>
    /// Setting the position alone triggers nothing: entries and exits are found in a physics step.
    /// The 0.05 s that follow are about three frames of 1/60 s, enough for one to run.
    /// </summary>
    private static void Put(HeadlessHost host, GameObject walker, Vector3 at)
    {
        walker.Transform.Position = at;
        host.StepSeconds(0.05f);
    }

    // ---- the scare ----

    private sealed class Scare : IDisposable
    {
        /// <summary>
        /// Starts in scene 4 with 9 as the scene to load, so a change of the active index can only
        /// mean that the scare's load went through.
        /// </summary>
        public Scare(int available)
        {
            Host = TestHost.Start(s =>
            {
                Figure = s.Create("figure");
                var trigger = Volume(s, "ScareTrigger", Vector3.Zero);
                Me = s.Create("ScareSet");
                // The trigger hangs below the object given as "me", so switching that object off
                // takes the trigger and its component with it. The figure stays outside and has to
                // be hidden separately.
                trigger.Transform.SetParent(Me.Transform);
                Voice = trigger.AddComponent<AudioSource>();
                Component = trigger.AddComponent<Scare_littleforest>();
                Component.scare = Figure;
                Component.aud = Voice;
                Component.audix = Shriek;
                Component.me = Me;
                Component.scene = 9;
                Component.available = available;
                Walkers = new[] { Walker(s, 0), Walker(s, 1) };
            }, TestHost.GameScenes, at: 4);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public GameObject Figure { get; private set; } = null!;
        public GameObject Me { get; private set; } = null!;
        public AudioSource Voice { get; private set; } = null!;
        public Scare_littleforest Component { get; private set; } = null!;
        public GameObject[] Walkers { get; private set; } = null!;
        public int Shrieks => Host.World.Audio.Voices.Count(v => v.Clip == Shriek);

        /// <summary>Walks the first walker in and returns the time of the frame the scare fired in.</summary>
        public double Enter()
        {
            // Stops at the first frame in which the scare reports itself played, which makes the
            // returned time accurate to a frame. If nothing fires, it gives up after ten frames
            // and still returns a time, so callers must check the outcome themselves.
            Walkers[0].Transform.Position = Vector3.Zero;
            for (int i = 0; i < 10 && !Component.played; i++) Host.Step();
            return Host.World.Time.TimeAsDouble;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_scare_flashes_the_figure_once_with_its_sound_and_loads_the_scene_2_s_after_the_first_entry()
    {
        using var s = new Scare(Scare_littleforest.Unlocked);
        Assert.False(s.Figure.ActiveSelf);
        Assert.False(s.Component.played);
        s.Host.StepSeconds(3f);
        Assert.False(s.Figure.ActiveSelf); // nothing until something enters

        double at = s.Enter();
        Assert.True(s.Component.played);
        Assert.True(s.Figure.ActiveSelf);
        var shriek = s.Host.World.Audio.Voices.Single(v => v.Clip == Shriek);
        Assert.Equal((s.Voice, Scare_littleforest.Volume), (shriek.Source, shriek.Volume));

        // A second visitor, and the first walking out and in again, change nothing.
        Put(s.Host, s.Walkers[1], new Vector3(0.5f, 0, 0));
        Put(s.Host, s.Walkers[0], Away);
        Put(s.Host, s.Walkers[0], Vector3.Zero);
        Assert.Equal(1, s.Shrieks);

        // -1 means the figure has not been seen hidden yet. Only the first hidden frame is kept,
        // and a destroyed figure is skipped because the scene change takes the scene's objects
        // away.
        double hidden = -1;
        while (s.Host.ActiveIndex() == 4)
        {
            s.Host.Step();
            if (hidden < 0 && !s.Figure.IsDestroyed && !s.Figure.ActiveSelf) hidden = s.Host.World.Time.TimeAsDouble;
            // Also bounds the loop: without it, a scene that never loads would keep the test
            // running for ever.
            Assert.True(s.Host.World.Time.TimeAsDouble < at + 3, "the scene should have been loaded");
        }
        // Both times count from the first entry. Had the second visitor or the return restarted
        // the timeline, they would fall later than one frame's tolerance allows.
        Assert.InRange(hidden - at, 0.6 - Frame, 0.6 + Frame);
        Assert.InRange(s.Host.World.Time.TimeAsDouble - at, 2 - Frame, 2 + Frame);
        Assert.Equal(9, s.Host.ActiveIndex());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(16)]
    public void Without_the_level_unlocked_the_scare_plays_the_level_stays_and_its_object_goes_off_after_10_s(int available)
    {
        // The scene index given to the component is 9 here too; only the value of available
        // differs from the unlocked case, and that alone must keep scene 4 active.
        using var s = new Scare(available);
        double at = s.Enter();
        Assert.True(s.Figure.ActiveSelf);
        Assert.Equal(1, s.Shrieks);
        // At 9.9 s the figure is long hidden, but the parent object must still be on. The loop
        // below then steps frame by frame to catch the moment it goes off.
        s.Host.StepSeconds(9.9f);
        Assert.Equal(4, s.Host.ActiveIndex());
        Assert.False(s.Figure.ActiveSelf);
        Assert.True(s.Me.ActiveSelf);
        while (s.Me.ActiveSelf && s.Host.World.Time.TimeAsDouble < at + 11) s.Host.Step();
        Assert.InRange(s.Host.World.Time.TimeAsDouble - at, 10 - Frame, 10 + Frame);
        // Five more seconds show that no delayed load is still pending after the object has gone
        // off.
        s.Host.StepSeconds(5f);
        Assert.Equal(4, s.Host.ActiveIndex());
    }

    // ---- the breathing ----

    private sealed class Breathing : IDisposable
    {
        /// <summary>
        /// The two areas cover z from 8 to 12 and from 28 to 32, so the player can stand between
        /// them in neither. Without the breather, Sources stays null and must not be read.
        /// </summary>
        public Breathing(bool withBreather = true)
        {
            Host = TestHost.Start(s =>
            {
                EnterAt = new Vector3(0, 0, 10);
                ExitAt = new Vector3(0, 0, 30);
                Volume(s, "enter", EnterAt).AddComponent<enter_LF_Breather>();
                Volume(s, "exit", ExitAt).AddComponent<exit_LF_Breather>();
                if (withBreather)
                {
                    var lungs = s.Create("Breather");
                    // Both sources get the same clip, so a test tells them apart by their index in
                    // this array, not by what they play.
                    Sources = new[] { lungs.AddComponent<AudioSource>(), lungs.AddComponent<AudioSource>() };
                    foreach (var src in Sources) src.Clip = Breath;
                    lungs.AddComponent<BreathContoller>().breath = Sources;
                }
                Player = Walker(s, 0);
            });
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public Vector3 EnterAt { get; private set; }
        public Vector3 ExitAt { get; private set; }
        public AudioSource[] Sources { get; private set; } = null!;
        public GameObject Player { get; private set; } = null!;
        public float Stored => Host.World.Settings.GetFloat("breather_sound");
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_second_in_the_breathing_calms_to_0_3_and_says_so_and_each_area_crossing_writes_its_value()
    {
        // The breather is left out because its start writes 0.1 to the same key, which would
        // overwrite the 0.5 set below.
        using var b = new Breathing(withBreather: false);
        b.Host.World.Settings.SetFloat("breather_sound", 0.5f); // what the last level left
        b.Host.StepSeconds(0.9f);
        Assert.Equal(0.5f, b.Stored);
        Assert.False(b.Host.World.Log.Contains("sound level: 0.3"));
        b.Host.StepSeconds(0.2f);
        Assert.Equal(0.3f, b.Stored);
        Assert.Equal(1, b.Host.World.Log.Count("sound level: 0.3", LogLevel.Info));

        // Repeating the round shows that the areas go on working after their first use, while the
        // log line of the calm-down is still counted once at the end.
        for (int round = 0; round < 3; round++)
        {
            // Back and forth across the way in: heavy all the while.
            Put(b.Host, b.Player, b.EnterAt);
            Assert.Equal(0.6f, b.Stored);
            // This spot, z = 15, is past the way in and well short of the way out. Leaving an area
            // must write nothing, so 0.6 stays.
            Put(b.Host, b.Player, b.EnterAt + new Vector3(0, 0, 5));
            Assert.Equal(0.6f, b.Stored);
            Put(b.Host, b.Player, b.EnterAt);
            Assert.Equal(0.6f, b.Stored);
            // Out through the way out: calm again.
            Put(b.Host, b.Player, b.ExitAt);
            Assert.Equal(0.3f, b.Stored);
            Put(b.Host, b.Player, Away);
            Assert.Equal(0.3f, b.Stored);
        }
        Assert.Equal(1, b.Host.World.Log.Count("sound level: 0.3", LogLevel.Info));
    }

    [Fact]
    public void Each_breath_takes_the_volume_last_written_before_it_and_a_value_overwritten_between_breaths_is_never_heard()
    {
        using var b = new Breathing();
        // The breather's start wrote 0.1, the way in's calm-down comes at 1 s, the moment of the first breath.
        Assert.Equal(0, b.Host.World.Settings.GetInt("spiders"));
        b.Host.StepSeconds(1.1f);
        Assert.True(b.Sources.Any(s => s.IsPlaying), "the first breath comes at 1 s");
        // Two things fall due at 1 s and their order is not fixed: a breath before the calm-down
        // takes 0.1, one after it takes 0.3.
        Assert.Contains(b.Sources[0].Volume, new[] { 0.1f, 0.3f });
        // Now at about 4.1 s, just past the breath at 4 s, which must have picked up 0.3 whatever
        // the first one used.
        b.Host.StepSeconds(3f);
        Assert.Equal((0.3f, 0.3f), (b.Sources[0].Volume, b.Sources[1].Volume));

        // Into the area just after a breath: heard from the next one on, on both sources.
        Put(b.Host, b.Player, b.EnterAt);
        Assert.Equal(0.3f, b.Sources[0].Volume);
        // Passes the breath at 7 s, the first one after the area wrote 0.6.
        b.Host.StepSeconds(3f);
        Assert.Equal((0.6f, 0.6f), (b.Sources[0].Volume, b.Sources[1].Volume));

        // Some event writes 0.5 and the way out overwrites it before the next breath: 0.5 is never heard.
        b.Host.StepSeconds(0.5f);
        b.Host.World.Settings.SetFloat("breather_sound", 0.5f);
        Put(b.Host, b.Player, b.ExitAt);
        // The clock stands near 7.7 s, so 0.6 lasts until the breath at 10 s and 0.3 follows.
        // Sampling the volume every frame would catch even a brief 0.5.
        var heard = new HashSet<float>();
        for (int i = 0; i < 60 * 7; i++)
        {
            b.Host.Step();
            heard.Add(b.Sources[0].Volume);
        }
        Assert.Equal(new HashSet<float> { 0.6f, 0.3f }, heard);
        Assert.Equal(0.3f, b.Sources[1].Volume);
    }

    [Fact]
    public void Breaths_alternate_at_random_between_both_sources_every_3_s()
    {
        using var b = new Breathing();
        int starts = 0;
        var used = new bool[2];
        var was = new bool[2];
        for (int i = 0; i < 60 * 31; i++)
        {
            b.Host.Step();
            for (int k = 0; k < 2; k++)
            {
                bool now = b.Sources[k].IsPlaying;
                // Counts a start only where a source goes from silent to playing between two
                // frames, which is why the last state of each source is kept.
                if (now && !was[k]) { starts++; used[k] = true; }
                was[k] = now;
            }
        }
        // 1 s, 4 s, ... 31 s: eleven breaths in 31 s (a restart of a source still playing is not seen here).
        Assert.InRange(starts, 8, 11);
        Assert.True(used[0] && used[1]);
    }
}
