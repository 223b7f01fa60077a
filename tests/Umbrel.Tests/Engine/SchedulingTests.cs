/*
 * Checks scheduled calls and messages through a whole HeadlessHost, from a component's Invoke down
 * to the world's scheduler. Start builds the host with one Ticker in its first scene; a test then
 * schedules operations by name, steps the host frame by frame and compares the game times that
 * Ticker recorded. This also covers what a bare scheduler cannot show: inactive and destroyed
 * objects, the time scale and scene changes. The last tests send messages by name to the
 * components of an object and look at the receivers, the log and the memory used.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class SchedulingTests
{
    /// <summary>
    /// Both operations write to the same list, so a test that schedules both sees their times
    /// merged in the order they ran.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public readonly List<float> Calls = new();
        private void Tick() => Calls.Add(Time.GameTime);
        private int Counted() { Calls.Add(Time.GameTime); return Calls.Count; }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The ticker is assigned while the scene is
    /// being built, which has to happen inside TestHost.Start for the returned value not to be
    /// null.
    /// </summary>
    private static (HeadlessHost Host, Ticker Ticker) Start()
    {
        Ticker? ticker = null;
        var host = TestHost.Start(a => ticker = TestComponents.Add<Ticker>(a, "ticker"), TestHost.AThenB);
        // Used by each Step that gives no time of its own, so Step(10) is half a second.
        host.FrameTime = 0.05f;
        return (host, ticker!);
    }

    /// <summary>
    /// Game time is a sum of floats and drifts a little, so both sides are rounded to three
    /// decimals before comparing. Number and order of the calls must still match exactly.
    /// </summary>
    private static void AssertTimes(IEnumerable<float> expected, IReadOnlyList<float> actual)
        => Assert.Equal(expected.Select(t => MathF.Round(t, 3)), actual.Select(t => MathF.Round(t, 3)));

    [Fact]
    public void Once_runs_a_single_time_in_the_first_frame_its_delay_has_passed()
    {
        var (host, t) = Start();
        using var _ = host;
        t.Invoke("Tick", 0.12f);
        Assert.True(t.IsInvoking("Tick"));
        host.Step(10);
        // The frames at 0.05 and 0.10 are too early for 0.12; the one at 0.15 is the first past
        // it.
        AssertTimes(new[] { 0.15f }, t.Calls);
        Assert.False(t.IsInvoking("Tick"));
    }

    [Fact]
    public void Delays_that_floats_cannot_hold_exactly_still_end_in_the_right_frame()
    {
        var (host, t) = Start();
        using var _ = host;
        // One frame first, so the delays count from 0.1 and not from zero: Tick is due at 0.4,
        // Counted at 0.3, 0.4 and 0.5. The four frames that follow end at 0.5, which gives 0.4
        // twice in the list.
        host.Step(1, 0.1f);
        t.Invoke("Tick", 0.3f);
        t.InvokeRepeating("Counted", 0.2f, 0.1f);
        host.Step(4, 0.1f);
        AssertTimes(new[] { 0.3f, 0.4f, 0.4f, 0.5f }, t.Calls);
    }

    [Fact]
    public void Repeating_starts_after_the_first_delay_then_keeps_the_period()
    {
        var (host, t) = Start();
        using var _ = host;
        t.InvokeRepeating("Tick", 0.5f, 0.25f);
        host.Step(30); // 1.5 s
        AssertTimes(new[] { 0.5f, 0.75f, 1.0f, 1.25f, 1.5f }, t.Calls);
    }

    [Fact]
    public void An_operation_that_returns_a_value_can_be_scheduled()
    {
        var (host, t) = Start();
        using var _ = host;
        t.InvokeRepeating("Counted", 0.1f, 0.1f);
        host.Step(6);
        AssertTimes(new[] { 0.1f, 0.2f, 0.3f }, t.Calls);
        // The returned int is dropped, and that must not be reported as an error.
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Cancel_by_name_stops_only_that_operation_and_cancel_all_stops_the_rest()
    {
        var (host, t) = Start();
        using var _ = host;
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        t.InvokeRepeating("Counted", 0.1f, 0.1f);
        host.Step(2);
        t.CancelInvoke("Tick");
        Assert.False(t.IsInvoking("Tick"));
        // Without a name, IsInvoking asks about any operation of the component, and Counted is
        // still scheduled.
        Assert.True(t.IsInvoking());
        host.Step(2);
        t.CancelInvoke();
        Assert.False(t.IsInvoking());
        host.Step(4);
        // 0.1 s: both ran; 0.2 s: only the counting one.
        AssertTimes(new[] { 0.1f, 0.1f, 0.2f }, t.Calls);
    }

    [Fact]
    public void An_unknown_operation_logs_an_error_and_schedules_nothing()
    {
        var (host, t) = Start();
        using var _ = host;
        t.Invoke("NoSuchThing", 0.1f);
        Assert.False(t.IsInvoking());
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchThing"));
    }

    [Fact]
    public void While_the_object_is_inactive_due_calls_still_run_until_it_is_destroyed()
    {
        var (host, t) = Start();
        using var _ = host;
        t.InvokeRepeating("Tick", 0.5f, 0.5f);
        host.Step(12); // 0.6 s: the first repeat ran
        t.GameObject.SetActive(false);
        host.Step(20); // 1.6 s: 1.0 and 1.5 ran with the object off
        Assert.True(t.IsInvoking("Tick"));
        host.World.Destroy(t.GameObject);
        // These frames reach 2.6 s and so pass the due times 2.0 and 2.5, which must add nothing.
        // The list is a plain field and stays readable after the destruction.
        host.Step(20);
        AssertTimes(new[] { 0.5f, 1.0f, 1.5f }, t.Calls);
    }

    [Fact]
    public void A_disabled_component_still_gets_its_operations_and_time_scale_zero_holds_them()
    {
        var (host, t) = Start();
        using var _ = host;
        t.enabled = false;
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        host.Step(2);
        // At scale zero the game time stands still, so the 20 frames bring the repeat due at 0.2
        // no nearer and do not run the last one again. Two more frames at normal scale then reach
        // 0.2.
        host.World.Time.TimeScale = 0f;
        host.Step(20);
        host.World.Time.TimeScale = 1f;
        host.Step(2);
        AssertTimes(new[] { 0.1f, 0.2f }, t.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_component_or_its_object_cancels_its_schedules(bool wholeObject)
    {
        var (host, t) = Start();
        using var _ = host;
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        host.Step(2);
        // Destroying the component alone must cancel as much as destroying the object it sits on.
        if (wholeObject) host.World.Destroy(t.GameObject); else host.World.Destroy(t);
        Assert.True(t.IsInvoking("Tick")); // destruction waits for the end of the frame
        host.Step(1);
        Assert.False(t.IsInvoking("Tick"));
        // This frame is at 0.15 and the next call is due at 0.2, so the schedule was removed by
        // the destruction and not merely dropped when it came due.
        Assert.Equal(0, host.World.Scheduler.Count);
        host.Step(10);
        Assert.Single(t.Calls);
    }

    [Fact]
    public void Replacing_the_scene_drops_every_schedule()
    {
        var (host, t) = Start();
        using var _ = host;
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        // Still far from due when the scene changes; the 200 frames at the end are ten seconds and
        // would bring it out if it had survived.
        t.Invoke("Counted", 5f);
        host.Step(3);
        // Only asks for the scene: A stays active until the next frame has run.
        host.World.Scenes.LoadScene("B");
        Assert.Equal("A", host.World.Scenes.ActiveSceneName);
        host.Step(1); // the old scene finishes this frame (its call at 0.2 s still runs), then B replaces it
        Assert.Equal("B", host.World.Scenes.ActiveSceneName);
        Assert.Equal(0, host.World.Scheduler.Count);
        host.Step(200);
        AssertTimes(new[] { 0.1f, 0.2f }, t.Calls);
    }

    /// <summary>
    /// Ping is found by its name, so the string given to SendMessage must match it.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Heard;
        private void Ping() => Heard++;
    }

    [Theory]
    [InlineData(true, true, 1, false)]
    [InlineData(false, true, 0, true)]  // nobody answers on an inactive object
    [InlineData(true, false, 0, true)]  // no such operation anywhere
    [InlineData(false, false, 0, true)]
    public void A_message_reaches_every_active_receiver_and_a_required_one_logs_when_nobody_answers(
        bool active, bool hasReceiver, int heard, bool error)
    {
        Listener? listener = null;
        GameObject? target = null;
        using var host = TestHost.Start(a =>
        {
            target = a.Create("target");
            if (hasReceiver) listener = target.AddComponent<Listener>();
        }, TestHost.AThenB);
        target!.SetActive(active);
        target.SendMessage("Ping", receiverRequired: true);
        // Rows without a receiver leave listener null, which counts as nothing heard.
        Assert.Equal(heard, listener?.Heard ?? 0);
        Assert.Equal(error, host.World.Log.Contains("SendMessage Ping has no receiver!", LogLevel.Error));

        // Empties the captured entries, or an error from the required message above would fail the
        // check on the optional one.
        host.World.Log.ClearCapture();
        target.SendMessage("Ping", receiverRequired: false);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    // Its own operation name: the lookups are kept for the whole run, so another test must not have made this one already.
    private sealed class PreparedListener : Behaviour
    {
        public int Heard;
        private void PreparedPing() => Heard++;
    }

    [Fact]
    public void A_message_prepared_at_load_allocates_nothing_the_first_time_it_is_sent()
    {
        PreparedListener? listener = null;
        GameObject? target = null;
        using var host = TestHost.Start(a =>
        {
            target = a.Create("target");
            listener = target.AddComponent<PreparedListener>();
            // Has no PreparedPing, but answers the Ping messages sent before the measurement.
            target.AddComponent<Listener>();
        }, TestHost.AThenB);
        // Has to come before the first reading: the lookup for this name is made here and kept, so
        // the send only uses it.
        target!.PrepareMessage("PreparedPing");
        // Another message first, so what is measured is this message's own first time, not the process's first message.
        for (int i = 0; i < 3; i++) target.SendMessage("Ping");
        long before = GC.GetAllocatedBytesForCurrentThread();
        target.SendMessage("PreparedPing");
        // The second reading is taken while the arguments are evaluated, before the assertion
        // itself runs. Only the send lies between the two readings, and both count this thread
        // alone.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, listener!.Heard);
    }
}
