/*
 * Starts components that have fields marked RequiredReference and compares the log with the exact
 * warnings expected for the empty ones. PorchLamp records how often it started and how many
 * warnings existed by then, which shows that the check runs before Start. The tests cover null and
 * empty fields, inactive and cloned objects, and the memory cost of a late start. The scene is set
 * up in the TestHost.Start callback, and the checks happen as the host steps.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>A reference a component needs and the scene left empty is named in one warning before the component starts.</summary>
public class RequiredReferenceTests
{
    public sealed class PorchLamp : Behaviour
    {
        [RequiredReference] public GameObject? bulb;
        /// <summary>
        /// This field and onLit are filled by default, so a lamp added without any setup lacks only
        /// its bulb.
        /// </summary>
        [RequiredReference] public AudioClip[] hums = { new("hum", new float[10]) };
        [RequiredReference] public List<Action> onLit = new() { () => { } };
        /// <summary>Not needed: never warned about.</summary>
        public GameObject? spare;
        public int Starts;
        /// <summary>
        /// Starts at -1 so that a lamp that never started differs from one that started with no
        /// warnings.
        /// </summary>
        public int WarningsAtStart = -1;

        protected override void Start()
        {
            Starts++;
            WarningsAtStart = World.Log.Entries.Count(e => e.Level == LogLevel.Warning);
        }
    }

    /// <summary>
    /// Says what a test case leaves unset; an empty collection and a null one are separate cases
    /// with the same warning.
    /// </summary>
    public enum Left { Nothing, Bulb, HumsEmpty, HumsNull, OnLitEmpty, All }

    [Theory]
    [InlineData(Left.Nothing)]
    [InlineData(Left.Bulb, "bulb")]
    [InlineData(Left.HumsEmpty, "hums")]
    [InlineData(Left.HumsNull, "hums")]
    [InlineData(Left.OnLitEmpty, "onLit")]
    [InlineData(Left.All, "bulb", "hums", "onLit")]
    public void Each_empty_needed_field_is_warned_about_once_just_before_the_first_start(Left left, params string[] fields)
    {
        PorchLamp lamp = null!;
        using var host = TestHost.Start(s =>
        {
            var bulb = s.Create("bulb");
            lamp = TestComponents.Add<PorchLamp>(s, "porch lamp", l =>
            {
                if (left is Left.Bulb or Left.All) { } else l.bulb = bulb;
                if (left is Left.HumsEmpty or Left.All) l.hums = Array.Empty<AudioClip>();
                if (left is Left.HumsNull) l.hums = null!;
                if (left is Left.OnLitEmpty or Left.All) l.onLit.Clear();
            });
        });
        var log = host.World.Log;
        host.Step(100);
        // Switching the component off and on again must bring neither a second Start nor a second
        // round of warnings.
        lamp.enabled = false;
        host.Step();
        lamp.enabled = true;
        host.Step(100);

        var expected = fields.Select(f => $"PorchLamp on \"porch lamp\": field {f} is not set");
        Assert.Equal(expected, log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        Assert.Equal(1, lamp.Starts);
        Assert.Equal(fields.Length, lamp.WarningsAtStart); // warned before Start ran
    }

    [Fact]
    public void Each_instance_is_checked_when_it_first_starts()
    {
        using var host = TestHost.Start(s =>
        {
            TestComponents.Add<PorchLamp>(s, "front");
            var back = TestComponents.Add<PorchLamp>(s, "back");
            // Made inactive before the first step, so this lamp has not started and nothing is
            // reported for it yet.
            back.GameObject.SetActive(false);
        });
        var log = host.World.Log;
        host.Step(10);
        Assert.Equal(new[] { "PorchLamp on \"front\": field bulb is not set" }, log.Entries.Select(e => e.Text));

        host.World.FindIncludingInactive("back")!.SetActive(true);
        host.Step(10);
        // The clone comes from a lamp that has already started and been reported, but it counts as
        // a new instance. It is renamed before the next step so that its warning carries the new
        // name.
        var clone = host.World.Instantiate(host.World.Find("front")!);
        clone.Name = "copy";
        host.Step(10);
        Assert.Equal(new[]
        {
            "PorchLamp on \"front\": field bulb is not set",
            "PorchLamp on \"back\": field bulb is not set",
            "PorchLamp on \"copy\": field bulb is not set",
        }, log.Entries.Select(e => e.Text));
    }

    // A type no other test starts, so its first look is this test's.
    public sealed class GameOverBox : Behaviour
    {
        [RequiredReference] public GameObject? prompt;
    }

    [Fact]
    public void A_component_the_level_wakes_late_starts_without_allocating()
    {
        GameObject box = null!;
        using var host = TestHost.Start(s =>
        {
            box = s.Create("box");
            // The reference is filled, so no warning text has to be built during the measured
            // step.
            box.AddComponent<GameOverBox>().prompt = s.Create("prompt");
            box.SetActive(false);
        });
        host.Step(10);
        box.SetActive(true);
        // Read after SetActive, so only the step that starts the component is measured. The
        // counter covers this thread alone, which keeps tests on other threads out of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this, a component that never started would also pass with zero bytes.
        Assert.True(box.GetComponent<GameOverBox>()!.Started);
    }
}
