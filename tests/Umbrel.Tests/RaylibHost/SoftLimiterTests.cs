/*
 * Runs a rising ramp through SoftLimiter.Amplify at several gains and checks its range, order and
 * straight part.
 */
using Umbrel.RaylibHost;
using Xunit;

namespace Umbrel.Tests.RaylibHost;

public sealed class SoftLimiterTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(8f)]
    public void Amplified_samples_stay_inside_full_scale_and_keep_their_order(float gain)
    {
        var samples = new float[401];
        // Index 0 gives -1, 200 gives 0 and 400 gives 1.
        for (int i = 0; i < samples.Length; i++) samples[i] = (i - 200) / 200f;
        var o = SoftLimiter.Amplify(samples, gain);
        for (int i = 0; i < o.Length; i++)
        {
            Assert.InRange(o[i], -1f, 1f);
            if (i > 0) Assert.True(o[i] >= o[i - 1], "no wrap-around: louder input never comes out quieter");
            // Up to the knee the output must be plain gain; beyond it the curve may bend.
            if (MathF.Abs(samples[i] * gain) <= SoftLimiter.Knee) Assert.Equal(samples[i] * gain, o[i], 5);
        }
        Assert.Equal(MathF.Sign(samples[400]), MathF.Sign(o[400]));
    }
}
