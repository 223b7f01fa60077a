using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// A diagnostic for the benchmark: the game's frame timed part by part, the GPU waited for after each part so
/// that a part's time holds its own rasterising too. Off in play (waiting kills the overlap of submission and
/// rasterising, so a frame timed this way is longer than a real one); only the window frame's own parts count,
/// not a baseline drawn through the same pass.
/// </summary>
internal static class PassClock
{
    public enum Part { Shadows, Clear, Backdrop, Statics, Movers, Transparent, Overlays, Gui, Brightness, Present }

    private const int Parts = (int)Part.Present + 1;
    private static float[][] _ms = Array.Empty<float[]>();
    private static int _frames;
    private static bool _inFrame;
    private static long _last;

    public static bool On { get; private set; }

    /// <summary>Times the parts of up to <paramref name="frames"/> frames from now on.</summary>
    public static void Start(int frames)
    {
        _ms = new float[Parts][];
        for (int i = 0; i < Parts; i++) _ms[i] = new float[frames];
        _frames = 0;
        On = true;
    }

    public static void Stop() => On = false;

    /// <summary>A window frame begins: what was queued before it is drawn first.</summary>
    public static void FrameBegins()
    {
        if (!On || _frames >= _ms[0].Length) return;
        Rl.Rlgl.DrawRenderBatchActive();
        GlFlush.Wait();
        _inFrame = true;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The part just submitted is over: drawn, waited for, and its time kept.</summary>
    public static void Done(Part part)
    {
        if (!_inFrame) return;
        Rl.Rlgl.DrawRenderBatchActive();
        GlFlush.Wait();
        long now = Stopwatch.GetTimestamp();
        _ms[(int)part][_frames] += (float)((now - _last) * 1000.0 / Stopwatch.Frequency);
        _last = now;
        if (part == Part.Present) { _inFrame = false; _frames++; }
    }

    /// <summary>Median and 99th percentile of each part over the frames timed, in milliseconds.</summary>
    public static string Summary()
    {
        if (_frames == 0) return "parts: no frame timed";
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"parts of {_frames} frames, each waited for (median / p99 ms):");
        double total = 0;
        for (int i = 0; i < Parts; i++)
        {
            var sorted = _ms[i].AsSpan(0, _frames).ToArray();
            Array.Sort(sorted);
            double median = sorted[_frames / 2], p99 = sorted[Math.Min(_frames - 1, (int)(_frames * 0.99))];
            total += median;
            sb.Append(CultureInfo.InvariantCulture, $" {(Part)i} {median:0.00} / {p99:0.00};");
        }
        sb.Append(CultureInfo.InvariantCulture, $" sum of medians {total:0.00}");
        return sb.ToString();
    }
}
