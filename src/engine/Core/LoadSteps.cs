using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Umbrel.Engine.Core;

/// <summary>
/// Where the last scene load's time went, step by step: the world's own steps (unloading the old scene, building the
/// new one, waking its components) and what the host does once it is loaded (uploads, batches, clean-up). Each step
/// is the time since the one before it. A step may be split further into parts (the builder's terrain, trees, ...),
/// shown in brackets after it; a part is the time since the part (or step) before it.
/// </summary>
public sealed class LoadSteps
{
    private readonly List<(string Step, long Ticks)> _steps = new();
    private readonly List<(int Step, string Part, long Ticks)> _parts = new();
    private long _last, _lastPart;

    public IReadOnlyList<(string Step, long Ticks)> Steps => _steps;
    /// <summary>The parts of the steps, each with the index of the step it belongs to.</summary>
    public IReadOnlyList<(int Step, string Part, long Ticks)> Parts => _parts;

    public void Begin()
    {
        _steps.Clear();
        _parts.Clear();
        _last = _lastPart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a step: the time since the last mark (or the load's start) goes to it.</summary>
    public void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        _steps.Add((step, now - _last));
        _last = _lastPart = now;
    }

    /// <summary>Ends a part of the step under way: the time since the last part (or the step's start) goes to it.</summary>
    public void Part(string part)
    {
        long now = Stopwatch.GetTimestamp();
        _parts.Add((_steps.Count, part, now - _lastPart));
        _lastPart = now;
    }

    /// <summary>Adds a part measured elsewhere (work of the step's done in pieces), without moving the parts' clock.</summary>
    public void AddPart(string part, long ticks) => _parts.Add((_steps.Count, part, ticks));

    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _steps.Count; i++)
        {
            var (step, ticks) = _steps[i];
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{step} {Math.Round(FrameTimes.Milliseconds(ticks), 1)}");
            bool first = true;
            foreach (var (s, part, t) in _parts)
            {
                if (s != i) continue;
                sb.Append(first ? " (" : ", ");
                sb.Append(CultureInfo.InvariantCulture, $"{part} {Math.Round(FrameTimes.Milliseconds(t), 1)}");
                first = false;
            }
            if (!first) sb.Append(')');
        }
        return sb.ToString();
    }
}
