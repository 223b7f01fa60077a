/*
 * Three short runs of made-up frame times are compared to see which long frames are put down to
 * the game alone.
 */
using Umbrel.Bench.Baseline;
using Umbrel.Bench.Report;
using Xunit;

namespace Umbrel.Tests.Bench;

public class LongFramesTests
{
    /// <summary>
    /// Position in the list is the frame number, counted from 0.
    /// </summary>
    private static WalkFigures Run(params double[] ms) => new() { FrameMsByFrame = ms };

    [Fact]
    public void A_long_game_frame_with_quiet_companions_is_named_and_one_beside_a_long_baseline_is_not()
    {
        // Frame 1: the baseline beside it was long too (the machine); frame 3: the game's own.
        var line = LongFrames.Compare(Run(10, 60, 10, 65, 10), Run(9, 50, 9, 9, 9), Run(5, 5, 5, 6, 5))!;

        // The game's 60 and 65 count as long, as does the baseline's 50, while the floor has none.
        Assert.Contains("game 2, bare baseline 1, floor 0 of 5", line);
        Assert.Contains("1 of the game's had the baseline or floor beside them over it too", line);
        Assert.Contains("the game's alone: 3 (65.0 ms; bare 9.0, floor 6.0)", line);
        Assert.DoesNotContain("1 (60.0", line);
    }
}
