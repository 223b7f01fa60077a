/*
 * Drives splashScreen, which shows a randomly picked picture on a screen overlay and plays a
 * scream, and follows the overlay through its material's alpha. The nested Flash builds the world
 * and sets the frame time; the tests step its host and read Alpha, the texture and the audio
 * voices after a frame. Two tests let the component's own schedule run, while the other two call
 * imagen and quitarimagen directly.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public class ScareFlashTests
{
    private static readonly AudioClip Scream = new("scream", new float[22050]);

    private sealed class Flash : IDisposable
    {
        public Flash(float frameTime, int pictures = 3)
        {
            Pictures = Enumerable.Range(0, pictures).Select(i => new Texture2D(4, 4, "picture " + i)).ToArray();
            Host = TestHost.Start(s =>
            {
                var go = s.Create("flash");
                Quad = go.AddComponent<ScreenOverlay>();
                // Alpha starts at 0, so the overlay stays invisible until a flash raises it. The
                // three colour channels differ, so a channel that is reset or swapped shows up in
                // the check.
                Quad.Material = new Material("flash", ShaderKind.UnlitNoFog) { Transparent = true, Color = new Color(0.9f, 0.8f, 0.7f, 0f) };
                Source = go.AddComponent<AudioSource>();
                Splash = go.AddComponent<splashScreen>();
                Splash.materiales = Pictures;
                Splash.scream = Scream;
                Splash.source = Source;
                Splash.render = Quad;
            }, options: new WorldOptions { Seed = 11 });
            Host.FrameTime = frameTime;
        }

        public HeadlessHost Host { get; }
        public Texture2D[] Pictures { get; }
        public ScreenOverlay Quad { get; private set; } = null!;
        public AudioSource Source { get; private set; } = null!;
        public splashScreen Splash { get; private set; } = null!;
        public float Alpha => Quad.Material.Color.a;

        /// <summary>Runs until <paramref name="seconds"/> of game time and returns the alpha after every frame.</summary>
        public List<(double Time, float Value)> Record(double seconds)
        {
            var list = new List<(double, float)>();
            // The limit is absolute game time, not a duration: Record(10) followed by Record(70)
            // runs 60 more seconds. The small tolerance keeps rounding in the summed frame times
            // from adding an extra frame.
            while (Host.World.Time.TimeAsDouble < seconds - 1e-6)
            {
                Host.Step();
                list.Add((Host.World.Time.TimeAsDouble, Alpha));
            }
            return list;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f / 20f)]
    [InlineData(1f / 60f)]
    public void Flashes_come_at_15_60_and_105_seconds_for_half_a_second_each_with_a_scream(float frameTime)
    {
        using var f = new Flash(frameTime);
        var screams = new List<(double At, float Volume)>();
        var pictures = new HashSet<Texture2D?>();
        var shown = new List<(double From, double To)>();
        double? from = null;
        // Running to 108 lets the third flash, which begins just after 105, end before the loop
        // does.
        while (f.Host.World.Time.TimeAsDouble < 108)
        {
            f.Host.Step();
            double t = f.Host.World.Time.TimeAsDouble;
            // A position of 0 picks out a voice that has only just started, so a scream still
            // sounding in later frames is not counted again.
            foreach (var v in f.Host.World.Audio.Voices)
                if (v.Clip == Scream && v.Position == 0f) screams.Add((t, v.Volume));
            // The variable from is null between flashes and holds the start time during one, so
            // the picture is noted once per flash, on its first visible frame.
            if (f.Alpha > 0 && from == null) { from = t; pictures.Add(f.Quad.Material.MainTexture); }
            if (f.Alpha == 0 && from != null) { shown.Add((from.Value, t)); from = null; }
        }
        var starts = new[] { 15.0, 60.0, 105.0 };
        Assert.Equal(3, shown.Count);
        for (int i = 0; i < 3; i++)
        {
            // The schedule starts with the first frame, one frame into the level.
            Assert.InRange(shown[i].From, starts[i], starts[i] + 2 * frameTime);
            // Hiding can only happen on a frame, so a flash may overrun by up to one frame time,
            // 0.05 s at 20 frames a second.
            Assert.InRange(shown[i].To - shown[i].From, splashScreen.ShowSeconds - 1e-4, splashScreen.ShowSeconds + frameTime + 1e-4);
            Assert.Equal(shown[i].From, screams[i].At, 5);
            Assert.Equal(0.9f, screams[i].Volume);
        }
        Assert.Equal(3, screams.Count);
        Assert.All(pictures, p => Assert.Contains(p, f.Pictures));
        // Colour stays as the scene set it; only alpha moves, to 1 and back to 0.
        Assert.Equal((0.9f, 0.8f, 0.7f), (f.Quad.Material.Color.r, f.Quad.Material.Color.g, f.Quad.Material.Color.b));
    }

    [Fact]
    public void Flashes_due_while_the_object_is_off_are_skipped_and_the_cycle_keeps_its_beat()
    {
        using var f = new Flash(1f / 20f);
        f.Record(10);
        // The object is off from 10 to 70 seconds, which covers the beats at 15 and 60.
        f.Quad.GameObject.SetActive(false);
        f.Record(70);
        f.Quad.GameObject.SetActive(true);
        var alpha = f.Record(110);
        var shown = alpha.Where(a => a.Value > 0).Select(a => a.Time).ToList();
        Assert.NotEmpty(shown);
        Assert.InRange(shown[0], 105.0, 105.1); // not at 70, when it came back, but on the next beat
        // This measures from the first lit frame to the last, one frame less than the flash
        // itself: ten lit frames of 0.05 s span 0.45 s.
        Assert.InRange(shown[^1] - shown[0], 0.4, 0.5);
    }

    [Fact]
    public void The_picture_is_chosen_at_random_from_the_whole_list()
    {
        using var f = new Flash(1f / 30f, pictures: 4);
        f.Host.Step();
        var seen = new Dictionary<Texture2D, int>();
        for (int i = 0; i < 400; i++)
        {
            // The calls come without a step between them, so game time stands still and no hide
            // can fall due before alpha is read.
            f.Splash.imagen();
            var p = f.Quad.Material.MainTexture!;
            seen[p] = seen.GetValueOrDefault(p) + 1;
            Assert.Equal(1f, f.Alpha);
        }
        Assert.Equal(4, seen.Count);
        // 400 draws from four pictures average 100 each; the wide range allows for chance but
        // still catches a picture that is strongly favoured.
        Assert.All(seen.Values, n => Assert.InRange(n, 60, 140));
        // Twenty frames at 30 a second are about 0.67 s, long enough for the hide after the last
        // call to arrive.
        f.Host.Step(20);
        Assert.Equal(0f, f.Alpha);
    }

    [Fact]
    public void With_reduce_flashing_a_flash_is_dimmed_and_flashes_asked_for_ten_times_a_second_come_at_most_three_times()
    {
        using var f = new Flash(1f / 60f);
        PlayerSettings.SetReduceFlashing(f.Host.World, true);
        f.Host.Step();
        var record = new List<(double, float)>();
        for (int i = 0; i < 180; i++)
        {
            // Every sixth frame at 60 frames a second makes ten requests a second. Each one shows,
            // hides and shows again within a single frame, so a hide cannot be used to get an
            // extra flash through.
            if (i % 6 == 0) { f.Splash.imagen(); f.Splash.quitarimagen(); f.Splash.imagen(); }
            f.Host.Step();
            record.Add((f.Host.World.Time.TimeAsDouble, f.Alpha));
            Assert.True(f.Alpha is 0f or FlashSafety.DimmedStrength, $"alpha {f.Alpha}");
        }
        Assert.Contains(record, r => r.Item2 == FlashSafety.DimmedStrength);
        // The lower bound matters too: without it, a limiter that swallowed nearly all flashes
        // would pass.
        Assert.InRange(LightTestScene.MostFlashesInASecond(0f, record), 2, 3);
        f.Host.Step(60);
        Assert.Equal(0f, f.Alpha); // the last hide still arrives
    }
}
