/*
 * Drives a Scheduler by hand, with no game world around it. Frames moves the manual clock one step
 * and then calls RunDue, so each turn of its loop stands for one frame. The scheduler finds
 * Ticker's private methods by name, and each of them writes its name and the clock's time into
 * Calls, which the tests compare as strings. Errors go through LogErrorReporter into the log.
 * xUnit makes a new instance of the class for each case, so clock, log and scheduler start fresh
 * every time.
 */
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scheduling;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>The scheduler on its own: a manual clock, the log, owners that are no components.</summary>
public sealed class SchedulerTests : IDisposable
{
    /// <summary>
    /// The class name is part of the logged errors that two tests compare, such as "Ticker.Throws",
    /// so renaming it breaks them. The same goes for the methods, which are reached only through
    /// the strings given to Schedule.
    /// </summary>
    private sealed class Ticker : TestOwner
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Owner points this at the test clock; without that, each entry would read 0.00.
        /// </summary>
        public Func<double> Now = () => 0;
        private void Tick() => Calls.Add($"Tick {Now():0.00}");
        private void Tock() => Calls.Add($"Tock {Now():0.00}");
        /// <summary>
        /// Returns an int, so it also shows that an operation need not be void.
        /// </summary>
        private int Counted() { Calls.Add($"Counted {Now():0.00}"); return Calls.Count; }
        /// <summary>
        /// Records the call before throwing, so Calls proves that it ran although it failed.
        /// </summary>
        private void Throws() { Calls.Add($"Throws {Now():0.00}"); throw new InvalidOperationException("boom"); }
    }

    private readonly ManualClock _clock = new();
    private readonly Log _log = new();
    private readonly Scheduler _scheduler;

    public SchedulerTests() { _scheduler = new Scheduler(_clock, new LogErrorReporter(_log)); }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Without a holder the owner gets a fresh object, which no other owner shares. Pass the same
    /// holder twice to put two owners on one object.
    /// </summary>
    private Ticker Owner(object? holder = null, string name = "owner")
        => new() { Now = () => _clock.TimeAsDouble, Holder = holder ?? new object(), HolderName = name };

    /// <summary>
    /// The clock moves first and the due calls run after it, so with steps of 0.05 the first frame
    /// runs at 0.05, not at 0.
    /// </summary>
    private void Frames(int count, double seconds)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.NextFrame(seconds);
            _scheduler.RunDue();
        }
    }

    /// <summary>
    /// With a delay of 0.12 and frames of 0.05, the frames at 0.05 and 0.10 come too early and the
    /// one at 0.15 is the first past the delay. A delay of zero still waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.12f, 0.05, "Tick 0.15")]
    [InlineData(0.3f, 0.1, "Tick 0.30")]   // 0.1 adds up to a little under 0.3: still this frame
    [InlineData(0f, 0.05, "Tick 0.05")]
    [InlineData(-1f, 0.05, "Tick 0.05")]   // a negative delay is no delay
    public void Once_runs_a_single_time_in_the_first_frame_its_delay_has_passed(float delay, double frame, string expected)
    {
        var t = Owner();
        // A negative period asks for a single call.
        var call = _scheduler.Schedule(t, "Tick", delay, -1f);
        Assert.True(call.IsPending);
        // Ten frames go past the due time in each row, so a second call would show in the list.
        Frames(10, frame);
        Assert.Equal(new[] { expected }, t.Calls);
        Assert.False(call.IsPending);
        Assert.Equal(0, _scheduler.Count);
    }

    [Fact]
    public void Repeating_keeps_its_period_and_catches_up_one_call_per_frame()
    {
        var t = Owner();
        var call = _scheduler.Schedule(t, "Tick", 0.5f, 0.25f);
        Frames(30, 0.05); // 1.5 s
        Assert.Equal(new[] { "Tick 0.50", "Tick 0.75", "Tick 1.00", "Tick 1.25", "Tick 1.50" }, t.Calls);
        Assert.True(call.IsPending);

        // A long frame is worth several periods but runs the operation once; short frames then catch up.
        t.Calls.Clear();
        Frames(1, 1.0);  // 2.5 s: due 1.75, then 2.0 is next
        Assert.Single(t.Calls);
        Frames(5, 0.01); // 2.51 .. 2.55: 2.0, 2.25, 2.5 are caught up, one a frame, then it waits for 2.75
        Assert.Equal(new[] { "Tick 2.50", "Tick 2.51", "Tick 2.52", "Tick 2.53" }, t.Calls);
    }

    [Fact]
    public void Due_operations_run_in_order_of_due_time_then_of_scheduling()
    {
        var t = Owner();
        // Tock is scheduled first but due after Tick, and Counted shares Tock's 0.2, so only the
        // order of scheduling can part those two. One frame of 0.5 makes all three due in the same
        // RunDue.
        _scheduler.Schedule(t, "Tock", 0.2f, -1f);
        _scheduler.Schedule(t, "Tick", 0.1f, -1f);
        _scheduler.Schedule(t, "Counted", 0.2f, -1f);
        Frames(1, 0.5);
        Assert.Equal(new[] { "Tick 0.50", "Tock 0.50", "Counted 0.50" }, t.Calls);
    }

    [Fact]
    public void Cancelling_a_handle_stops_that_schedule_only()
    {
        var t = Owner();
        var first = _scheduler.Schedule(t, "Tick", 0.1f, 0.1f);
        // The same operation of the same owner twice, so the two can be told apart only by their
        // handles.
        var second = _scheduler.Schedule(t, "Tick", 0.15f, -1f);
        Frames(1, 0.1);
        first.Cancel();
        Assert.False(first.IsPending);
        Assert.True(second.IsPending);
        Assert.True(_scheduler.IsScheduled(t, "Tick"));
        Assert.Equal(1, _scheduler.Count);
        Frames(5, 0.1);
        first.Cancel(); // again, and after the other ran: nothing left to do
        second.Cancel();
        // The first handle ran at 0.10 and was cancelled; the second was due at 0.15 and so ran in
        // the frame at 0.20.
        Assert.Equal(new[] { "Tick 0.10", "Tick 0.20" }, t.Calls);
        Assert.Equal(0, _scheduler.Count);
    }

    [Fact]
    public void Cancelling_by_name_stops_that_operation_of_that_owner_and_without_a_name_all_of_its_operations()
    {
        var t = Owner();
        var other = Owner();
        _scheduler.Schedule(t, "Tick", 0.1f, 0.1f);
        _scheduler.Schedule(t, "Tock", 0.1f, 0.1f);
        _scheduler.Schedule(other, "Tick", 0.1f, 0.1f);
        Frames(1, 0.1);
        _scheduler.Cancel(t, "Tick");
        Assert.False(_scheduler.IsScheduled(t, "Tick"));
        // A null name asks whether any operation of this owner is scheduled.
        Assert.True(_scheduler.IsScheduled(t, null));
        Frames(1, 0.1);
        _scheduler.Cancel(t, null);
        Assert.False(_scheduler.IsScheduled(t, null));
        Frames(2, 0.1);
        // All three run at 0.10, Tick is cancelled before 0.20, and Tock before 0.30. The other
        // owner uses the same operation name and keeps its full series.
        Assert.Equal(new[] { "Tick 0.10", "Tock 0.10", "Tock 0.20" }, t.Calls);
        Assert.Equal(new[] { "Tick 0.10", "Tick 0.20", "Tick 0.30", "Tick 0.40" }, other.Calls);
    }

    [Fact]
    public void While_the_owner_is_inactive_its_calls_still_run_when_due()
    {
        var t = Owner();
        var repeating = _scheduler.Schedule(t, "Tick", 0.5f, 0.5f);
        var single = _scheduler.Schedule(t, "Tock", 1.2f, -1f);
        Frames(12, 0.05); // 0.6 s
        t.IsActive = false;
        Frames(20, 0.05); // 1.6 s: 1.0, 1.2 and 1.5 run all the same
        t.IsActive = true;
        Assert.True(repeating.IsPending);
        Assert.False(single.IsPending);
        Frames(10, 0.05); // 2.1 s
        // The series has no gap and no double entry around the inactive stretch: nothing was held
        // back, so nothing is caught up later.
        Assert.Equal(new[] { "Tick 0.50", "Tick 1.00", "Tock 1.20", "Tick 1.50", "Tick 2.00" }, t.Calls);
    }

    [Fact]
    public void A_destroyed_owner_loses_its_schedules_when_they_come_due_without_a_call()
    {
        var t = Owner();
        var call = _scheduler.Schedule(t, "Tick", 0.1f, 0.1f);
        // Only the flag changes and nobody tells the scheduler, so the schedule can go only when
        // it comes due, in the first frame.
        t.IsDestroyed = true;
        Frames(3, 0.1);
        Assert.Empty(t.Calls);
        Assert.False(call.IsPending);
        Assert.Equal(0, _scheduler.Count);
    }

    [Fact]
    public void Ending_an_object_cancels_the_schedules_of_every_owner_on_it_and_no_other()
    {
        var holder = new object();
        var a = Owner(holder);
        var b = Owner(holder);
        var elsewhere = Owner();
        foreach (var o in new[] { a, b, elsewhere }) _scheduler.Schedule(o, "Tick", 0.1f, 0.1f);
        _scheduler.CancelAllOf(holder);
        Frames(1, 0.1);
        Assert.Empty(a.Calls);
        Assert.Empty(b.Calls);
        Assert.Single(elsewhere.Calls);
        Assert.Equal(1, _scheduler.Count);
    }

    [Fact]
    public void An_unknown_operation_logs_the_games_error_and_gives_back_a_cancelled_handle()
    {
        var t = Owner();
        var call = _scheduler.Schedule(t, "NoSuchThing", 0.1f, -1f);
        // The name is looked up while scheduling: the handle is dead and the error logged before
        // any frame has run.
        Assert.False(call.IsPending);
        Assert.Equal(0, _scheduler.Count);
        Assert.True(_log.Contains("Trying to Invoke method: Ticker.NoSuchThing couldn't be called.", LogLevel.Error));
    }

    [Fact]
    public void An_operation_that_throws_is_logged_with_its_owner_and_keeps_repeating_while_the_others_run()
    {
        var t = Owner(name: "crate");
        _scheduler.Schedule(t, "Throws", 0.1f, 0.1f);
        _scheduler.Schedule(t, "Counted", 0.1f, 0.1f);
        Frames(2, 0.1);
        Assert.Equal(new[] { "Throws 0.10", "Counted 0.10", "Throws 0.20", "Counted 0.20" }, t.Calls);
        // One error for each of the two frames. The exception does not leave RunDue, or Frames
        // would have thrown here.
        Assert.Equal(2, _log.Count("InvalidOperationException in Ticker.Throws on 'crate': boom", LogLevel.Error));
    }

    [Fact]
    public void Clearing_drops_every_schedule_and_their_handles_stop_being_pending()
    {
        var t = Owner();
        var calls = new[] { _scheduler.Schedule(t, "Tick", 0.1f, 0.1f), _scheduler.Schedule(Owner(), "Tock", 5f, -1f) };
        _scheduler.Clear();
        // Ten seconds, well past both due times of 0.1 and 5, so a schedule left behind would have
        // run.
        Frames(100, 0.1);
        Assert.Empty(t.Calls);
        Assert.All(calls, c => Assert.False(c.IsPending));
        Assert.Equal(0, _scheduler.Count);
    }
}
