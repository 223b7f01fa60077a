/*
 * Runs routines on a real component inside a headless world and checks the frame number or game
 * time at which they resume. Start builds the host, steps it once at 0.1 s per frame and clears
 * the record, so a test begins after frame 1 with game time at 0.10. The test then starts a
 * coroutine between two steps, advances the host and compares Seen. LateUpdate writes to the same
 * list, so exact comparisons filter by prefix unless the order against the late step is the point.
 */
using System.Collections;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scheduling;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Seen = new();
        private long Frame => Time.FrameCount;

        public IEnumerator Seconds(float s)
        {
            Seen.Add($"begin {Frame}");
            yield return new WaitForSeconds(s);
            Seen.Add($"after {s} s at {Time.GameTime:0.00}");
        }

        public IEnumerator Frames()
        {
            for (int i = 0; i < 3; i++)
            {
                Seen.Add($"frame {Frame}");
                yield return null;
            }
        }

        public IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            Seen.Add($"end of frame {Frame}");
        }

        // Started by name: runs a nested routine and waits for it.
        private IEnumerator Outer()
        {
            yield return StartCoroutine(Seconds(0.2f));
            Seen.Add("outer done");
        }

        /// <summary>
        /// Marks the late point of each frame in the same list, which lets the end-of-frame entry
        /// be ordered against it.
        /// </summary>
        protected override void LateUpdate() => Seen.Add($"late {Frame}");
    }

    private static (HeadlessHost, Runner) Start()
    {
        Runner? r = null;
        var host = TestHost.Start(a => r = TestComponents.Add<Runner>(a, "runner"), TestHost.AThenB);
        host.FrameTime = 0.1f;
        host.Step(1); // frame 1: started
        // Drops the entry LateUpdate wrote in frame 1, so the lists hold only what happens after
        // the test takes over.
        r!.Seen.Clear();
        return (host, r);
    }

    [Fact]
    public void Waiting_seconds_resumes_in_the_first_frame_that_much_game_time_later()
    {
        var (host, r) = Start();
        // A deconstruction cannot carry using, so a second local takes on the disposal. This _ is
        // a real variable, not a discard.
        using var _ = host;
        r.StartCoroutine(r.Seconds(0.5f));
        host.Step(10);
        // The wait starts at 0.10 and 0.10 + 0.5 gives 0.60, reached in the fifth of the ten
        // steps.
        Assert.Equal(new[] { "begin 1", "after 0.5 s at 0.60" }, r.Seen.Where(l => !l.StartsWith("late")));
    }

    [Fact]
    public void Yielding_nothing_resumes_in_the_next_frame()
    {
        var (host, r) = Start();
        using var _ = host;
        r.StartCoroutine(r.Frames());
        host.Step(5);
        Assert.Equal(new[] { "frame 1", "frame 2", "frame 3" }, r.Seen.Where(l => l.StartsWith("frame")));
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_after_the_late_steps()
    {
        var (host, r) = Start();
        using var _ = host;
        r.StartCoroutine(r.EndOfFrame());
        host.Step(1);
        // The routine was started after frame 1 had finished, so its wait is served at the end of
        // frame 2.
        Assert.Equal(new[] { "late 2", "end of frame 2" }, r.Seen);
    }

    [Fact]
    public void A_routine_started_by_name_waits_for_a_nested_routine()
    {
        var (host, r) = Start();
        using var _ = host;
        Assert.NotNull(r.StartCoroutine("Outer"));
        host.Step(5);
        // Outer and its nested routine both run to their first wait inside StartCoroutine, hence
        // "begin 1" before any step. The wait ends at 0.10 + 0.2 = 0.30, and only then does Outer
        // go on.
        Assert.Equal(new[] { "begin 1", "after 0.2 s at 0.30", "outer done" }, r.Seen.Where(l => !l.StartsWith("late")));
        Assert.Null(r.StartCoroutine("Missing"));
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Missing"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("replace scene")]
    public void A_routine_ends_when_its_object_is_deactivated_or_destroyed_or_the_scene_is_replaced(string how)
    {
        var (host, r) = Start();
        using var _ = host;
        var handle = r.StartCoroutine(r.Frames());
        host.Step(1);
        // "frame 1" and "frame 2" are written by now and one entry is left, so whether "frame 3"
        // appears tells whether the routine got one more frame.
        switch (how)
        {
            case "deactivate": r.GameObject.SetActive(false); break;
            case "destroy": host.World.Destroy(r.GameObject); break;
            default: host.World.Scenes.LoadScene("B"); break;
        }
        host.Step(1);
        if (how == "deactivate") r.GameObject.SetActive(true); // coming back does not revive it
        host.Step(3);
        Assert.True(handle.IsFinished);
        Assert.Equal(0, host.World.Routines.Count);
        // Deactivation stops it at once; destruction and scene replacement wait for the end of the frame.
        Assert.Equal(how == "deactivate" ? new[] { "frame 1", "frame 2" } : new[] { "frame 1", "frame 2", "frame 3" },
            r.Seen.Where(l => l.StartsWith("frame")));
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routine_and_time_scale_zero_holds_it()
    {
        var (host, r) = Start();
        using var _ = host;
        r.StartCoroutine(r.Frames());
        r.StartCoroutine(r.Seconds(0.3f));
        r.enabled = false;
        host.World.Time.TimeScale = 0f;
        host.Step(10);
        Assert.DoesNotContain(r.Seen, l => l.StartsWith("after"));
        host.World.Time.TimeScale = 1f;
        host.Step(3);
        Assert.Equal(new[] { "frame 1", "frame 2", "frame 3" }, r.Seen.Where(l => l.StartsWith("frame")));
        // Game time stood at 0.10 during the ten steps at scale zero; three steps of 0.1 s then
        // bring it to 0.40, which is 0.3 s after the start.
        Assert.Contains("after 0.3 s at 0.40", r.Seen);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (host, r) = Start();
        using var _ = host;
        r.GameObject.SetActive(false);
        var handle = r.StartCoroutine(r.Frames());
        Assert.True(handle.IsFinished);
        Assert.DoesNotContain(r.Seen, l => l.StartsWith("frame"));
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    // A routine that can be run again: yields nothing twice, then ends.
    private sealed class Ticks : IEnumerator
    {
        /// <summary>
        /// Written by hand because an iterator made with yield return throws NotSupportedException
        /// from Reset, and a new one for each run would allocate. Left is 0 until Reset is called,
        /// so a fresh Ticks ends on its first MoveNext.
        /// </summary>
        public int Left, Steps;
        public object? Current => null;
        public bool MoveNext()
        {
            if (Left == 0) return false;
            Left--; Steps++;
            return true;
        }
        public void Reset() => Left = 2;
    }

    [Fact]
    public void A_routine_restarted_on_its_finished_handle_allocates_nothing_and_a_handle_still_in_use_is_never_taken_over()
    {
        var (host, r) = Start();
        using var _ = host;
        var ticks = new Ticks();
        ticks.Reset();
        // Null means there is no handle to reuse; the one returned here carries the measured runs
        // below.
        var handle = r.StartCoroutine(ticks, null);
        // The start uses up the first yield, the first step the second, and in the second step
        // MoveNext returns false and the run ends.
        host.Step(3);
        Assert.True(handle.IsFinished);
        long bytes = 0;
        for (int i = 0; i < 20; i++)
        {
            ticks.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = r.StartCoroutine(ticks, handle);
            // The two readings enclose just the start, so what the host steps and the assertions
            // allocate is not counted.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(handle, again);
            Assert.False(handle.IsFinished);
            host.Step(3);
            Assert.True(handle.IsFinished);
        }
        Assert.Equal(0, bytes);
        // One run before the loop and twenty inside it, with two yields each, make 42.
        Assert.Equal(2 * 21, ticks.Steps);

        // Still running: the new run gets a handle of its own and the old one runs on.
        ticks.Reset();
        var running = r.StartCoroutine(ticks, handle);
        var other = new Ticks();
        other.Reset();
        Assert.NotSame(running, r.StartCoroutine(other, running));
        Assert.False(running.IsFinished);

        // Ended at once, but not yet cleared away: its handle cannot carry another run yet.
        var quick = new Ticks();
        // Left is 0, so the handle is finished before StartCoroutine returns. No host step follows
        // before the next start, which is what keeps the handle from being reusable there.
        var ended = r.StartCoroutine(quick, null);
        Assert.True(ended.IsFinished);
        var next = new Ticks();
        next.Reset();
        var nextRun = r.StartCoroutine(next, ended);
        Assert.NotSame(ended, nextRun);
        host.Step(3);
        Assert.Equal((2, 2, true), (other.Steps, next.Steps, nextRun.IsFinished));
    }
}
