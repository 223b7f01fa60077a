/*
 * Exercises RoutineRunner without a world or host: tests start iterators on a fake owner, move a
 * manual clock by hand and compare what the iterators wrote to Seen with the expected order. Frame
 * moves the clock and then calls the runner's three entry points in a fixed order; where the exact
 * point of resumption matters, a test calls them singly. Errors are read back from the Log behind
 * the runner's error reporter. xUnit builds a new test object for each case, so clock, log, runner
 * and owner start fresh.
 */
using System.Collections;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scheduling;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>Timed routines on their own: a manual clock, the log, owners that are no components.</summary>
public sealed class RoutineRunnerTests : IDisposable
{
    /// <summary>
    /// The type name is part of the expected log texts, as in "Runner.wait", so renaming this class
    /// breaks them.
    /// </summary>
    private sealed class Runner : TestOwner
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Being an iterator, it runs nothing until the runner first advances it. It yields the
        /// same wait object count times, so a full run leaves count step entries and then "done":
        /// with count 1, "step 0", "done".
        /// </summary>
        public IEnumerator Steps(object? wait, int count = 2)
        {
            for (int i = 0; i < count; i++)
            {
                Seen.Add($"step {i}");
                yield return wait;
            }
            Seen.Add("done");
        }

        /// <summary>
        /// The yield moves the exception to the second advance, so it is raised inside a frame pass
        /// and not inside Start.
        /// </summary>
        public IEnumerator Throws()
        {
            Seen.Add("before");
            yield return null;
            throw new InvalidOperationException("boom");
        }

        private IEnumerator Named() => Steps(null);
    }

    private readonly ManualClock _clock = new();
    private readonly Log _log = new();
    private readonly RoutineRunner _runner;
    private readonly Runner _owner = new() { HolderName = "box" };

    public RoutineRunnerTests() { _runner = new RoutineRunner(_clock, new LogErrorReporter(_log)); }

    public void Dispose() => _log.Dispose();

    /// <summary>One frame as the world runs it: physics step, frame routines, end of frame.</summary>
    private void Frame(double seconds = 0.1)
    {
        // The clock has to move first: a routine that yielded null resumes only in a new frame, so
        // calling the runner without this would leave it waiting.
        _clock.NextFrame(seconds);
        _runner.RunAfterFixedStep();
        _runner.RunFrame();
        _runner.RunEndOfFrame();
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_yielding_nothing_waits_one_frame()
    {
        var handle = _runner.Start(_owner, _owner.Steps(null), null);
        Assert.Equal(new[] { "step 0" }, _owner.Seen);
        _runner.RunFrame(); // same frame: not yet
        Assert.Single(_owner.Seen);
        Frame();
        Frame();
        Assert.Equal(new[] { "step 0", "step 1", "done" }, _owner.Seen);
        Assert.True(handle.IsFinished);
        Assert.Equal(0, _runner.Count);
    }

    [Theory]
    [InlineData("end of frame", 1)]
    [InlineData("fixed step", 2)]
    public void End_of_frame_and_fixed_step_waits_resume_only_at_their_own_point_of_the_frame(string wait, int resumedBy)
    {
        object instruction = wait == "end of frame" ? new WaitForEndOfFrame() : new WaitForFixedUpdate();
        // The clock moves once, before the start. The three calls below share one frame, so
        // resumption depends on which entry point is called.
        _clock.NextFrame(0.1);
        _runner.Start(_owner, _owner.Steps(instruction, count: 1), null);
        var pumps = new Action[] { _runner.RunFrame, _runner.RunEndOfFrame, _runner.RunAfterFixedStep };
        for (int i = 0; i < pumps.Length; i++)
        {
            pumps[i]();
            Assert.Equal(i == resumedBy, _owner.Seen.Contains("done"));
            // Needed because "done" stays in the list: for the end-of-frame wait, going on to i =
            // 2 would expect it to be absent and fail.
            if (i == resumedBy) break;
        }
    }

    [Theory]
    [InlineData(0.5f, 0.1, 5)]
    [InlineData(0.3f, 0.1, 3)]  // 0.1 adds up to a little under 0.3: still the third frame
    [InlineData(0f, 0.1, 1)]
    public void Waiting_seconds_resumes_in_the_first_frame_that_much_game_time_later(float seconds, double frame, int frames)
    {
        _runner.Start(_owner, _owner.Steps(new WaitForSeconds(seconds), count: 1), null);
        for (int i = 1; i <= frames; i++)
        {
            // Checked before each frame, so a wait that ends early fails too: 0.5 s at 0.1 s per
            // frame must still be pending after four frames and be over after the fifth. Zero
            // seconds still costs one frame.
            Assert.DoesNotContain("done", _owner.Seen);
            Frame(frame);
        }
        Assert.Contains("done", _owner.Seen);
    }

    [Fact]
    public void Frames_without_game_time_hold_a_timed_wait()
    {
        _runner.Start(_owner, _owner.Steps(new WaitForSeconds(0.2f), count: 1), null);
        // A wait that counted frames would end during these ten; one that measures game time has
        // gained nothing yet.
        for (int i = 0; i < 10; i++) Frame(0);
        Assert.DoesNotContain("done", _owner.Seen);
        Frame(0.2);
        Assert.Contains("done", _owner.Seen);
    }

    [Fact]
    public void Wait_until_goes_on_at_once_when_the_condition_holds_else_in_the_first_frame_it_does()
    {
        bool open = true;
        _runner.Start(_owner, _owner.Steps(new WaitUntil(() => open), count: 1), null);
        // The condition is already true, so Start itself runs the routine to its end and no Frame
        // call is needed.
        Assert.Contains("done", _owner.Seen);

        _owner.Seen.Clear();
        open = false;
        _runner.Start(_owner, _owner.Steps(new WaitUntil(() => open), count: 1), null);
        Frame();
        Frame();
        Assert.DoesNotContain("done", _owner.Seen);
        open = true;
        Frame();
        Assert.Contains("done", _owner.Seen);
    }

    [Fact]
    public void A_routine_waits_for_a_started_child_and_runs_a_yielded_iterator_inside_itself()
    {
        var child = _runner.Start(_owner, _owner.Steps(new WaitForSeconds(0.2f), count: 1), "child");
        IEnumerator Parent()
        {
            yield return child;
            _owner.Seen.Add("after child");
            yield return _owner.Steps(null, count: 1);
            _owner.Seen.Add("after nested");
        }
        var parent = _runner.Start(_owner, Parent(), null);
        // Game time is 0.1 after this frame and 0.2 after the next, when the child's wait ends.
        // The parent then enters the nested iterator at once, which adds its "step 0" in that same
        // frame; the nested null yield costs the third frame.
        Frame();
        Assert.Equal(new[] { "step 0" }, _owner.Seen);
        Frame(); // the child ends earlier in this pass, so its parent goes on in the same frame
        Assert.Equal(new[] { "step 0", "done", "after child", "step 0" }, _owner.Seen);
        Frame();
        Assert.Equal(new[] { "step 0", "done", "after child", "step 0", "done", "after nested" }, _owner.Seen);
        Assert.True(parent.IsFinished && child.IsFinished);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("name")]
    [InlineData("owner")]
    [InlineData("holder")]
    [InlineData("clear")]
    public void A_stopped_routine_runs_no_further(string how)
    {
        var handle = _runner.Start(_owner, _owner.Steps(null, count: 5), "walk");
        // A second owner with a routine of the same name shows how far each way of stopping
        // reaches.
        var other = new Runner();
        var untouched = _runner.Start(other, other.Steps(null, count: 5), "walk");
        switch (how)
        {
            case "handle": _runner.Stop(handle); break;
            case "name": _runner.StopByName(_owner, "walk"); break;
            case "owner": _runner.StopAll(_owner); break;
            case "holder": _runner.StopAllOf(_owner.Holder); break;
            default: _runner.Clear(); break;
        }
        Frame();
        Frame();
        Assert.True(handle.IsFinished);
        Assert.Equal(new[] { "step 0" }, _owner.Seen);
        Assert.Equal(how == "clear", untouched.IsFinished);
        // Left alone, the other routine writes "step 0" at its start and one entry in each of the
        // two frames, three in all. After Clear it has just the first.
        Assert.Equal(how == "clear" ? 1 : 3, other.Seen.Count);
    }

    [Fact]
    public void Stopping_by_name_leaves_the_owners_other_routines_running()
    {
        _runner.Start(_owner, _owner.Steps(null, count: 5), "walk");
        var run = _runner.Start(_owner, _owner.Steps(null, count: 5), "run");
        _runner.StopByName(_owner, "walk");
        Frame();
        Assert.False(run.IsFinished);
        Assert.Equal(1, _runner.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_ends_without_running_on_when_its_owner_is_deactivated_or_destroyed(bool destroy)
    {
        var handle = _runner.Start(_owner, _owner.Steps(null, count: 5), null);
        Frame();
        // No stop method is called, so the runner has to notice the owner's state in its own pass.
        // The next frame must therefore run before the owner is made active again.
        if (destroy) _owner.IsDestroyed = true; else _owner.IsActive = false;
        Frame();
        if (!destroy) _owner.IsActive = true; // coming back does not revive it
        Frame();
        Assert.True(handle.IsFinished);
        Assert.Equal(new[] { "step 0", "step 1" }, _owner.Seen);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_owner()
    {
        _owner.IsActive = false;
        var handle = _runner.Start(_owner, _owner.Steps(null), null);
        // A refused start gives a handle that is already finished, not null, and the iterator is
        // not advanced even to its first step.
        Assert.True(handle.IsFinished);
        Assert.Empty(_owner.Seen);
        Assert.Equal(0, _runner.Count);
        Assert.True(_log.Contains("Coroutine couldn't be started because the game object 'box' is inactive!", LogLevel.Error));
    }

    [Fact]
    public void Started_by_name_a_routine_carries_the_name_and_an_unknown_name_is_logged()
    {
        var handle = _runner.StartByName(_owner, "Named");
        Assert.NotNull(handle);
        Assert.Equal("Named", handle.Name);
        Assert.Equal(new[] { "step 0" }, _owner.Seen);

        // Unlike a start on an inactive owner, an unknown name gives null, and the message names
        // the owner's type, not its holder.
        Assert.Null(_runner.StartByName(_owner, "Missing"));
        Assert.True(_log.Contains("Coroutine 'Missing' couldn't be started: no such routine on Runner.", LogLevel.Error));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_with_its_owner_and_ends()
    {
        var handle = _runner.Start(_owner, _owner.Throws(), null);
        Frame();
        Assert.True(handle.IsFinished);
        Assert.Equal(0, _runner.Count);
        // No name was given at the start, so the log has "routine" in the place where a name would
        // stand.
        Assert.True(_log.Contains("InvalidOperationException in Runner.routine on 'box': boom", LogLevel.Error));
    }

    [Fact]
    public void A_wait_condition_that_throws_is_logged_under_the_routines_name_and_ends_it()
    {
        int asked = 0;
        // Answers false when Start asks and throws when the first frame asks, so the routine is
        // already waiting when it fails and the error comes from the condition, not from the
        // iterator. If Start asked twice, the handle would be finished too early and the next
        // check would fail.
        bool Door() => ++asked == 1 ? false : throw new InvalidOperationException("no door");
        var handle = _runner.Start(_owner, _owner.Steps(new WaitUntil(Door), count: 1), "wait");
        Assert.False(handle.IsFinished);
        Frame();
        Assert.True(handle.IsFinished);
        Assert.Equal(0, _runner.Count);
        Assert.DoesNotContain("done", _owner.Seen);
        Assert.True(_log.Contains("InvalidOperationException in Runner.wait on 'box': no door", LogLevel.Error));
    }
}
