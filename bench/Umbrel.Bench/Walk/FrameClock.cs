using System.Diagnostics;

namespace Umbrel.Bench.Walk;

/// <summary>Runs frames: on the fixed frame time when given one, else on the real time of the previous frame.</summary>
internal sealed class FrameClock
{
    private readonly IBenchHost _host;
    private readonly float _fixed;
    private long _last = Stopwatch.GetTimestamp();
    private bool _first = true;

    public FrameClock(IBenchHost host, float fixedFrameTime) { _host = host; _fixed = fixedFrameTime; }

    /// <summary>Seconds the next frame will be told it lasted.</summary>
    public float Dt { get; private set; } = 1f / 60f;

    /// <summary>Runs one frame and returns its wall time in milliseconds.</summary>
    public double Frame()
    {
        long start = Stopwatch.GetTimestamp();
        if (_fixed <= 0 && !_first) Dt = Math.Clamp((float)((start - _last) / (double)Stopwatch.Frequency), 1e-4f, 1f);
        else if (_fixed > 0) Dt = _fixed;
        _first = false;
        _last = start;
        _host.Frame(Dt);
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Leaves time spent outside the game's frames out of the next frame's length.</summary>
    public void Skip(long ticks) => _last += ticks;

    public void RunFor(float seconds)
    {
        double t = 0;
        while (t < seconds) { Frame(); t += Dt; }
    }
}
