using System.Globalization;
using System.Text;

namespace Umbrel.Bench.Walk;

/// <summary>Where the time from the process's start to the first frame went, step by step (each since the one before).</summary>
internal sealed class StartSteps
{
    private readonly StringBuilder _text = new();
    private DateTime _last;

    public StartSteps(DateTime processStart) { _last = processStart; }

    public void Mark(string step)
    {
        var now = DateTime.UtcNow;
        if (_text.Length > 0) _text.Append(", ");
        _text.Append(CultureInfo.InvariantCulture, $"{step} {Math.Round((now - _last).TotalMilliseconds, 1)}");
        _last = now;
    }

    public override string ToString() => _text.ToString();
}
