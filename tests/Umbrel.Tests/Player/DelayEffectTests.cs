using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;
using static Umbrel.Tests.Player.PlayerTestScene;

namespace Umbrel.Tests.Player;

public class DelayEffectTests
{
    private static readonly Vector3 Rest = new(0.25f, -0.25f, 0.2f);

    private static (HeadlessHost, Transform) Carried(float smooth = 3f, float maxAmount = 0.03f)
    {
        Transform? held = null;
        var host = TestHost.Start(s =>
        {
            var cam = s.Create("Camera");
            cam.Transform.Position = new Vector3(10, 2, -4);
            var go = s.Create("held", cam.Transform);
            go.Transform.LocalPosition = Rest;
            var sway = go.AddComponent<DelayEffect>();
            sway.smooth = smooth;
            sway.maxAmount = maxAmount;
            held = go.Transform;
        });
        return (host, held!);
    }

    [Theory]
    // look right and up hard: the object slides left and down by the cap, never more
    [InlineData(500f, 500f, -0.03f, -0.03f)]
    [InlineData(-500f, -500f, 0.03f, 0.03f)]
    // one unit of look input is 0.02, inside the cap
    [InlineData(1f, 0f, -0.02f, 0f)]
    [InlineData(0f, -1f, 0f, 0.02f)]
    public void Look_input_offsets_the_object_against_the_motion_up_to_the_cap(float lookX, float lookY, float dx, float dy)
    {
        var (host, held) = Carried();
        using var _ = host;
        host.Step(); // rest position is read before the first frame
        for (int i = 0; i < 60; i++) host.Input.MoveMouse(LookPixels(lookX, lookY));
        // at 1/3 s per frame the factor is 1: each frame lands on its goal
        host.Step(60, 1f / 3f);
        AssertNear(Rest + new Vector3(dx, dy, 0), held.LocalPosition, 1e-6f);
    }

    [Theory]
    // a negative cap is read as its size
    [InlineData(-0.03f, 500f, 500f, -0.03f, -0.03f)]
    [InlineData(-0.03f, -500f, 0f, 0.03f, 0f)]
    [InlineData(-0.03f, 1f, -1f, -0.02f, 0.02f)]
    [InlineData(-0.01f, 1f, 0f, -0.01f, 0f)]
    // no cap, no sway
    [InlineData(0f, 500f, -500f, 0f, 0f)]
    public void A_cap_entered_below_zero_still_caps_the_sway(float maxAmount, float lookX, float lookY, float dx, float dy)
    {
        var (host, held) = Carried(maxAmount: maxAmount);
        using var _ = host;
        host.Step();
        for (int i = 0; i < 60; i++) host.Input.MoveMouse(LookPixels(lookX, lookY));
        host.Step(60, 1f / 3f);
        AssertNear(Rest + new Vector3(dx, dy, 0), held.LocalPosition, 1e-6f);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0.5f, 3f)]  // a frame is at most 1/3 s, so the factor is exactly 1
    [InlineData(0.25f, 6f)] // 1.5, clamped to 1
    public void A_factor_of_one_or_more_moves_straight_to_the_goal(float frameTime, float smooth)
    {
        var (host, held) = Carried(smooth);
        using var _ = host;
        host.Step();
        host.Input.MoveMouse(LookPixels(1, 0));
        host.Step(1, frameTime);
        AssertNear(Rest + new Vector3(-0.02f, 0, 0), held.LocalPosition, 1e-6f);
    }

    [Fact]
    public void It_eases_back_to_rest_at_three_per_second()
    {
        var (host, held) = Carried();
        using var _ = host;
        host.Step();
        host.Input.MoveMouse(LookPixels(100, 0));
        host.Step(1, 1f / 3f);
        AssertNear(Rest + new Vector3(-0.03f, 0, 0), held.LocalPosition, 1e-6f);
        // one 60th of a second later a twentieth of the way back
        host.Step(1, 1f / 60f);
        Assert.Equal(Rest.X - 0.03f * 0.95f, held.LocalPosition.X, 5);
        host.Step(300, 1f / 60f);
        AssertNear(Rest, held.LocalPosition, 1e-5f);
    }
}
