using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;

namespace Umbrel.Game.Assets;

/// <summary>Building blocks for the synthesised sounds: filters, noise, envelopes, reverb, looping.</summary>
public static class Synth
{
    public const int Rate = 22050;
    public const float Dt = 1f / Rate;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Advances an oscillator phase (in cycles) and keeps it in 0..1, so long notes stay precise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Step(ref float phase, float freq)
    {
        phase += freq * Dt;
        if (phase >= 1f) phase -= MathF.Floor(phase);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    /// <summary>Exponential decay from 1 with the given time constant.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Decay(float t, float tau) => t < 0 ? 0 : MathF.Exp(-t / tau);

    /// <summary>Attack-decay envelope: linear rise over attack, then exponential fall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hit(float t, float attack, float tau) => t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Soft clipping that keeps loud peaks rough but bounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Drive(float x, float amount) => MathF.Tanh(x * amount) / MathF.Tanh(amount);

    /// <summary>A biquad filter (RBJ cookbook): low-pass, high-pass or band-pass.</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad LowPass(float freq, float q = 0.707f) { var f = new Biquad(); f.SetLowPass(freq, q); return f; }
        public static Biquad HighPass(float freq, float q = 0.707f) { var f = new Biquad(); f.SetHighPass(freq, q); return f; }
        public static Biquad BandPass(float freq, float q) { var f = new Biquad(); f.SetBandPass(freq, q); return f; }

        public void SetLowPass(float freq, float q)
        {
            Coefs(freq, q, out float cos, out float alpha);
            float a0 = 1 + alpha;
            _b0 = (1 - cos) / 2 / a0; _b1 = (1 - cos) / a0; _b2 = _b0; _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
        }

        public void SetHighPass(float freq, float q)
        {
            Coefs(freq, q, out float cos, out float alpha);
            float a0 = 1 + alpha;
            _b0 = (1 + cos) / 2 / a0; _b1 = -(1 + cos) / a0; _b2 = _b0; _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
        }

        /// <summary>Band-pass with 0 dB at the centre.</summary>
        public void SetBandPass(float freq, float q)
        {
            Coefs(freq, q, out float cos, out float alpha);
            float a0 = 1 + alpha;
            _b0 = alpha / a0; _b1 = 0; _b2 = -alpha / a0; _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
        }

        private static void Coefs(float freq, float q, out float cos, out float alpha)
        {
            float w = MathF.Tau * Math.Clamp(freq, 10f, Rate * 0.45f) / Rate;
            cos = MathF.Cos(w); alpha = MathF.Sin(w) / (2 * MathF.Max(q, 0.05f));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>White noise from a seeded generator, and its smoothed relatives.</summary>
    public struct NoiseSource
    {
        private Rng _rng;
        private float _brown, _p0, _p1, _p2;

        public NoiseSource(int seed) { _rng = new Rng(seed); _brown = _p0 = _p1 = _p2 = 0; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float White() => _rng.Value() * 2f - 1f;

        /// <summary>Roughly -3 dB per octave (a three-pole approximation).</summary>
        public float Pink()
        {
            float w = White();
            _p0 = 0.99765f * _p0 + w * 0.099046f;
            _p1 = 0.963f * _p1 + w * 0.2965164f;
            _p2 = 0.57f * _p2 + w * 1.0526913f;
            return (_p0 + _p1 + _p2 + w * 0.1848f) * 0.22f;
        }

        /// <summary>Deep rumbling noise (-6 dB per octave), leaky so it never drifts away.</summary>
        public float Brown()
        {
            _brown = (_brown + White() * 0.02f) * 0.998f;
            return _brown * 3.5f;
        }

        public float Value() => _rng.Value();
        public float Range(float a, float b) => _rng.Range(a, b);
    }

    /// <summary>A small Schroeder reverb: four combs into two all-passes. Mix 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] s, float roomSeconds, float mix, float damping = 0.3f)
    {
        int[] combLen = { 1557, 1617, 1491, 1422 };
        float scale = roomSeconds / 1.5f;
        var combs = new float[4][]; var idx = new int[4]; var lp = new float[4];
        for (int c = 0; c < 4; c++) combs[c] = new float[Math.Max(64, (int)(combLen[c] * (0.6f + scale * 0.8f)))];
        float feedback = Math.Clamp(0.72f + roomSeconds * 0.08f, 0.7f, 0.93f);
        var ap1 = new float[556]; var ap2 = new float[341]; int i1 = 0, i2 = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float x = s[n] * 0.25f, wet = 0;
            for (int c = 0; c < 4; c++)
            {
                var buf = combs[c];
                float y = buf[idx[c]];
                lp[c] = y * (1 - damping) + lp[c] * damping;
                buf[idx[c]] = x + lp[c] * feedback;
                if (++idx[c] == buf.Length) idx[c] = 0;
                wet += y;
            }
            float a = ap1[i1]; float o = -wet + a; ap1[i1] = wet + a * 0.5f; if (++i1 == ap1.Length) i1 = 0; wet = o;
            a = ap2[i2]; o = -wet + a; ap2[i2] = wet + a * 0.5f; if (++i2 == ap2.Length) i2 = 0; wet = o;
            s[n] = s[n] * (1 - mix) + wet * mix;
        }
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopSamples"/> from a longer render: the part past the
    /// loop end is faded into the start, so the end runs on into the beginning without a click.
    /// </summary>
    public static float[] Loop(float[] rendered, int loopSamples)
    {
        int fade = rendered.Length - loopSamples;
        if (fade <= 0) throw new ArgumentException("Render past the loop end to have something to fade in.");
        var o = new float[loopSamples];
        Array.Copy(rendered, o, loopSamples);
        for (int i = 0; i < fade && i < loopSamples; i++)
        {
            float t = i / (float)fade;
            o[i] = rendered[i] * MathF.Sin(t * MathF.PI / 2) + rendered[loopSamples + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return o;
    }

    /// <summary>Scales to the given peak and removes any offset; silence stays silence.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        double mean = 0;
        foreach (var v in s) mean += v;
        float m = (float)(mean / Math.Max(1, s.Length));
        float max = 0;
        for (int i = 0; i < s.Length; i++) { s[i] -= m; max = MathF.Max(max, MathF.Abs(s[i])); }
        if (max < 1e-9f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] Edges(float[] s, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * Rate)), b = Math.Min(s.Length, (int)(outSeconds * Rate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, Rate) { Group = SoundCategories.Of(name) };
}
