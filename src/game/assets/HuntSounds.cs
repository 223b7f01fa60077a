/*
 * Renders the hunt's effects and its forest background into audio clips. Each method shapes
 * oscillators and noise with filters and envelopes, sample by sample, then normalises the buffer
 * and names the clip. One-shot sounds pass through Edges at the end, while the ambience is
 * rendered past its loop length and folded by Loop. All generators and filters are local, so the
 * methods can be called in any order.
 */
using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;
using static Umbrel.Game.Assets.Synth;

namespace Umbrel.Game.Assets;

/// <summary>The page hunt's sound effects and the forest's ambience, synthesised from seeds.</summary>
public static class HuntSounds
{
    /// <summary>The stalker's sting: a sudden harsh clash of high notes over a boom, falling and ringing out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Sting(int seed)
    {
        var s = Buffer(2.8f);
        var noise = new NoiseSource(seed);
        var hiss = Biquad.HighPass(2500, 0.7f);
        // Three pairs a semitone apart, 311.1 with 329.6 for instance, and a lone top note make
        // the clash.
        float[] f = { 311.1f, 329.6f, 466.2f, 493.9f, 698.5f, 740f, 1046.5f };
        var ph = new float[f.Length];
        float boom = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // Glides from 1 down towards 0.82, so all the notes sink together by up to 18 percent.
            float fall = 1f - 0.18f * (1f - Decay(t, 0.8f));
            float v = 0;
            for (int k = 0; k < f.Length; k++) { Step(ref ph[k], f[k] * fall * (1 + 0.003f * k)); v += Saw(ph[k]); }
            // Dividing by the number of notes keeps the level steady if notes are added or
            // removed.
            v = v / f.Length * Hit(t, 0.003f, 0.55f) * 1.6f;
            v += hiss.Process(noise.White()) * Hit(t, 0.001f, 0.12f) * 1.2f;
            Step(ref boom, (30f + 50f * Decay(t, 0.08f)));
            v += Sine(boom) * Hit(t, 0.002f, 0.6f) * 1.1f;
            // Drive acts on the whole mix, so the boom and the notes distort each other.
            s[n] = Drive(v, 2.5f);
        }
        Reverb(s, 2f, 0.3f);
        return Clip("stinger", Edges(Normalize(s, 0.97f), 0.0005f, 0.2f));
    }

    /// <summary>A scream: a raw voice pushed up in pitch, shaking, through "ah" formants.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Scream(int seed)
    {
        const float len = 2.4f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var f1 = Biquad.BandPass(850, 5f); var f2 = Biquad.BandPass(1250, 6f); var f3 = Biquad.BandPass(2900, 7f);
        var breath = Biquad.BandPass(1800, 1.2f);
        float ph = 0, jitter = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // Held for 128 samples, so it shakes the pitch in small steps and does not turn into
            // hiss.
            if ((n & 127) == 0) jitter = noise.Range(-1f, 1f);
            // Up from a gasp to a peak, held there shaking, then cracking lower as breath runs out.
            float pitch = t < 0.25f ? 380 + t / 0.25f * 520 : t < 1.7f ? 900 + 40 * MathF.Sin(t * 7f * MathF.Tau) + 25 * jitter : 900 - (t - 1.7f) * 500;
            // Phase is accumulated, so the wave does not break where the pitch formula changes.
            // The rise reaches 380 + 520 = 900 Hz at 0.25 s, and the final fall ends near 900 -
            // 0.7 * 500 = 550 Hz.
            Step(ref ph, pitch);
            float src = Saw(ph) + 0.3f * noise.White();
            float v = f1.Process(src) * 1.0f + f2.Process(src) * 0.8f + f3.Process(src) * 0.45f;
            v += breath.Process(noise.White()) * 0.35f;
            // Full level from 0.06 s, then a straight fade over the last 0.6 s that reaches zero
            // at len.
            float env = MathF.Min(1f, t / 0.06f) * (t > len - 0.6f ? (len - t) / 0.6f : 1f);
            // The envelope is applied before Drive, so loud parts are rougher than the fade.
            s[n] = Drive(v * env * 2.5f, 1.8f);
        }
        Reverb(s, 1.2f, 0.2f);
        return Clip("scream", Edges(Normalize(s, 0.95f)));
    }

    /// <summary>Paper snatched up: crackling bursts of bright noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip PageRustle(int seed)
    {
        var s = Buffer(0.75f);
        var noise = new NoiseSource(seed);
        var band = Biquad.BandPass(3500, 1.2f); var body = Biquad.BandPass(900, 1.5f);
        float grain = 0, grainLen = 0.01f, grainGain = 0, t0 = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // Starts a new grain of 4 to 30 ms once the last has run out. The test precedes the
            // sine below, which keeps its angle within half a turn and the grain from going
            // negative. With grainGain at zero, the first 10 ms are silent.
            if (t - t0 > grainLen) { t0 = t; grainLen = noise.Range(0.004f, 0.03f); grainGain = noise.Range(0.1f, 1f); }
            grain = MathF.Sin((t - t0) / grainLen * MathF.PI) * grainGain;
            float w = noise.White();
            // Two bursts, the second at 0.3 s and 0.6 of the strength.
            float env = Hit(t, 0.02f, 0.18f) + Hit(t - 0.3f, 0.02f, 0.12f) * 0.6f;
            s[n] = (band.Process(w) * 1.4f + body.Process(w) * 0.4f) * grain * env;
        }
        return Clip("page_rustle", Edges(Normalize(s, 0.85f)));
    }

    /// <summary>A step on leaves and dirt: a soft thud and a crunch. Variants differ in weight and crackle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Footstep(int seed, int variant)
    {
        // Weight, timing and crackle all come from the seed; variant only numbers the clip's name,
        // from 1. Distinct steps therefore need distinct seeds.
        var rng = new Rng(seed);
        var s = Buffer(0.38f);
        var noise = new NoiseSource(seed);
        var thud = Biquad.LowPass(rng.Range(140, 220), 1.1f);
        var crunch = Biquad.BandPass(rng.Range(1800, 3200), 1.3f);
        // Heel and toe land 50 to 100 ms apart, each with its own thud and crunch.
        float heel = rng.Range(0.0f, 0.01f), toe = rng.Range(0.06f, 0.1f);
        float crackle = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float w = noise.White();
            float v = thud.Process(w) * (Hit(t - heel, 0.004f, 0.04f) + Hit(t - toe, 0.004f, 0.03f) * 0.6f) * 3f;
            // About 3 samples in 100 start a new crackle, which then halves in roughly 23 samples.
            if (noise.Value() < 0.03f) crackle = noise.Range(0.4f, 1f);
            crackle *= 0.97f;
            v += crunch.Process(w) * crackle * (Hit(t - heel - 0.01f, 0.01f, 0.08f) + Hit(t - toe, 0.01f, 0.07f)) * 1.5f;
            s[n] = v;
        }
        return Clip($"footstep_leaves_{variant + 1}", Edges(Normalize(s, 0.8f), 0.001f, 0.05f));
    }

    /// <summary>Night in the forest: wind moving in gusts, two crickets, an owl far off. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip ForestAmbience(int seed)
    {
        const float loop = 30f, tail = 2f;
        var s = Buffer(loop + tail);
        var noise = new NoiseSource(seed);
        var rng = new Rng(seed + 1);
        var wind = Biquad.BandPass(400, 0.7f); var leaves = Biquad.BandPass(2500, 0.9f);
        float c1 = 0, c2 = 0, owl = 0;
        // The ranges keep the two 1.6 s calls apart and end the later one by 23.6 s, inside the
        // loop. They can therefore share one oscillator.
        var owlTimes = new[] { rng.Range(4f, 8f), rng.Range(17f, 22f) };
        float gustPhase = rng.Range(0, MathF.Tau);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // Two and five whole cycles per loop, so the gusts meet at the seam. The value stays
            // between 0.1 and 1.
            float gust = 0.55f + 0.3f * MathF.Sin(t / loop * MathF.Tau * 2 + gustPhase) + 0.15f * MathF.Sin(t / loop * MathF.Tau * 5);
            if ((n & 63) == 0) wind.SetBandPass(250 + gust * 350, 0.8f);
            // Leaves follow the square of the gust, so they fade faster than the wind in a lull:
            // at 0.5 they keep a quarter of their level.
            float v = wind.Process(noise.Pink()) * gust * 0.9f + leaves.Process(noise.White()) * gust * gust * 0.05f;
            // Crickets: bursts of three pulses on a high carrier, each at its own pace.
            float tc1 = t % 0.9f, tc2 = (t + 0.37f) % 1.27f;
            Step(ref c1, 4400f); Step(ref c2, 3900f);
            // A half wave lasts 0.04 s and negative ones are cut to zero, so the first cricket
            // sounds from 0 to 0.04 s and from 0.08 to 0.12 s of each 0.9 s.
            float pulse1 = tc1 < 0.12f ? MathF.Max(0, MathF.Sin(tc1 / 0.04f * MathF.PI)) : 0;
            float pulse2 = tc2 < 0.16f ? MathF.Max(0, MathF.Sin(tc2 / 0.04f * MathF.PI)) : 0;
            v += Sine(c1) * pulse1 * 0.05f + Sine(c2) * pulse2 * 0.035f;
            foreach (float at in owlTimes)
            {
                float to = t - at;
                if (to < 0 || to > 1.6f) continue;
                float hoot = Hit(to, 0.05f, 0.18f) + Hit(to - 0.55f, 0.05f, 0.12f) * 0.6f + Hit(to - 0.8f, 0.05f, 0.3f) * 0.8f;
                // Sinks from 390 to 342 Hz over the call, and the phase moves only while a call is
                // sounding.
                Step(ref owl, (390f - to * 30f));
                v += Sine(owl) * hoot * 0.12f;
            }
            s[n] = v;
        }
        Reverb(s, 3f, 0.3f);
        // Folding after the reverb carries the ringing past 30 s back to the start.
        return Clip("forest_night", Normalize(Loop(s, (int)(loop * Rate)), 0.6f));
    }

    /// <summary>Frightened breathing: a shaky breath in, a pause, a long uneven breath out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Breath(int seed, int variant)
    {
        var rng = new Rng(seed);
        // Drawn before the buffer is made because they set its length, from 2.5 to 3.5 s with the
        // 0.3 s of rest at the end.
        float inLen = rng.Range(0.9f, 1.3f), gap = rng.Range(0.1f, 0.3f), outLen = rng.Range(1.2f, 1.6f);
        var s = Buffer(inLen + gap + outLen + 0.3f);
        var noise = new NoiseSource(seed);
        var inhale = Biquad.BandPass(1500, 1.4f); var exhale = Biquad.BandPass(750, 1.1f); var throat = Biquad.LowPass(300, 0.8f);
        float voice = 0, shake = rng.Range(6f, 10f);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float w = noise.White();
            float tremble = 0.75f + 0.25f * MathF.Sin(t * shake * MathF.Tau);
            // The ramp from 0.6 to 1 leans the half sine, so the breath in peaks past its middle.
            float ein = t < inLen ? MathF.Sin(t / inLen * MathF.PI) * (0.6f + 0.4f * t / inLen) : 0;
            float to = t - inLen - gap;
            // The range check also keeps the sine from going negative, which Pow with a fractional
            // exponent would turn into NaN. The power of 0.7 broadens the swell.
            float eout = to >= 0 && to < outLen ? MathF.Pow(MathF.Sin(to / outLen * MathF.PI), 0.7f) : 0;
            Step(ref voice, 118f);
            float v = inhale.Process(w) * ein * tremble * 1.4f + exhale.Process(w) * eout * tremble;
            // A faint 118 Hz voice, heard only on the breath out because it shares that envelope.
            v += throat.Process(Saw(voice)) * eout * 0.04f;
            s[n] = v;
        }
        return Clip($"breath_{variant + 1}", Edges(Normalize(s, 0.7f)));
    }
}
