/*
 * Checks the flashlight's flicker routines and the timer that starts them. LightTestScene sets up
 * a light with a FlashlightBasicFlicker, and its Record steps frames and returns the time and
 * intensity of each. Some tests start one routine by hand and compare the record with a timeline;
 * others let the timer run and look for the starts. The rest cover allocation, overlapping
 * flickers, the limit on flashes per second and an object without a light.
 */
using System.Collections;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public class FlickerTests
{
    /// <summary>
    /// Slack in seconds for comparing frame times, which gather rounding errors as they add up.
    /// </summary>
    private const double Tick = 1e-4;

    /// <summary>
    /// Gives a fresh enumerator on each call, since one that has run cannot be started again. Any
    /// name other than the first two gives the random routine.
    /// </summary>
    private static IEnumerator Routine(FlashlightBasicFlicker f, string name) => name switch
    {
        "mild" => f.MildFlicker(),
        "fade" => f.FadeFlicker(),
        _ => f.RandomIntensity(),
    };

    /// <summary>The light changed exactly at these times (to the millisecond) to these values, and at no others.</summary>
    private static void AssertSteps(IEnumerable<(double At, float Value)> expected, List<(double Time, float Value)> changes)
    {
        var want = expected.ToList();
        // Comparing the counts first catches extra changes, which the pairwise loop would miss.
        Assert.Equal(want.Count, changes.Count);
        for (int i = 0; i < want.Count; i++)
        {
            Assert.Equal(want[i].At, changes[i].Time, 3);
            Assert.Equal(want[i].Value, changes[i].Value);
        }
    }

    // MildFlicker: each step sets the light, then waits; S is the normal intensity.
    private static readonly (double At, bool On)[] Mild =
        { (0, false), (0.2, true), (0.3, false), (0.4, true), (0.5, false), (0.7, true), (0.8, false), (1.0, true), (1.2, false), (1.3, true) };

    /// <summary>
    /// The frame times of 0.01, 0.025 and 0.05 s all divide 0.1 s, the unit of the timeline, so
    /// every change can fall on its exact time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.01f)]
    [InlineData(2.2f, 0.025f)]
    [InlineData(0.6f, 1f / 20f)]
    public void Mild_flicker_follows_its_timeline_and_ends_at_the_normal_intensity(float normal, float frameTime)
    {
        using var scene = new LightTestScene(normal, frameTime: frameTime);
        double t0 = scene.World.Time.TimeAsDouble;
        scene.Flicker.StartCoroutine(scene.Flicker.MildFlicker());
        Assert.Equal(0f, scene.Light.Intensity); // the first step applies at once
        // The light is already at 0 when recording starts, so 0 is the value to compare from, and
        // the timeline's first entry is skipped below. 2 s runs well past the last change at 1.3 s
        // and would show any later one.
        var changes = LightTestScene.Changes(t0, 0f, scene.Record((int)(2f / frameTime)));
        AssertSteps(Mild.Skip(1).Select(s => (s.At, s.On ? normal : 0f)), changes);
        Assert.Equal(normal, scene.Light.Intensity);
    }

    /// <summary>
    /// The fade counts frames and not seconds: from 1 it takes about 50 frames, which is 1.7 s at
    /// 30 frames a second but 0.4 s at 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 30f)]
    [InlineData(1f, 1f / 120f)]
    [InlineData(0.5f, 1f / 60f)]
    public void Fade_flicker_fades_by_frames_whatever_the_frame_rate_then_sputters_back_by_time(float normal, float frameTime)
    {
        using var scene = new LightTestScene(normal, frameTime: frameTime);
        scene.Flicker.StartCoroutine(scene.Flicker.FadeFlicker());
        // Starting the routine runs its first step at once, so the first value is already 0.02
        // below normal.
        var fade = new List<float> { scene.Light.Intensity };
        while (fade[^1] > 0f) { scene.Host.Step(); fade.Add(scene.Light.Intensity); }
        // 0.02 less every frame until it would go below 0: that frame shows 0.
        for (int i = 0; i < fade.Count - 1; i++) Assert.Equal(i == 0 ? normal - 0.02f : fade[i - 1] - 0.02f, fade[i], 5);
        // From 1 that is 50 or 51 values. Rounding decides whether the last step before 0 leaves a
        // tiny rest or would go below, hence the one frame of play.
        Assert.InRange(fade.Count, (int)(normal / 0.02f), (int)(normal / 0.02f) + 1);

        // The times that follow are counted from the frame that showed 0, so the length of the
        // fade drops out of them.
        double zeroAt = scene.World.Time.TimeAsDouble;
        var changes = LightTestScene.Changes(zeroAt, 0f, scene.Record((int)(1.5f / frameTime)));
        // The frame after the 0: on; then off, on, off for 0.1 s each; on again 0.2 s later.
        AssertSteps(new[] { (frameTime, normal), (frameTime + 0.1, 0f), (frameTime + 0.2, normal), (frameTime + 0.3, 0f), (frameTime + 0.5, normal) }, changes);
    }

    [Theory]
    [InlineData(2f, 1f / 30f)]
    [InlineData(2f, 1f / 144f)]
    [InlineData(1f, 1f / 60f)]
    public void Random_intensity_gives_45_frames_of_values_in_range_then_the_normal_intensity(float normal, float frameTime)
    {
        using var scene = new LightTestScene(normal, frameTime: frameTime);
        scene.Flicker.StartCoroutine(scene.Flicker.RandomIntensity());
        var values = new List<float> { scene.Light.Intensity };
        // With the value set at the start this makes 51: 45 random ones and six that must be
        // normal.
        values.AddRange(scene.Record(50).Select(r => r.Intensity));
        Assert.All(values.Take(45), v => Assert.InRange(v, 0.1f, normal));
        Assert.True(values.Take(45).Distinct().Count() > 30, "a new value every frame");
        Assert.All(values.Skip(45), v => Assert.Equal(normal, v));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Without_an_offset_flickers_start_every_wait_counted_from_the_last_start(float wait)
    {
        const float dt = 1f / 50f;
        using var scene = new LightTestScene(1f, delay: wait, offset: 0f, frameTime: dt);
        // Four waits and 1.8 s more: with a wait of 2 the starts fall near 2, 4, 6 and 8, the
        // record ends at 9.8 before a fifth, and the last flicker has time to finish.
        var record = scene.Record((int)((wait * 4f + 1.8f) / dt));
        // A flicker starts in the first frame whose intensity leaves the normal one after a frame at it.
        var starts = new List<double>();
        // A flicker returns to normal several times on its way, so a drop within 1.6 s of the last
        // start belongs to the same flicker. 1.6 stays below the shorter wait of 2, so no real
        // start is lost.
        for (int i = 1; i < record.Count; i++)
            if (record[i].Intensity != 1f && record[i - 1].Intensity == 1f && (starts.Count == 0 || record[i].Time - starts[^1] > 1.6)) starts.Add(record[i].Time);
        Assert.Equal(4, starts.Count);
        Assert.InRange(starts[0], wait, wait + 2 * dt);
        // A start can only fall on a frame, so the gap may exceed the wait by up to one frame but
        // not fall short of it.
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], wait - Tick, wait + dt + Tick);
        Assert.Equal(1f, record[^1].Intensity, 5);
    }

    [Fact]
    public void Flickers_that_come_again_and_again_allocate_nothing()
    {
        const float dt = 1f / 50f;
        using var scene = new LightTestScene(1f, delay: 2f, offset: 0.5f, frameTime: dt);
        scene.Host.Step((int)(3f / dt)); // the first flicker is over
        int dark = 0;
        long bytes = 0;
        for (int i = 0; i < (int)(30f / dt); i++)
        {
            // Only the step lies between the two readings, and the counter covers this thread
            // alone. The test's own work stays out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (scene.Light.Intensity < 1f) dark++;
        }
        Assert.Equal(0, bytes);
        // Zero bytes would prove nothing if no flicker had run, so the light must have been dimmed
        // for part of the 1500 frames.
        Assert.True(dark > 100, $"the light was below normal in only {dark} frames of 30 s");
    }

    [Fact]
    public void Waits_are_drawn_between_forty_and_eighty_seconds_reaching_both_ends()
    {
        using var scene = new LightTestScene(1f, delay: 60f, offset: 20f);
        Assert.InRange(scene.Flicker.TimerMax, 40f, 80f); // drawn at start, not left at 60
        float lo = float.MaxValue, hi = float.MinValue;
        // 0.01 is 1/4000 of the 40 s range, so 40000 even draws put about ten in each end zone.
        // Missing one entirely has a chance of about 1 in 20000.
        for (int i = 0; i < 40000; i++)
        {
            scene.Flicker.GenerateMaxTime();
            lo = MathF.Min(lo, scene.Flicker.TimerMax);
            hi = MathF.Max(hi, scene.Flicker.TimerMax);
        }
        Assert.InRange(lo, 40f, 40.01f);
        Assert.InRange(hi, 79.99f, 80f);
    }

    [Fact]
    public void Flickers_that_overlap_still_leave_the_light_at_its_normal_intensity_and_a_switched_off_light_keeps_flickering()
    {
        // Waits shorter than the flickers themselves: two routines drive the light at once.
        using var scene = new LightTestScene(1.5f, delay: 0.4f, offset: 0.2f, frameTime: 1f / 60f);
        // Disabling the light must not stop the routines from setting its intensity, nor may they
        // switch it on again.
        scene.Light.enabled = false;
        var record = scene.Record(600);
        Assert.Contains(record, r => r.Intensity != 1.5f);
        Assert.False(scene.Light.enabled);
        scene.Flicker.delayTimeBeforeEffect = 1e6f;
        // Draws a new wait from the huge delay in place of the short one, so no further flicker
        // starts and the running ones can finish within the next 180 frames.
        scene.Flicker.GenerateMaxTime();
        scene.Host.Step(180);
        Assert.Equal(1.5f, scene.Light.Intensity);
    }

    [Fact]
    public void Mild_flicker_ends_on_even_when_someone_else_changed_the_light_meanwhile()
    {
        using var scene = new LightTestScene(1f);
        scene.Flicker.StartCoroutine(scene.Flicker.MildFlicker());
        scene.Host.Step(10);
        // Changes the light in the middle of the routine. The end must write the normal intensity
        // and not restore whatever it finds on the light.
        scene.Light.Intensity = 0.3f;
        scene.Host.Step(120);
        Assert.Equal(1f, scene.Light.Intensity);
    }

    /// <summary>
    /// Names stand in for the routines because an enumerator needs the scene's component, which
    /// exists only inside the test. They must match the cases in Routine.
    /// </summary>
    public static TheoryData<string> Routines => new() { "mild", "fade", "random" };

    [Theory]
    [MemberData(nameof(Routines))]
    public void With_reduce_flashing_no_flicker_turns_faster_than_three_flashes_a_second_and_each_still_ends_on(string routine)
    {
        using var scene = new LightTestScene(2f, frameTime: 1f / 120f);
        scene.ReduceFlashing = true;
        scene.Flicker.StartCoroutine(Routine(scene.Flicker, routine));
        // Record begins with the next frame, so the value set on starting the routine is added by
        // hand; otherwise the first turn would be missed.
        var record = new List<(double, float)> { (scene.World.Time.TimeAsDouble, scene.Light.Intensity) };
        record.AddRange(scene.Record(480));
        var turns = LightTestScene.Turns(2f, record);
        for (int i = 1; i < turns.Count; i++)
            Assert.True(turns[i].Time - turns[i - 1].Time >= FlashSafety.MinTurnSeconds - Tick, $"turns {turns[i - 1].Time:0.000} and {turns[i].Time:0.000} too close");
        // At least one flash is required too, so a routine that simply does nothing under the
        // setting fails.
        Assert.InRange(LightTestScene.MostFlashesInASecond(2f, record), 1, 3);
        Assert.Equal(2f, scene.Light.Intensity);
    }

    [Fact]
    public void Without_reduce_flashing_the_mild_flicker_flashes_more_than_three_times_a_second()
    {
        // The other side of the test above: the cap is what keeps the count down.
        using var scene = new LightTestScene(2f, frameTime: 1f / 120f);
        scene.Flicker.StartCoroutine(scene.Flicker.MildFlicker());
        var record = new List<(double, float)> { (scene.World.Time.TimeAsDouble, scene.Light.Intensity) };
        record.AddRange(scene.Record(240));
        // The mild timeline goes dark at 0, 0.3, 0.5, 0.8 and 1.2 s, and no span of one second
        // holds more than four of these.
        Assert.Equal(4, LightTestScene.MostFlashesInASecond(2f, record));
    }

    [Fact]
    public void A_flicker_without_a_light_says_so_once_and_does_nothing()
    {
        var log = new Log();
        // The short delay lets the wait run out again and again within the 60 frames, so a warning
        // given per flicker would be counted more than once.
        using var host = TestHost.Start(s => s.Create("torch").AddComponent<FlashlightBasicFlicker>().delayTimeBeforeEffect = 0.1f,
            options: new Umbrel.Engine.Core.WorldOptions { Log = log });
        host.Step(60);
        Assert.Equal(1, log.Count("FlashlightBasicFlicker on \"torch\": there is no light on the object to flicker", LogLevel.Warning));
        // No routine may be left running for a light that is not there.
        Assert.Equal(0, host.World.Routines.Count);
    }
}
