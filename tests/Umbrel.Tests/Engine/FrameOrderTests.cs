/*
 * Pins down the order of work within one frame by letting every participant append to a single
 * shared list of events. Recorder, Victim and Newcomer log their component callbacks, Drawing logs
 * the two render calls, and the world's TraceStep hook adds the bracketed step names between them.
 * The first frame starts the components and is thrown away; the second triggers a destroy, a
 * settings change and a scene load, and its list is compared whole.
 */
using System.Collections;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Scheduling;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Events = null!;
        public GameObject Victim = null!;
        /// <summary>
        /// Counts updates so that the requests below are made in the second frame, the recorded
        /// one, and not in the starting frame.
        /// </summary>
        private int _updates;

        protected override void Start()
        {
            Events.Add("Start");
            // The delay equals one 0.02 s frame, so the call falls due in the frame after Start.
            Invoke(nameof(Due), 0.02f);
            StartCoroutine(NextFrame());
            StartCoroutine(EndOfNextFrame());
        }

        protected override void FixedUpdate() => Events.Add("FixedUpdate");

        protected override void Update()
        {
            Events.Add("Update");
            if (++_updates < 2) return;
            // All three requests are made in the middle of the frame, yet take effect only in the
            // steps after drawing.
            World.Destroy(Victim);
            Settings.SetInt("k", 1);
            Scenes.LoadScene("B");
        }

        protected override void LateUpdate() => Events.Add("LateUpdate");
        protected override void OnGUI() => Events.Add("OnGUI");
        protected override void OnDestroy() => Events.Add("OnDestroy recorder");

        private void Due() => Events.Add("scheduled");

        private IEnumerator NextFrame()
        {
            yield return null;
            Events.Add("routine after a frame");
        }

        /// <summary>
        /// The first yield moves on to the next frame, and the second waits there until drawing is
        /// done.
        /// </summary>
        private IEnumerator EndOfNextFrame()
        {
            yield return null;
            yield return new WaitForEndOfFrame();
            Events.Add("routine at end of frame");
        }
    }

    private sealed class Victim : Behaviour
    {
        public List<string> Events = null!;
        protected override void OnDestroy() => Events.Add("OnDestroy victim");
    }

    private sealed class Newcomer : Behaviour
    {
        public List<string> Events = null!;
        protected override void Awake() => Events.Add("Awake in B");
    }

    private sealed class Drawing(List<string> events) : IFrameRenderer
    {
        public void RenderScene(World world) => events.Add("draw");
        public void RenderGui(World world) => events.Add("draw gui");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order()
    {
        var events = new List<string>();
        using var host = TestHost.Start(
            a =>
            {
                // The victim is created first because the recorder needs its GameObject.
                var victim = TestComponents.Add<Victim>(a, "victim", v => v.Events = events).GameObject;
                TestComponents.Add<Recorder>(a, "recorder", r => { r.Events = events; r.Victim = victim; });
            },
            TestHost.AThenB,
            next: b => TestComponents.Add<Newcomer>(b, "newcomer", n => n.Events = events));
        var world = host.World;
        world.Renderer = new Drawing(events);
        // The settings step also notes IsDirty: True shows that the change made in Update was
        // still unsaved when the step was announced.
        world.TraceStep = step => events.Add(step == "settings" ? $"[settings dirty={world.Settings.IsDirty}]" : $"[{step}]");

        // One physics step per frame of 0.02 s; the first frame only starts the components.
        host.Step(1, 0.02f);
        Assert.Contains("Start", events);
        events.Clear();
        host.Step(1, 0.02f);

        // The old scene's OnDestroy comes before the new scene's Awake, and the explicitly
        // destroyed victim goes before both.
        Assert.Equal(new[]
        {
            "[input]", "[fixed]", "FixedUpdate", "[physics]",
            "[start]",
            "[update]", "Update",
            "[schedules]", "scheduled", "routine after a frame",
            "[lateupdate]", "LateUpdate",
            "[draw]", "draw",
            "[gui]", "OnGUI", "draw gui",
            "[endofframe]", "routine at end of frame",
            "[destroy]", "OnDestroy victim",
            "[settings dirty=True]",
            "[scene]", "OnDestroy recorder", "Awake in B",
        }, events);
        // Saved within the same frame: the flag was still set when the settings step was traced.
        Assert.False(world.Settings.IsDirty);
        Assert.Equal("B", world.Scenes.ActiveSceneName);
    }
}
