using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;
using static Umbrel.Game.Assets.Synth;

namespace Umbrel.Game.Assets;

/// <summary>Sounds of the stairwell: steps ringing off concrete, the flashlight's switch, the scare, a failing lamp, the shaft's own air.</summary>
public static class StairwaySounds
{
    /// <summary>A hard sole on a concrete step, the stairwell answering. Variants differ in weight, scuff and pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip StairStep(int seed, int variant)
    {
        var rng = new Rng(seed);
        var s = Buffer(0.9f);
        var noise = new NoiseSource(seed);
        var click = Biquad.BandPass(rng.Range(2200, 3600), 2.5f);
        var thud = Biquad.LowPass(rng.Range(160, 260), 1.2f);
        var scuff = Biquad.BandPass(rng.Range(900, 1500), 0.9f);
        float heel = 0.004f, toe = rng.Range(0.05f, 0.08f), scuffAmount = rng.Range(0.1f, 0.5f);
        float low = 0, lowFreq = rng.Range(70f, 100f);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float w = noise.White();
            float v = click.Process(w) * (Hit(t - heel, 0.0008f, 0.006f) * 2.2f + Hit(t - toe, 0.0008f, 0.005f) * 1.2f);
            v += thud.Process(w) * Hit(t - heel, 0.002f, 0.035f) * 2.5f;
            Step(ref low, lowFreq * (1f + Decay(t, 0.02f)));
            v += Sine(low) * Hit(t - heel, 0.002f, 0.05f) * 0.5f;
            v += scuff.Process(w) * Hit(t - toe, 0.02f, 0.06f) * scuffAmount;
            s[n] = v;
        }
        Reverb(s, 2.4f, 0.32f, 0.45f);
        return Clip($"stair_step_{variant + 1}", Edges(Normalize(s, 0.8f), 0.0005f, 0.1f));
    }

    /// <summary>The flashlight's slide switch: a stiff double click, a little brighter going on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Switch(int seed, bool on)
    {
        var s = Buffer(0.18f);
        var noise = new NoiseSource(seed);
        var body = Biquad.BandPass(on ? 3400 : 2600, 4f);
        var plastic = Biquad.BandPass(on ? 1300 : 1100, 3f);
        float second = on ? 0.022f : 0.03f;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float w = noise.White();
            float env = Hit(t, 0.0005f, 0.004f) + Hit(t - second, 0.0005f, 0.006f) * 0.7f;
            s[n] = (body.Process(w) * 1.5f + plastic.Process(w)) * env;
        }
        Reverb(s, 0.6f, 0.15f);
        return Clip(on ? "flashlight_on" : "flashlight_off", Edges(Normalize(s, 0.7f), 0.0002f, 0.03f));
    }

    /// <summary>
    /// The scare: a shriek tearing upwards through clashing voices, a slam that shakes the shaft, metal
    /// ringing after it. Loud from its first sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Scare(int seed)
    {
        const float len = 3f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var f1 = Biquad.BandPass(900, 3f); var f2 = Biquad.BandPass(2100, 4f); var f3 = Biquad.BandPass(3500, 5f);
        var hiss = Biquad.HighPass(3000, 0.7f);
        float[] detune = { 1f, 1.013f, 0.987f, 1.5f, 1.51f };
        var ph = new float[detune.Length];
        float[] ring = { 1f, 2.31f, 3.87f, 5.12f, 7.4f };
        var ringPh = new float[ring.Length];
        float boom = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // The voice leaps up at once and keeps climbing, shaking.
            float pitch = 520f + 900f * (1f - Decay(t, 0.12f)) + 300f * t + 35f * MathF.Sin(t * MathF.Tau * 9f);
            float voice = 0;
            for (int k = 0; k < detune.Length; k++) { Step(ref ph[k], pitch * detune[k]); voice += Saw(ph[k]); }
            voice = voice / detune.Length + noise.White() * 0.3f;
            float vEnv = Hit(t, 0.004f, 1.1f);
            float v = (f1.Process(voice) + f2.Process(voice) * 0.9f + f3.Process(voice) * 0.5f) * vEnv * 2.2f;
            v += hiss.Process(noise.White()) * Hit(t, 0.001f, 0.2f) * 0.8f;
            Step(ref boom, 28f + 70f * Decay(t, 0.09f));
            v += Sine(boom) * Hit(t, 0.002f, 0.5f) * 1.4f + noise.Brown() * Hit(t, 0.002f, 0.25f) * 0.6f;
            float rEnv = Hit(t - 0.02f, 0.002f, 1.3f);
            for (int k = 0; k < ring.Length; k++) { Step(ref ringPh[k], 170f * ring[k]); v += Sine(ringPh[k]) * rEnv * 0.18f / (1 + k * 0.5f); }
            s[n] = Drive(v, 2.2f);
        }
        Reverb(s, 2.6f, 0.3f);
        return Clip("stairway_scare", Edges(Normalize(s, 0.98f), 0.0003f, 0.3f));
    }

    /// <summary>A caged lamp on a bad circuit: mains hum, a rattle in its choke, crackles. Loops, 2 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip LampBuzz(int seed)
    {
        const float loop = 2f;
        var s = Buffer(loop + 0.25f);
        var noise = new NoiseSource(seed);
        var buzz = Biquad.BandPass(1800, 1.5f);
        float ph = 0, crack = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            Step(ref ph, 100f);
            float hum = Sine(ph) * 0.5f + Sine(ph * 2f % 1f) * 0.3f + Sine(ph * 3f % 1f) * 0.2f;
            float rattle = buzz.Process(MathF.Sign(Sine(ph)) * 0.5f + noise.White() * 0.2f) * (0.6f + 0.4f * MathF.Sin(t * MathF.Tau * 0.5f));
            if (noise.Value() < 0.0004f) crack = noise.Range(0.5f, 1f);
            crack *= 0.99f;
            s[n] = hum * 0.4f + rattle * 0.5f + noise.White() * crack * 0.6f;
        }
        return Clip("lamp_buzz", Normalize(Loop(s, (int)(loop * Rate)), 0.6f));
    }

    /// <summary>
    /// The shaft's own air: a deep rumble from far below, a ventilation hum, water dripping somewhere in
    /// the dark and, once a loop, metal groaning as the building settles. Loops, 24 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Ambience(int seed)
    {
        const float loop = 24f;
        var s = Buffer(loop + 2f);
        var noise = new NoiseSource(seed);
        var rng = new Rng(seed + 1);
        var rumble = Biquad.LowPass(90, 0.9f);
        var groan = Biquad.BandPass(220, 6f);
        var drips = new List<(float At, float Freq, float Gain)>();
        for (float at = rng.Range(0.3f, 1f); at < loop + 1f; at += rng.Range(0.6f, 3.2f))
            drips.Add((at, rng.Range(900, 1700), rng.Range(0.15f, 0.5f)));
        float groanAt = rng.Range(9f, 14f);
        float hum = 0, hum2 = 0, dripPh = 0, groanPh = 0;
        int next = 0; (float At, float Freq, float Gain) drip = (-10, 1000, 0);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float v = rumble.Process(noise.Brown()) * 1.4f;
            Step(ref hum, 43f); Step(ref hum2, 86.3f);
            v += (Sine(hum) * 0.08f + Sine(hum2) * 0.03f) * (0.8f + 0.2f * MathF.Sin(t / loop * MathF.Tau * 3f));
            while (next < drips.Count && drips[next].At <= t) drip = drips[next++];
            float dt = t - drip.At;
            if (dt >= 0 && dt < 0.12f)
            {
                Step(ref dripPh, drip.Freq * (1f + 0.8f * Decay(dt, 0.01f)));
                v += Sine(dripPh) * Hit(dt, 0.001f, 0.025f) * drip.Gain;
            }
            float g = t - groanAt;
            if (g >= 0 && g < 3.5f)
            {
                Step(ref groanPh, 55f + 25f * MathF.Sin(g * 1.3f) + 8f * MathF.Sin(g * 11f));
                float env = MathF.Sin(g / 3.5f * MathF.PI);
                v += groan.Process(Saw(groanPh) + noise.White() * 0.4f) * env * env * 0.9f;
            }
            s[n] = v;
        }
        Reverb(s, 3.2f, 0.4f);
        return Clip("stairwell_air", Normalize(Loop(s, (int)(loop * Rate)), 0.55f));
    }

    /// <summary>
    /// The stairway's music: a low bowed note that keeps stepping down a semitone and never lands, a
    /// cold bell far below, breath-like air over a sub drone. Loops, 40 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Music(int seed)
    {
        const float loop = 40f, phrase = 10f;
        var s = Buffer(loop + 2.5f);
        var noise = new NoiseSource(seed);
        var bow = Biquad.LowPass(600, 1.4f); var air = Biquad.BandPass(1400, 1.2f);
        // D, C sharp, C, B: one note a phrase, then back up to the start of the loop.
        float[] notes = { 73.42f, 69.3f, 65.41f, 61.74f };
        float[] bell = { 1f, 2.4f, 3.93f, 5.6f };
        var bellPh = new float[bell.Length];
        float p1 = 0, p2 = 0, p3 = 0, sub = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            int i = (int)(t / phrase) % notes.Length;
            float within = t % phrase;
            float f = notes[i];
            // Each bowed note swells in and sinks away before the next.
            float env = MathF.Pow(MathF.Sin(MathF.Min(within / phrase, 1f) * MathF.PI), 1.5f);
            Step(ref p1, f); Step(ref p2, f * 1.003f); Step(ref p3, f * 2.001f);
            if ((n & 31) == 0) bow.SetLowPass(350 + 500 * env, 1.6f);
            float v = bow.Process(Saw(p1) + Saw(p2) * 0.8f + Saw(p3) * 0.25f) * env * 0.5f;
            Step(ref sub, 36.71f);
            v += Sine(sub) * 0.22f;
            float bt = within - 6.5f;
            if (bt >= 0)
                for (int k = 0; k < bell.Length; k++) { Step(ref bellPh[k], 233f * bell[k]); v += Sine(bellPh[k]) * Decay(bt, 2.2f / (1 + k)) * 0.07f / (1 + k); }
            v += air.Process(noise.White()) * 0.05f * (0.5f + 0.5f * MathF.Sin(t / loop * MathF.Tau * 5f));
            s[n] = v;
        }
        Reverb(s, 3.6f, 0.5f);
        return Clip("stairway_music", Normalize(Loop(s, (int)(loop * Rate)), 0.8f));
    }
}
