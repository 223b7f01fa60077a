using Umbrel.Engine.Core;

namespace Umbrel.Bench.Report;

/// <summary>One frame's time by part, in milliseconds (scene replacement falls under "other").</summary>
public sealed record FrameSplit(double Input, double Physics, double Components, double Draw, double Other)
{
    public static FrameSplit Of(FrameTimes t) => new(Ms(t.Input), Ms(t.Physics), Ms(t.Components), Ms(t.Draw), Ms(t.Other));
    private static double Ms(long ticks) => Math.Round(FrameTimes.Milliseconds(ticks), 2);
    public override string ToString() => $"input {Input}, physics {Physics}, components {Components}, draw {Draw}, other {Other}";
}
