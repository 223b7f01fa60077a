using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;
using static Umbrel.Game.Assets.Synth;

namespace Umbrel.Game.Assets;

/// <summary>The scares' shrieks and the click of a light switch, synthesised from seeds.</summary>
public static class ScareSounds
{
    /// <summary>
    /// Something not human shrieking: three voices a tritone apart tearing upwards, shaking, through a
    /// thin "ee", roughened by a low buzz, with a hiss at the start. Fades out over its last third.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Shriek(int seed, float seconds, string name)
    {
        var s = Buffer(seconds);
        var noise = new NoiseSource(seed);
        var rng = new Rng(seed);
        var f1 = Biquad.BandPass(420, 4f); var f2 = Biquad.BandPass(2300, 6f); var f3 = Biquad.BandPass(3300, 7f);
        var hiss = Biquad.HighPass(3000, 0.7f);
        float[] ratio = { 1f, 1.414f, 2.03f };
        var ph = new float[ratio.Length];
        float buzz = 0, wobble = 0;
        float start = rng.Range(520f, 640f), peak = rng.Range(1150f, 1350f), rise = seconds * 0.22f;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            if ((n & 63) == 0) wobble = noise.Range(-1f, 1f);
            float glide = t < rise ? start + (peak - start) * Smooth01(t / rise) : peak * (1f - 0.12f * (t - rise) / seconds);
            float pitch = glide * (1f + 0.035f * MathF.Sin(t * 11f * MathF.Tau) + 0.01f * wobble);
            float v = 0;
            for (int k = 0; k < ratio.Length; k++) { Step(ref ph[k], pitch * ratio[k]); v += Saw(ph[k]) / (k + 1); }
            Step(ref buzz, 41f);
            v *= 0.75f + 0.25f * Sine(buzz);
            v += 0.25f * noise.White();
            float voiced = f1.Process(v) * 0.7f + f2.Process(v) * 1.1f + f3.Process(v) * 0.6f;
            voiced += hiss.Process(noise.White()) * Hit(t, 0.002f, 0.07f) * 0.9f;
            float env = MathF.Min(1f, t / 0.012f) * (t > seconds * 0.66f ? (seconds - t) / (seconds * 0.34f) : 1f);
            s[n] = Drive(voiced * env * 3f, 2.2f);
        }
        Reverb(s, 1f, 0.22f);
        return Clip(name, Edges(Normalize(s, 0.95f), 0.001f, 0.03f));
    }

    /// <summary>An old wall switch snapping over: a hard tick, a short metal ring, the lever settling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip SwitchClick(int seed)
    {
        var s = Buffer(0.12f);
        var noise = new NoiseSource(seed);
        var snap = Biquad.HighPass(1800, 0.8f);
        var body = Biquad.BandPass(900, 3f);
        float ring1 = 0, ring2 = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float w = noise.White();
            float v = snap.Process(w) * (Hit(t, 0.0002f, 0.0018f) + 0.45f * Hit(t - 0.032f, 0.0002f, 0.0012f));
            v += body.Process(w) * Hit(t, 0.0005f, 0.01f) * 1.5f;
            Step(ref ring1, 2450f); Step(ref ring2, 5230f);
            v += Sine(ring1) * Hit(t, 0.0002f, 0.012f) * 0.35f + Sine(ring2) * Hit(t, 0.0002f, 0.004f) * 0.2f;
            s[n] = v;
        }
        return Clip("switch_click", Edges(Normalize(s, 0.8f), 0.0002f, 0.02f));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smooth01(float t) => t * t * (3f - 2f * t);
}
