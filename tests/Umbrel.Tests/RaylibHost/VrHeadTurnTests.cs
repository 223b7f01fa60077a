using System.Numerics;
using Umbrel.RaylibHost;
using Xunit;

namespace Umbrel.Tests.RaylibHost;

public sealed class VrHeadTurnTests
{
    // Mouse 10 px right and 10 px down, or the stick half right and half up for a tenth of a second.
    [Theory]
    [InlineData(false, 1f, false, 1.5f, 1.5f)]
    [InlineData(false, 2f, false, 3f, 3f)]
    [InlineData(false, 0.5f, true, 0.75f, -0.75f)]
    [InlineData(true, 1f, false, 6f, -6f)]
    [InlineData(true, 2f, true, 12f, 12f)]
    public void The_head_turns_by_the_look_sensitivity_and_invert_y_settings(bool stick, float sensitivity, bool invertY,
        float yaw, float pitch)
    {
        var turn = stick
            ? VrStereo.HeadTurn(Vector2.Zero, new Vector2(0.5f, 0.5f), 0.1f, sensitivity, invertY)
            : VrStereo.HeadTurn(new Vector2(10, 10), Vector2.Zero, 0.1f, sensitivity, invertY);
        Assert.Equal(yaw, turn.Yaw, 3);
        Assert.Equal(pitch, turn.Pitch, 3);
    }
}
