using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost;

/// <summary>
/// Listens to what the sound device sends to the speakers (Raylib's mixed output, 32-bit float stereo) and
/// keeps each channel's energy, so a test can tell how loud a sound is in each ear.
/// </summary>
internal static unsafe class MixTap
{
    private static readonly Lock Gate = new();
    private static double _left, _right;
    private static long _frames;
    private static bool _attached;

    public static void Attach()
    {
        Reset();
        if (_attached) return;
        AttachAudioMixedProcessor(&OnMix);
        _attached = true;
    }

    public static void Detach()
    {
        if (!_attached) return;
        DetachAudioMixedProcessor(&OnMix);
        _attached = false;
    }

    public static void Reset()
    {
        lock (Gate) { _left = 0; _right = 0; _frames = 0; }
    }

    /// <summary>Root-mean-square level of each channel and the frames heard since the last reset.</summary>
    public static (float Left, float Right, long Frames) Levels()
    {
        lock (Gate)
        {
            if (_frames == 0) return (0f, 0f, 0);
            return ((float)Math.Sqrt(_left / _frames), (float)Math.Sqrt(_right / _frames), _frames);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMix(void* buffer, uint frames)
    {
        var samples = (float*)buffer;
        double l = 0, r = 0;
        for (uint i = 0; i < frames; i++)
        {
            float a = samples[2 * i], b = samples[2 * i + 1];
            l += a * a;
            r += b * b;
        }
        lock (Gate) { _left += l; _right += r; _frames += frames; }
    }
}
