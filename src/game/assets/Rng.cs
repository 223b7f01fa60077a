using System.Numerics;

namespace Umbrel.Game.Assets;

/// <summary>
/// A small, fast generator (SplitMix64) so every asset comes out the same for the same seed on
/// every machine and runtime; System.Random makes no such promise across versions.
/// </summary>
public struct Rng
{
    private ulong _state;

    public Rng(int seed) { _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL; }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    public bool Chance(float p) => Value() < p;

    /// <summary>Roughly normal (sum of uniforms), mean 0 and deviation 1.</summary>
    public float Gaussian() => (Value() + Value() + Value() + Value() - 2f) * 1.7320508f;

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A new generator whose stream does not overlap this one's in practice.</summary>
    public Rng Fork(int salt) => new((int)(NextULong() >> 32) ^ salt * 7919);
}
