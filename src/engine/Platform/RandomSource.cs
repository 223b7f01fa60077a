using System.Numerics;

namespace Umbrel.Engine.Platform;

/// <summary>Seedable random numbers with the draws the game uses.</summary>
public sealed class RandomSource
{
    private Random _rng;

    public RandomSource(int seed) { _rng = new Random(seed); Seed = seed; }
    public RandomSource() : this(Environment.TickCount) { }

    public int Seed { get; private set; }

    public void Reseed(int seed) { _rng = new Random(seed); Seed = seed; }

    /// <summary>Uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps so both ends can come up.
        float t = _rng.Next(0, 1 << 24) / (float)((1 << 24) - 1);
        return min + (max - min) * t;
    }

    /// <summary>Uniform integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float sq = v.LengthSquared();
                if (sq > 1e-6f) return v / MathF.Sqrt(sq);
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
