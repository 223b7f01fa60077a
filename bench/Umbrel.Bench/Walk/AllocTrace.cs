using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Umbrel.Bench.Walk;

/// <summary>
/// The walk's allocation trace (--alloc-trace): for every frame that allocated (or took over 60 ms), its number, the bytes and time, what the hunt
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
    private readonly string?[] _notes;
    private int _count;

    public AllocTrace(int capacity)
    {
        _start = new long[capacity]; _end = new long[capacity]; _bytes = new long[capacity]; _ms = new double[capacity];
        _notes = new string?[capacity];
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

    public static long Now() => DateTime.UtcNow.Ticks;

    /// <summary>One frame of the walk: when it ran, what it allocated and what happened in it (null: nothing).</summary>
    public void Frame(long start, long end, long bytes, double ms, string? note)
    {
        if (_count == _start.Length) return;
        int i = _count++;
        _start[i] = start; _end[i] = end; _bytes[i] = bytes; _ms[i] = ms; _notes[i] = note;
    }

    /// <summary>Frames this long are listed too, whether they allocated or not.</summary>
    public const double SlowMs = 60;

    /// <summary>The frames that allocated, collected or took over <see cref="SlowMs"/>, with the samples that fell in each.</summary>
    public string Summary()
    {
        var events = _events.ToArray();
        Array.Sort(events, (a, b) => a.Ticks.CompareTo(b.Ticks));
        var sb = new StringBuilder();
        int k = 0;
        for (int i = 0; i < _count; i++)
        {
            while (k < events.Length && events[k].Ticks < _start[i]) k++;
            int first = k;
            while (k < events.Length && events[k].Ticks <= _end[i]) k++;
            bool slow = _ms[i] > SlowMs;
            if (_bytes[i] == 0 && first == k && !slow) continue;
            sb.Append(CultureInfo.InvariantCulture, $"  frame {i}: {_bytes[i]} B, {_ms[i]:0.0} ms");
            if (_notes[i] != null) sb.Append(" [").Append(_notes[i]).Append(']');
            sb.AppendLine();
            for (int j = first; j < k; j++) sb.Append("      ").AppendLine(events[j].Text);
        }
        return sb.ToString();
    }
}
