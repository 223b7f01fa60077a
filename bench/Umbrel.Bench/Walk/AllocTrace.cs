using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;
using Umbrel.Engine.Core;

namespace Umbrel.Bench.Walk;

/// <summary>
/// The walk's allocation trace (--alloc-trace): for every frame that allocated (or took over 33 ms), its number, the bytes and time (split for a slow one), what the hunt
/// did in it (a page taken, the static, the end, a scene load), and the types the runtime sampled while it ran
/// (one sample per ~100 KB allocated, so the large allocations show by name). Collections are listed with their frame
/// and reason. The runtime's events come on a thread of their own; the walk's frames only note their start and end times.
/// </summary>
internal sealed class AllocTrace : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long GcKeyword = 0x1;

    private readonly ConcurrentQueue<(long Ticks, string Text)> _events = new();
    private readonly long[] _start, _end, _bytes;
    private readonly double[] _ms;
    private readonly (long Input, long Physics, long Components, long Draw, long Other)[] _split;
    private readonly string?[] _notes;
    private int _count;
    // Which of the world's steps allocated in the frame under way (the world names each step as it starts it).
    private readonly (int Frame, string Step, long Bytes)[] _steps;
    private int _stepCount;
    private string? _step;
    private long _stepBytes;

    public AllocTrace(int capacity)
    {
        _start = new long[capacity]; _end = new long[capacity]; _bytes = new long[capacity]; _ms = new double[capacity];
        _split = new (long, long, long, long, long)[capacity];
        _notes = new string?[capacity];
        _steps = new (int, string, long)[capacity];
    }

    /// <summary>Hooked to the world's steps while the walk runs: notes each step that allocated, and in which frame.</summary>
    public void Step(string step) => Close(step);

    /// <summary>Closes the frame's last step, before the walk's own work between frames.</summary>
    public void FrameDone() => Close(null);

    private void Close(string? step)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_step != null && now > _stepBytes && _stepCount < _steps.Length) _steps[_stepCount++] = (_count, _step, now - _stepBytes);
        _step = step;
        // The note itself must not count for the next step.
        _stepBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        string? name = e.EventName;
        if (name == null || e.Payload == null) return;
        string? text = null;
        if (name.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            var kind = Payload(e, "AllocationKind");
            text = $"alloc-tick {Payload(e, "TypeName")} ({(kind is "1" ? "large" : kind is "2" ? "pinned" : "small")}, size {Payload(e, "ObjectSize")}, thread {e.OSThreadId})";
        }
        else if (name.StartsWith("GCStart", StringComparison.Ordinal))
            text = $"collection gen {Payload(e, "Depth")} reason {Payload(e, "Reason")} (thread {e.OSThreadId})";
        if (text != null) _events.Enqueue((e.TimeStamp.ToUniversalTime().Ticks, text));
    }

    private static string Payload(EventWrittenEventArgs e, string field)
    {
        int i = e.PayloadNames?.IndexOf(field) ?? -1;
        return i >= 0 && e.Payload![i] is { } v ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "?";
    }

    private static double Ms(long ticks) => FrameTimes.Milliseconds(ticks);

    public static long Now() => DateTime.UtcNow.Ticks;

    /// <summary>One frame of the walk: when it ran, what it allocated and what happened in it (null: nothing).</summary>
    public void Frame(long start, long end, long bytes, double ms, FrameTimes times, string? note)
    {
        if (_count == _start.Length) return;
        int i = _count++;
        _start[i] = start; _end[i] = end; _bytes[i] = bytes; _ms[i] = ms; _split[i] = (times.Input, times.Physics, times.Components, times.Draw, times.Other); _notes[i] = note;
    }

    /// <summary>Frames this long (two frames at 60 a second) are listed too, whether they allocated or not.</summary>
    public const double SlowMs = 33.3;

    /// <summary>The frames that allocated, collected or took over <see cref="SlowMs"/>, with the samples that fell in each.</summary>
    public string Summary()
    {
        var events = _events.ToArray();
        Array.Sort(events, (a, b) => a.Ticks.CompareTo(b.Ticks));
        var sb = new StringBuilder();
        int k = 0, st = 0;
        for (int i = 0; i < _count; i++)
        {
            int firstStep = st;
            while (st < _stepCount && _steps[st].Frame <= i) st++;
            while (k < events.Length && events[k].Ticks < _start[i]) k++;
            int first = k;
            while (k < events.Length && events[k].Ticks <= _end[i]) k++;
            bool slow = _ms[i] > SlowMs;
            if (_bytes[i] == 0 && first == k && !slow) continue;
            sb.Append(CultureInfo.InvariantCulture, $"  frame {i}: {_bytes[i]} B, {_ms[i]:0.0} ms");
            if (slow)
            {
                var (input, physics, components, draw, other) = _split[i];
                // Other: destructions, the settings save and the scene step at the frame's end.
                sb.Append(CultureInfo.InvariantCulture, $" (input {Ms(input):0.00}, physics {Ms(physics):0.00}, components {Ms(components):0.00}, draw {Ms(draw):0.00}, other {Ms(other):0.00})");
            }
            if (_notes[i] != null) sb.Append(" [").Append(_notes[i]).Append(']');
            long inSteps = 0;
            for (int j = firstStep; j < st; j++)
            {
                if (_steps[j].Frame != i) continue;
                sb.Append(CultureInfo.InvariantCulture, $"; {_steps[j].Step} {_steps[j].Bytes} B");
                inSteps += _steps[j].Bytes;
            }
            if (_bytes[i] > inSteps) sb.Append(CultureInfo.InvariantCulture, $"; outside the world's steps {_bytes[i] - inSteps} B");
            sb.AppendLine();
            for (int j = first; j < k; j++) sb.Append("      ").AppendLine(events[j].Text);
        }
        return sb.ToString();
    }
}
