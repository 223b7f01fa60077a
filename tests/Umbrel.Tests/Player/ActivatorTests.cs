/*
 * Checks the three components that switch on an object saved as inactive: by themselves after a
 * delay, or at once when their method is called. The scene callbacks create the objects and hand
 * them out through captured variables, which are filled in by the time the tests use them.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public class ActivatorTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Kind { Cardboard, Viewer, Player }

    /// <summary>
    /// The delay is tried with short and long frames. For Player at 0.05 the object is due at 0.05
    /// + 0.1 = 0.15, so it must still be off at 0.10 and on at 0.15.
    /// </summary>
    [Theory]
    [InlineData(Kind.Cardboard, 0.5f, 1f / 60f)]
    [InlineData(Kind.Viewer, 0.5f, 1f / 60f)]
    [InlineData(Kind.Player, 0.1f, 1f / 60f)]
    [InlineData(Kind.Cardboard, 0.5f, 0.05f)]
    [InlineData(Kind.Player, 0.1f, 0.05f)]
    public void The_object_saved_off_comes_up_after_the_delay_not_in_the_first_frame(Kind kind, float delay, float frameTime)
    {
        GameObject? saved = null;
        using var host = TestHost.Start(s =>
        {
            saved = s.Create("rig");
            saved.SetActive(false);
            var manager = s.Create("VRManager");
            manager.AddComponent<VR_MANAGER>();
            switch (kind)
            {
                case Kind.Cardboard: manager.AddComponent<Cardboard_activator>().a = saved; break;
                case Kind.Viewer: manager.AddComponent<activate_viewer>().a = saved; break;
                default: manager.AddComponent<activate_player>().player = saved; break;
            }
        });
        host.Step(1, frameTime);
        Assert.False(saved!.ActiveSelf);
        // scheduled in the first frame's start step, so due one delay after the first frame
        while (host.World.Time.GameTime < frameTime + delay - 1e-4f)
        {
            // Checked before each step, so the frame that reaches the due time is the one allowed
            // to switch it on. The small tolerance in the loop absorbs rounding in the summed
            // frame times.
            Assert.False(saved.ActiveSelf, $"up early at {host.World.Time.GameTime}");
            host.Step(1, frameTime);
        }
        Assert.True(saved.ActiveSelf);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_operations_can_also_be_called_by_a_control()
    {
        GameObject? a = null, b = null, c = null;
        Cardboard_activator? ca = null; activate_viewer? av = null; activate_player? ap = null;
        using var host = TestHost.Start(s =>
        {
            a = s.Create("a"); b = s.Create("b"); c = s.Create("c");
            a.SetActive(false); b.SetActive(false); c.SetActive(false);
            var m = s.Create("m");
            (ca = m.AddComponent<Cardboard_activator>()).a = a;
            (av = m.AddComponent<activate_viewer>()).a = b;
            (ap = m.AddComponent<activate_player>()).player = c;
        });
        // No step follows these calls, so each must act immediately and not wait for the delay.
        // Separate targets keep one call from hiding another's failure.
        ca!.ACarboard(); av!.act(); ap!.Activate();
        Assert.True(a!.ActiveSelf && b!.ActiveSelf && c!.ActiveSelf);
    }
}
