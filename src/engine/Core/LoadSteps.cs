using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Umbrel.Engine.Core;

/// <summary>
/// Where the last scene load's time went, step by step: the world's own steps (unloading the old scene, building the
/// new one, waking its components) and what the host does once it is loaded (uploads, batches, clean-up). Each step
/// is the time since the one before it.
/// </summary>
public sealed class LoadSteps
{
    private readonly List<(string Step, long Ticks)> _steps = new();
    private long _last;

    public IReadOnlyList<(string Step, long Ticks)> Steps => _steps;

    public void Begin()
    {
        _steps.Clear();
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a step: the time since the last mark (or the load's start) goes to it.</summary>
    public void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        _steps.Add((step, now - _last));
        _last = now;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (step, ticks) in _steps)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{step} {Math.Round(FrameTimes.Milliseconds(ticks), 1)}");
        }
        return sb.ToString();
    }
}
