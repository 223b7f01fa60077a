/*
 * Computes repeatable pseudo-random values purely from coordinates and a seed; no state is kept,
 * so the order in which points are sampled does not matter. The integer hashes give each lattice
 * point a value, Value blends the corners of the cell around a point, and Fbm and Ridged sum Value
 * over octaves of doubling frequency. Tiling comes from wrapping lattice indices before they are
 * hashed, which only the 2D functions do.
 */
using System.Runtime.CompilerServices;

namespace Umbrel.Game.Assets;

/// <summary>Hash-based value noise and its fractal sums; optional periods make textures tile.</summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int y, int seed)
    {
        // The products are meant to overflow and wrap modulo 2^32, and negative coordinates become
        // large unsigned numbers; a checked context would throw instead.
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            // Multiplication carries only towards higher bits, so the right shifts feed the high
            // bits back into the low ones.
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int y, int z, int seed) => Hash(x, y ^ (int)Hash(z, seed, 0x51ED), seed);

    /// <summary>Hash as a float in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / (1 << 24));

    /// <summary>
    /// The slope is zero at t = 0 and t = 1, so neighbouring cells meet without a visible crease.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// In C# % keeps the sign of the dividend, hence the second step: Wrap(-1, 4) goes -1, 3, 3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int i, int period) => period <= 0 ? i : ((i % period) + period) % period;

    /// <summary>
    /// Smooth value noise in [0, 1]; with a period above 0 it repeats every period units
    /// (periodY defaults to the same period as x).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed, int period = 0, int periodY = -1)
    {
        if (periodY < 0) periodY = period;
        // Floor, not a plain cast, keeps the fraction in [0, 1) below zero: -0.25 gives cell -1
        // and fraction 0.75.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = Fade(x - x0), ty = Fade(y - y0);
        // With period 4, x = 3.5 blends columns 3 and 0, so the last cell runs into the first.
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period), ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        float a = Hash01(xa, ya, seed), b = Hash01(xb, ya, seed), c = Hash01(xa, yb, seed), d = Hash01(xb, yb, seed);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>Smooth 3D value noise in [0, 1] (rock shapes, bark wobble).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), z0 = (int)MathF.Floor(z);
        float tx = Fade(x - x0), ty = Fade(y - y0), tz = Fade(z - z0);
        float L(int dx, int dy, int dz) => (Hash(x0 + dx, y0 + dy, z0 + dz, seed) >> 8) * (1f / (1 << 24));
        float x00 = L(0, 0, 0) + (L(1, 0, 0) - L(0, 0, 0)) * tx;
        float x10 = L(0, 1, 0) + (L(1, 1, 0) - L(0, 1, 0)) * tx;
        float x01 = L(0, 0, 1) + (L(1, 0, 1) - L(0, 0, 1)) * tx;
        float x11 = L(0, 1, 1) + (L(1, 1, 1) - L(0, 1, 1)) * tx;
        float y0v = x00 + (x10 - x00) * ty, y1v = x01 + (x11 - x01) * ty;
        return y0v + (y1v - y0v) * tz;
    }

    /// <summary>Fractal sum of octaves, normalised to [0, 1]. Period (in base-frequency units) keeps it tiling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int seed, int octaves = 4, float gain = 0.5f, int period = 0, int periodY = -1)
    {
        if (periodY < 0) periodY = period;
        float sum = 0, amp = 1, norm = 0, freq = 1;
        for (int o = 0; o < octaves; o++)
        {
            // The period grows with the frequency (4, 8, 16) so that each octave repeats over the
            // same input distance.
            sum += Value(x * freq, y * freq, seed + o * 101, (int)(period * freq), (int)(periodY * freq)) * amp;
            norm += amp; amp *= gain; freq *= 2;
        }
        // Dividing by the summed amplitudes keeps the range; octaves must be at least 1, as 0 / 0
        // gives NaN.
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public static float Fbm(float x, float y, float z, int seed, int octaves = 4, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, freq = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x * freq, y * freq, z * freq, seed + o * 101) * amp;
            norm += amp; amp *= gain; freq *= 2;
        }
        return sum / norm;
    }

    /// <summary>Ridged noise in [0, 1]: sharp creases (cracks, veins, bark furrows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ridged(float x, float y, int seed, int octaves = 3, int period = 0, int periodY = -1)
    {
        if (periodY < 0) periodY = period;
        float sum = 0, amp = 1, norm = 0, freq = 1;
        for (int o = 0; o < octaves; o++)
        {
            // Folds the noise about its middle: 0.5 becomes a crest of 1, while 0 and 1 become 0.
            // Squaring then narrows the crest.
            float v = 1f - MathF.Abs(Value(x * freq, y * freq, seed + o * 131, (int)(period * freq), (int)(periodY * freq)) * 2f - 1f);
            sum += v * v * amp;
            norm += amp; amp *= 0.5f; freq *= 2;
        }
        return sum / norm;
    }
}
