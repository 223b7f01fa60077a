using Umbrel.Engine;

namespace Umbrel.Game.Player;

/// <summary>
/// A footstep on forest floor, made from a seed: a dull heel thump and a toe roll, each with a
/// crunch of dry leaves and a few twig snaps over it.
/// </summary>
public static class FootstepSound
{
    public const int SampleRate = 22050;
    public const float Seconds = 0.34f;

    public static AudioClip Create(int seed = 7)
    {
        var rng = new System.Random(seed);
        var samples = new float[(int)(Seconds * SampleRate)];
        Impact(samples, rng, start: 0f, weight: 1f);
        Impact(samples, rng, start: 0.075f, weight: 0.6f);
        Normalize(samples, 0.8f);
        return new AudioClip("footstep", samples, SampleRate);
    }

    private static void Impact(float[] s, System.Random rng, float start, float weight)
    {
        int from = (int)(start * SampleRate);
        float thumpHz = 62f + (float)rng.NextDouble() * 18f;
        float low = 0f, band = 0f;
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.004f);
            float thump = MathF.Sin(2f * MathF.PI * thumpHz * t * (1f - 0.5f * t)) * MathF.Exp(-t * 32f);
            // leaves: white noise through a crude band-pass, fading a little slower than the thump
            float white = (float)rng.NextDouble() * 2f - 1f;
            low += (white - low) * 0.35f;
            band += ((white - low) - band) * 0.5f;
            float crunch = band * MathF.Exp(-t * 20f) * (0.6f + 0.4f * MathF.Sin(t * 173f));
            s[i] += weight * attack * (0.9f * thump + 0.55f * crunch);
        }
        // twig snaps: short clicks scattered over the first tenth of a second
        int snaps = 2 + rng.Next(3);
        for (int k = 0; k < snaps; k++)
        {
            int at = from + (int)((0.01f + (float)rng.NextDouble() * 0.09f) * SampleRate);
            float amp = weight * (0.25f + (float)rng.NextDouble() * 0.3f);
            for (int j = 0; j < 90 && at + j < s.Length; j++)
                s[at + j] += amp * ((float)rng.NextDouble() * 2f - 1f) * MathF.Exp(-j / 14f);
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
