using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;
using static Umbrel.Game.Assets.Synth;

namespace Umbrel.Game.Assets;

/// <summary>Sounds of the haunted house and of the ending: creaks and slams, a music box, static, a siren, spiders, and what falls on its floors.</summary>
public static class HouseSounds
{
    /// <summary>A door swinging on dry hinges: stick-slip groans rising and falling through the wood.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip DoorCreak(int seed)
    {
        const float len = 2.2f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var body1 = Biquad.BandPass(420, 6f); var body2 = Biquad.BandPass(980, 8f); var body3 = Biquad.BandPass(1750, 9f);
        float next = 0, pulse = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // The hinge catches and lets go at a rate that wanders as the door moves.
            float rate = 35f + 70f * MathF.Sin(t / len * MathF.PI) + 25f * MathF.Sin(t * 3.1f);
            if (t >= next) { pulse = noise.Range(0.6f, 1f); next = t + 1f / (rate * noise.Range(0.85f, 1.15f)); }
            float x = pulse; pulse *= 0.6f;
            float v = body1.Process(x) + body2.Process(x) * 0.7f + body3.Process(x) * 0.35f;
            float env = MathF.Min(1f, t / 0.08f) * MathF.Min(1f, (len - t) / 0.3f) * (0.6f + 0.4f * MathF.Sin(t * 2.3f + 1f));
            s[n] = v * env;
        }
        Reverb(s, 1.2f, 0.2f);
        return Clip("door_creak", Edges(Normalize(s, 0.85f)));
    }

    /// <summary>
    /// A heavy door swinging into its frame: the latch's snap, the low boom of the leaf and the wall, the
    /// frame rattling, and the hall ringing after it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip DoorSlam(int seed)
    {
        const float len = 1.6f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var latch = Biquad.BandPass(2600, 4f); var wood = Biquad.BandPass(340, 2.5f); var rattle = Biquad.BandPass(1400, 6f);
        float p1 = 0, p2 = 0, p3 = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // The leaf and the wall behind it: three low modes, falling a little in pitch as they die.
            Step(ref p1, 78f * (1f + 0.25f * Decay(t, 0.05f)));
            Step(ref p2, 131f * (1f + 0.2f * Decay(t, 0.04f)));
            Step(ref p3, 207f);
            float boom = (Sine(p1) * 1f + Sine(p2) * 0.6f + Sine(p3) * 0.3f) * Hit(t, 0.003f, 0.22f);
            float thud = wood.Process(noise.White()) * Hit(t, 0.001f, 0.06f) * 2.2f;
            float snap = latch.Process(noise.White()) * (Hit(t, 0.0005f, 0.012f) + 0.6f * Hit(t - 0.045f, 0.0005f, 0.01f)) * 3f;
            // The frame buzzes in a few loose bursts after the blow.
            float buzz = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 23f);
            float frame = rattle.Process(noise.White()) * Hit(t - 0.02f, 0.01f, 0.15f) * buzz * buzz * 0.9f;
            s[n] = Drive(boom + thud + snap + frame, 1.6f);
        }
        Reverb(s, 1.6f, 0.3f);
        return Clip("door_slam", Edges(Normalize(s, 0.95f), 0.0005f, 0.1f));
    }

    /// <summary>A wooden crate or chair knocking on boards: a hollow knock with a short ring of the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip WoodKnock(int seed)
    {
        const float len = 0.45f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var b1 = Biquad.BandPass(240, 7f); var b2 = Biquad.BandPass(530, 9f); var b3 = Biquad.BandPass(1150, 8f);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float x = noise.White() * Hit(t, 0.0008f, 0.012f);
            float v = b1.Process(x) * 2.2f + b2.Process(x) * 1.3f + b3.Process(x) * 0.6f;
            v += noise.White() * Hit(t, 0.0003f, 0.004f) * 0.3f;
            s[n] = v;
        }
        Reverb(s, 0.8f, 0.18f);
        return Clip("wood_knock", Edges(Normalize(s, 0.9f), 0.0003f, 0.05f));
    }

    /// <summary>A metal-hooped barrel landing: a dull drum thud and the hoops ringing out of tune.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip BarrelThud(int seed)
    {
        const float len = 0.9f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var body = Biquad.BandPass(120, 3f);
        float[] hoops = { 412f, 731f, 1093f, 1610f };
        var ph = new float[hoops.Length];
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float v = body.Process(noise.White()) * Hit(t, 0.002f, 0.09f) * 4f;
            for (int k = 0; k < hoops.Length; k++) { Step(ref ph[k], hoops[k]); v += Sine(ph[k]) * Hit(t, 0.001f, 0.25f / (k + 1)) * 0.22f; }
            s[n] = v;
        }
        Reverb(s, 1f, 0.2f);
        return Clip("barrel_thud", Edges(Normalize(s, 0.9f), 0.0005f, 0.08f));
    }

    /// <summary>A glass bottle striking the floor: a bright clink and a short rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip GlassClink(int seed)
    {
        const float len = 0.5f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        float[] partials = { 2350f, 3870f, 5510f, 6900f };
        var ph = new float[partials.Length];
        var tick = Biquad.HighPass(3000, 0.7f);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float v = tick.Process(noise.White()) * Hit(t, 0.0002f, 0.003f) * 0.8f;
            for (int k = 0; k < partials.Length; k++) { Step(ref ph[k], partials[k]); v += Sine(ph[k]) * Hit(t, 0.0003f, 0.09f / (1 + k * 0.6f)) * 0.3f; }
            // A second, weaker bounce.
            float t2 = t - 0.11f;
            for (int k = 0; k < 2; k++) v += MathF.Sin(MathF.Tau * partials[k] * 1.01f * t2) * Hit(t2, 0.0003f, 0.04f) * 0.15f;
            s[n] = v;
        }
        Reverb(s, 0.7f, 0.15f);
        return Clip("glass_clink", Edges(Normalize(s, 0.85f), 0.0002f, 0.05f));
    }

    /// <summary>A worn music box playing a slow minor tune, a little out of tune and dragging. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip MusicBoxMelody(int seed)
    {
        // A minor, in semitones above A4; -100 is a rest. Two phrases, the second falling.
        int[] tune = { 0, 3, 7, 12, 10, 7, 8, 7, 3, 5, 2, -100, 0, 3, 7, 10, 8, 7, 5, 3, 2, -1, 0, -100 };
        const float noteLen = 0.5f;
        float loop = tune.Length * noteLen;
        var s = Buffer(loop + 2f);
        var rng = new Rng(seed);
        var detune = new float[tune.Length];
        for (int i = 0; i < tune.Length; i++) detune[i] = rng.Range(-0.012f, 0.004f);
        var wobble = Biquad.LowPass(6000, 0.7f);
        for (int i = 0; i < tune.Length + 4; i++)
        {
            int note = tune[i % tune.Length];
            if (note == -100) continue;
            float f = 440f * MathF.Pow(2f, note / 12f) * (1f + detune[i % tune.Length]);
            // The spring is running down: later notes come a touch late.
            int start = (int)((i * noteLen + MathF.Sin(i * 0.7f) * 0.02f + (i % 4 == 3 ? 0.03f : 0)) * Rate);
            for (int k = 0; k < (int)(2.2f * Rate) && start + k < s.Length; k++)
            {
                float t = k * Dt;
                float tine = MathF.Sin(MathF.Tau * f * t) * Decay(t, 0.7f)
                    + MathF.Sin(MathF.Tau * f * 2.01f * t) * 0.25f * Decay(t, 0.25f)
                    + MathF.Sin(MathF.Tau * f * 5.4f * t) * 0.12f * Decay(t, 0.05f);
                s[start + k] += tine * MathF.Min(1f, t / 0.002f) * 0.5f;
            }
        }
        for (int n = 0; n < s.Length; n++) s[n] = wobble.Process(s[n] * (1f + 0.04f * MathF.Sin(n * Dt * MathF.Tau * 0.8f)));
        Reverb(s, 1.5f, 0.3f);
        return Clip("music_box", Normalize(Loop(s, (int)(loop * Rate)), 0.8f));
    }

    /// <summary>A television tuned to nothing: hiss, crackle and a mains hum. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip TvStatic(int seed)
    {
        const float loop = 8f;
        var s = Buffer(loop + 0.5f);
        var noise = new NoiseSource(seed);
        var hiss = Biquad.HighPass(900, 0.7f); var tone = Biquad.LowPass(7000, 0.7f);
        float hum = 0, crack = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float v = tone.Process(hiss.Process(noise.White())) * (0.8f + 0.2f * MathF.Sin(t * MathF.Tau * 0.5f));
            if (noise.Value() < 0.0015f) crack = noise.Range(0.5f, 1.2f);
            crack *= 0.985f;
            v += noise.White() * crack;
            Step(ref hum, 50f);
            v += (Sine(hum) * 0.6f + Sine(hum * 3f % 1f) * 0.25f) * 0.08f;
            s[n] = v;
        }
        return Clip("tv_static", Normalize(Loop(s, (int)(loop * Rate)), 0.7f));
    }

    /// <summary>An ambulance coming closer: a wailing two-tone siren, muffled at first, then loud. About 12 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Siren(int seed)
    {
        const float len = 12f;
        var s = Buffer(len);
        var lp = Biquad.LowPass(800, 0.7f);
        var noise = new NoiseSource(seed);
        float ph = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // Wail: up and down over four seconds.
            float sweep = 0.5f - 0.5f * MathF.Cos(t / 4f * MathF.Tau);
            Step(ref ph, 650f + 650f * sweep);
            float tone = Saw(ph) * 0.6f + MathF.Sin(ph * MathF.Tau) * 0.6f;
            float near = Math.Clamp(t / (len * 0.75f), 0f, 1f);
            if ((n & 63) == 0) lp.SetLowPass(700 + 3800 * near * near, 0.8f);
            float v = lp.Process(tone) * (0.25f + 0.75f * near) + noise.Brown() * 0.05f;
            s[n] = v * MathF.Min(1f, (len - t) / 0.5f);
        }
        Reverb(s, 2.5f, 0.35f);
        return Clip("siren", Edges(Normalize(s, 0.9f)));
    }

    /// <summary>Many small legs on wood: dense dry ticks in waves. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip SpiderSkitter(int seed)
    {
        const float loop = 3f;
        var s = Buffer(loop + 0.3f);
        var noise = new NoiseSource(seed);
        var click = Biquad.BandPass(4200, 3f); var body = Biquad.BandPass(1600, 4f);
        float tick = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float rate = 60f + 80f * (0.5f + 0.5f * MathF.Sin(t / loop * MathF.Tau * 3f));
            if (noise.Value() < rate * Dt) tick = noise.Range(0.3f, 1f);
            float x = noise.White() * tick;
            tick *= 0.8f;
            s[n] = click.Process(x) * 1.5f + body.Process(x) * 0.5f;
        }
        return Clip("spider_skitter", Normalize(Loop(s, (int)(loop * Rate)), 0.75f));
    }

    /// <summary>For the credits: a slow sad pad in D minor, wind far away, a bell now and then. Loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip CreditsAmbience(int seed)
    {
        const float loop = 32f;
        var s = Buffer(loop + 2f);
        var noise = new NoiseSource(seed);
        var wind = Biquad.BandPass(300, 0.8f);
        // D minor, then B flat, then G minor, then A: eight seconds each.
        float[][] chords = { new[] { 146.83f, 174.61f, 220f }, new[] { 116.54f, 146.83f, 174.61f }, new[] { 98f, 116.54f, 146.83f }, new[] { 110f, 138.59f, 164.81f } };
        var ph = new float[6];
        var pad = Biquad.LowPass(900, 0.7f);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            int ci = (int)(t / 8f) % 4, cn = (ci + 1) % 4;
            float within = t % 8f, blend = Math.Clamp((within - 6.5f) / 1.5f, 0f, 1f);
            float v = 0;
            for (int k = 0; k < 3; k++)
            {
                float f = chords[ci][k] + (chords[cn][k] - chords[ci][k]) * blend;
                Step(ref ph[k], f); Step(ref ph[k + 3], f * 1.004f);
                v += Saw(ph[k]) + Saw(ph[k + 3]);
            }
            v = pad.Process(v * 0.12f) * (0.7f + 0.3f * MathF.Sin(t / loop * MathF.Tau * 4f));
            v += wind.Process(noise.Pink()) * 0.25f;
            float bt = t % 8f - 3f;
            if (bt >= 0) v += MathF.Sin(MathF.Tau * 587.33f * bt) * Decay(bt, 1.6f) * 0.12f + MathF.Sin(MathF.Tau * 587.33f * 2.76f * bt) * Decay(bt, 0.4f) * 0.04f;
            s[n] = v;
        }
        Reverb(s, 3.5f, 0.45f);
        return Clip("credits_ambience", Normalize(Loop(s, (int)(loop * Rate)), 0.7f));
    }

    /// <summary>A baby crying in another room: rising wails with a catch in the breath, muffled by the walls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip BabyCry(int seed)
    {
        const float len = 6f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var wall = Biquad.LowPass(1800f);
        float phase = 0, phase2 = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float cry = t % 1.5f; // a wail, then a sob of breath
            float pitch = 420f + 160f * MathF.Sin(MathF.Min(cry, 1.1f) / 1.1f * MathF.PI) + 12f * MathF.Sin(t * 38f);
            Step(ref phase, pitch);
            Step(ref phase2, pitch * 2.01f);
            float voice = Drive(Saw(phase) * 0.6f + Sine(phase2) * 0.4f, 1.6f);
            float env = cry < 1.1f ? MathF.Min(1f, cry / 0.08f) * MathF.Min(1f, (1.1f - cry) / 0.15f) : 0f;
            float breath = cry >= 1.15f && cry < 1.4f ? noise.Range(-1f, 1f) * 0.12f : 0f;
            s[n] = wall.Process(voice * env + breath);
        }
        Reverb(s, 0.8f, 0.3f);
        return Clip("baby_cry", Edges(Normalize(s, 0.7f)));
    }

    /// <summary>A slow heavy heartbeat, the pair of thumps felt more than heard; loops, 4 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Heartbeat(int seed)
    {
        const float len = 4f, beat = 1f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var low = Biquad.LowPass(140f);
        float phase = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt, b = t % beat;
            Step(ref phase, 48f + 20f * Decay(b, 0.05f));
            float thump = Hit(b, 0.01f, 0.09f) + 0.7f * Hit(b - 0.28f, 0.01f, 0.1f);
            s[n] = low.Process(Sine(phase) * thump + noise.Range(-1f, 1f) * 0.02f * thump);
        }
        return Clip("heartbeat", Edges(Normalize(s, 0.9f)));
    }

    /// <summary>Voices played backwards: swelling hisses and murmurs that end in a gasp, in a ringing room; loops, 8 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip ReversedVoices(int seed)
    {
        const float len = 8f;
        var s = Buffer(len);
        var noise = new NoiseSource(seed);
        var f1 = Biquad.BandPass(600f, 4f); var f2 = Biquad.BandPass(1400f, 5f);
        float phase = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt, w = t % 2f;
            // A word run backwards grows out of nothing and stops dead.
            float env = MathF.Pow(w / 2f, 3f) * (w < 1.95f ? 1f : 0f);
            Step(ref phase, 110f + 30f * MathF.Sin(t * 1.7f));
            float x = noise.Range(-1f, 1f) * 0.6f + Saw(phase) * 0.4f;
            s[n] = (f1.Process(x) + f2.Process(x) * 0.6f) * env;
        }
        Reverb(s, 2f, 0.45f);
        return Clip("reversed_voices", Edges(Normalize(s, 0.8f)));
    }
}
