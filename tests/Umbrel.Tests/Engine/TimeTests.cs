/*
 * Checks how a frame's length turns into game time, physics steps and updates. Each test steps a
 * headless host by chosen frame lengths and reads the results from a Counter component and from
 * the world's Time. A first frame of zero length starts the component without moving the clock, so
 * the counts that follow begin at zero physics steps.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class TimeTests
{
    private sealed class Counter : Behaviour
    {
        public int FixedSteps, Updates;
        public bool SawKeyDown;
        /// <summary>
        /// Starts at -1, so a frame of zero length can be told from no update at all.
        /// </summary>
        public float LastDelta = -1;
        protected override void FixedUpdate() => FixedSteps++;
        protected override void Update()
        {
            Updates++;
            LastDelta = Time.DeltaTime;
            // Latched, so a press seen in one frame is still on record after the later frames.
            SawKeyDown |= Input.GetKeyDown(Key.E);
        }
    }

    private static (HeadlessHost, Counter) Start()
    {
        Counter? c = null;
        var host = TestHost.Start(a => c = TestComponents.Add<Counter>(a, "counter"), TestHost.AThenB);
        host.Step(1, 0f); // starts the component without moving the clock
        return (host, c!);
    }

    [Theory]
    // One second of frames: 50 physics steps whatever the frame rate, spread evenly over the frames.
    [InlineData(30, new[] { 1, 2, 2 })]
    [InlineData(60, new[] { 0, 1, 1, 1, 1, 1 })]
    [InlineData(144, new[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 })]
    public void Physics_steps_per_frame_follow_the_frame_rate(int fps, int[] firstFrames)
    {
        var (host, c) = Start();
        using var _ = host;
        var perFrame = new List<int>();
        for (int i = 0; i < fps; i++)
        {
            int before = c.FixedSteps;
            // Time left over carries into the next frame. At 60 fps a frame is 0.0167 s and a step
            // 0.02 s: the first frame gives no step, the second reaches 0.0333 s and gives one.
            host.Step(1, 1f / fps);
            perFrame.Add(c.FixedSteps - before);
            Assert.Equal(perFrame[^1], host.World.Time.StepsThisFrame);
        }
        Assert.Equal(firstFrames, perFrame.Take(firstFrames.Length));
        Assert.Equal(50, perFrame.Sum());
        Assert.Equal(1f, host.World.Time.GameTime, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]     // a one-second stall
    [InlineData(0.25f, 2f)]  // fast motion
    [InlineData(10f, 0.5f)]
    public void Frame_time_is_scaled_then_clamped_to_a_third_of_a_second(float real, float scale)
    {
        var (host, c) = Start();
        using var _ = host;
        host.World.Time.TimeScale = scale;
        host.Step(1, real);
        // The order shows in the numbers: 0.25 s at scale 2 is 0.5 s, cut to a third, while 10 s
        // clamped before halving would give a sixth.
        Assert.Equal(1f / 3f, c.LastDelta, 5);
        Assert.Equal(1f / 3f, host.World.Time.GameTime, 5);
        // A third of a second holds 16.67 steps of 0.02 s, so 16 whole ones run.
        Assert.Equal(16, c.FixedSteps); // a clamped frame still gets all its physics time
    }

    [Fact]
    public void Physics_steps_per_frame_are_capped_and_the_excess_is_dropped()
    {
        var (host, c) = Start();
        using var _ = host;
        // With 1 ms steps, a 0.1 s frame is due about 100 of them, more than the cap.
        host.World.Time.FixedDeltaTime = 0.001f;
        host.Step(1, 0.1f);
        Assert.Equal(host.World.Time.MaxPhysicsStepsPerFrame, c.FixedSteps);
        // One more millisecond brings just one step; a kept backlog would bring more.
        host.Step(1, 0.001f);
        Assert.Equal(host.World.Time.MaxPhysicsStepsPerFrame + 1, c.FixedSteps);
    }

    [Fact]
    public void Time_scale_zero_pauses_scaled_time_while_frames_and_input_go_on()
    {
        Counter? c = null;
        var input = new ScriptedInput();
        using var host = TestHost.Start(a => c = TestComponents.Add<Counter>(a, "counter"), TestHost.AThenB, options: new WorldOptions { Input = input });
        host.Step(1, 0f);
        var time = host.World.Time;
        // Running unpaused first leaves LastDelta above zero, so the zero read later comes from
        // the pause.
        host.Step(10, 0.1f);
        time.TimeScale = 0f;
        int updates = c!.Updates, steps = c.FixedSteps;
        float game = time.GameTime;
        double real = time.RealTime;

        input.Hold(Key.E);
        host.Step(10, 0.1f);

        Assert.Equal(game, time.GameTime);
        Assert.Equal(steps, c.FixedSteps);
        Assert.Equal(0f, c.LastDelta);
        Assert.Equal(updates + 10, c.Updates);
        Assert.True(c.SawKeyDown);
        Assert.Equal(1.0, time.RealTime - real, 4);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
    }
}
