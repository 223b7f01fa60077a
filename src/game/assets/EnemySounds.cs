using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;
using static Umbrel.Game.Assets.Synth;

namespace Umbrel.Game.Assets;

/// <summary>Sounds of the enemy trail: the creeper's screech, the Umbrel's whispers, scares and the road's drone.</summary>
public static class EnemySounds
{
    /// <summary>The creeper caught in the light: bowed strings scraping upwards in a cluster, a gasp of air, a thud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CreeperScreech(int seed)
    {
        const float len = 2.4f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var rosin = Biquad.BandPass(3200, 1.5f);
        var gasp = Biquad.BandPass(1400, 0.9f);
        float[] f = { 880f, 932.3f, 987.8f, 1318.5f, 1396.9f };
        var ph = new float[f.Length];
        float thud = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // Each string slides up a few semitones and wavers as the bow digs in.
            float glide = 1f + 0.22f * (1f - Decay(t, 0.5f));
            float v = 0;
            for (int k = 0; k < f.Length; k++)
            {
                float vib = 1f + 0.012f * MathF.Sin(t * MathF.Tau * (5.3f + k * 0.7f));
                Step(ref ph[k], f[k] * glide * vib);
                v += Saw(ph[k]);
            }
            float bow = MathF.Min(1f, t / 0.04f) * Decay(t, 1.1f);
            v = v / f.Length * bow * 1.4f + rosin.Process(noise.White()) * bow * 0.5f;
            v += gasp.Process(noise.White()) * Hit(t, 0.02f, 0.25f) * 0.9f;
            Step(ref thud, 45f + 40f * Decay(t, 0.05f));
            v += Sine(thud) * Hit(t, 0.002f, 0.3f);
            s[n] = Drive(v, 2.2f);
        }
        Reverb(s, 1.8f, 0.3f);
        return Clip("creeper_screech", Edges(Normalize(s, 0.95f), 0.0005f, 0.2f));
    }

    /// <summary>Whispering all around, words that never quite come, over a low hum. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Whispers(int seed)
    {
        const float loop = 7f;
        var s = Buffer(loop + 1f);
        var noise = new NoiseSource(seed);
        var rng = new Rng(seed + 1);
        var f1 = Biquad.BandPass(700, 4f); var f2 = Biquad.BandPass(1900, 5f); var hiss = Biquad.HighPass(4000, 0.7f);
        // The first syllable starts at once (an empty one would divide by zero).
        float hum = 0, syllableEnd = -1f, syllableStart = -1f;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            if (t >= syllableEnd + rng.Range(0f, 0.002f))
            {
                // A new breathy syllable with its own vowel, now and then after a pause.
                syllableStart = t + (rng.Chance(0.25f) ? rng.Range(0.2f, 0.6f) : 0f);
                syllableEnd = syllableStart + rng.Range(0.08f, 0.28f);
                f1.SetBandPass(rng.Range(400f, 900f), 4f);
                f2.SetBandPass(rng.Range(1200f, 2600f), 5f);
            }
            float w = noise.White();
            float env = t < syllableStart ? 0f : MathF.Sin(MathF.PI * Math.Clamp((t - syllableStart) / (syllableEnd - syllableStart), 0f, 1f));
            float v = (f1.Process(w) + f2.Process(w) * 0.8f + hiss.Process(w) * 0.25f) * env * 1.6f;
            Step(ref hum, 55f + 3f * MathF.Sin(t * 0.9f));
            v += Sine(hum) * 0.12f;
            s[n] = v;
        }
        Reverb(s, 2.2f, 0.35f);
        return Clip("umbrel_whispers", Normalize(Loop(s, (int)(loop * Rate)), 0.7f));
    }

    /// <summary>Something shrieking between the trees, not near, not far: a rising howl that breaks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Shriek(int seed)
    {
        const float len = 2.6f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var throat = Biquad.BandPass(1100, 3f); var rasp = Biquad.BandPass(2600, 2f);
        float ph = 0, ph2 = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float pitch = t < 0.9f ? 300f + t / 0.9f * 900f : 1200f - (t - 0.9f) * 420f + 60f * MathF.Sin(t * 31f);
            Step(ref ph, pitch);
            Step(ref ph2, pitch * 1.49f);
            float src = Saw(ph) + 0.5f * Saw(ph2) + 0.4f * noise.White();
            float v = throat.Process(src) + rasp.Process(src) * 0.6f;
            float env = MathF.Min(1f, t / 0.15f) * MathF.Min(1f, (len - t) / 0.8f);
            s[n] = Drive(v * env * 2f, 1.6f);
        }
        Reverb(s, 3f, 0.45f);
        return Clip("shriek", Edges(Normalize(s, 0.9f)));
    }

    /// <summary>A length of iron falling somewhere in the tunnel: a clang, a rattle, a long ringing echo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip TunnelClang(int seed)
    {
        const float len = 3.5f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        float[] partials = { 211f, 583f, 1129f, 1847f, 2690f };
        var ph = new float[partials.Length];
        var hit = Biquad.BandPass(2500, 1.2f);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                Step(ref ph[k], partials[k]);
                v += Sine(ph[k]) * Decay(t, 1.2f / (1 + k * 0.6f)) / (1 + k * 0.4f);
            }
            // A second, softer bounce and the rattle as it settles.
            float bounce = t > 0.42f ? Decay(t - 0.42f, 0.3f) * 0.5f : 0f;
            v += hit.Process(noise.White()) * (Hit(t, 0.001f, 0.03f) + bounce * 0.6f + (t > 0.6f && t < 1.2f ? 0.08f : 0f));
            s[n] = v;
        }
        Reverb(s, 3.5f, 0.5f);
        return Clip("tunnel_clang", Edges(Normalize(s, 0.9f), 0.0005f, 0.3f));
    }

    /// <summary>The road's low drone: a slow beating cluster far down, with wind through it. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip RoadDrone(int seed)
    {
        const float loop = 24f;
        var s = Buffer(loop + 2f);
        var noise = new NoiseSource(seed);
        var wind = Biquad.BandPass(220, 0.8f);
        float[] f = { 41.2f, 43.65f, 61.7f, 82.4f, 87.3f };
        var ph = new float[f.Length];
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float v = 0;
            for (int k = 0; k < f.Length; k++)
            {
                Step(ref ph[k], f[k] * (1f + 0.002f * MathF.Sin(t * 0.3f + k)));
                v += Sine(ph[k]) * (0.6f + 0.4f * MathF.Sin(t / loop * MathF.Tau * (k + 1) + k * 1.7f));
            }
            v = v / f.Length + wind.Process(noise.Pink()) * (0.5f + 0.3f * MathF.Sin(t / loop * MathF.Tau * 3f));
            s[n] = v;
        }
        Reverb(s, 2.5f, 0.3f);
        return Clip("road_drone", Normalize(Loop(s, (int)(loop * Rate)), 0.6f));
    }
}
