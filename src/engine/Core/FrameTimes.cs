using System.Diagnostics;

namespace Umbrel.Engine.Core;

/// <summary>
/// Where the last frame's time went, in <see cref="Stopwatch"/> ticks: reading input, physics steps
/// (with the physics-step callbacks), component steps (starts, updates, schedules, routines, after-updates,
/// the GUI pass, destructions), the host's drawing, and the rest (settings flush, scene replacement).
/// Filled by <see cref="World.Frame"/> with a handful of timestamps and no allocation.
/// </summary>
public sealed class FrameTimes
{
    public long Input;
    public long Physics;
    public long Components;
    public long Draw;
    public long Other;
    public long Total;

    /// <summary>Everything the game itself computes: input, physics and components.</summary>
    public long Simulation => Input + Physics + Components;

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
