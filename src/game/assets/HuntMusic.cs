/*
 * Synthesises the background tracks of the hunt, sample by sample, from a seed. Track picks a
 * private generator by index and wraps its samples in a named clip. Each generator fills a buffer
 * of its loop length plus Tail and passes it to Finish, which adds reverb, folds the buffer to the
 * loop length and levels it. Slow modulation mostly runs on whole cycles per loop, so a changed
 * loop length or rate has to keep that. Generators share only constants, and filters and phases
 * live for one render.
 */
using System.Runtime.CompilerServices;
using Umbrel.Engine.Audio;
using static Umbrel.Game.Assets.Synth;

namespace Umbrel.Game.Assets;

/// <summary>
/// The page hunt's music: looping tracks of dark drones, low pulses, dissonant pads and a heartbeat.
/// Each track is rendered a little past its loop length and folded back, so it loops without a seam.
/// </summary>
public static class HuntMusic
{
    /// <summary>
    /// Has to match the number of cases in Track, whose valid indexes run from 0 to TrackCount - 1.
    /// </summary>
    public const int TrackCount = 5;
    /// <summary>
    /// Seconds rendered beyond the loop point, the material that Finish folds back.
    /// </summary>
    private const float Tail = 2f;

    /// <summary>
    /// Renders anew on each call, so callers should keep the clip. An index outside 0 to 4 throws.
    /// </summary>
    public static AudioClip Track(int index, int seed) => index switch
    {
        0 => Clip("hunt_drone", HollowDrone(seed)),
        1 => Clip("hunt_pulse", LowPulse(seed)),
        2 => Clip("hunt_pad", DissonantPad(seed)),
        3 => Clip("hunt_heartbeat", Heartbeat(seed)),
        4 => Clip("hunt_whispers", Whispers(seed)),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>
    /// Reverb runs before the fold, so that echoes crossing the loop point are carried to the
    /// start. Normalising comes last because folding adds samples together and changes the peak.
    /// </summary>
    private static float[] Finish(float[] s, float loopSeconds, float reverbRoom, float reverbMix)
    {
        Reverb(s, reverbRoom, reverbMix);
        return Normalize(Loop(s, (int)(loopSeconds * Rate)), 0.8f);
    }

    /// <summary>A low detuned saw drone breathing through a slowly opening filter, a thin high whine over it, wind under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] HollowDrone(int seed)
    {
        const float loop = 28f;
        var s = Buffer(loop + Tail);
        var noise = new NoiseSource(seed);
        var lp = Biquad.LowPass(300, 1.8f); var wind = Biquad.BandPass(500, 0.8f);
        // Three saws near 55 Hz drift against each other: 55 and 55.21 beat about once in 4.8 s.
        // The fourth sits roughly a fifth above and is mixed at 0.35.
        float[] det = { 55f, 55.21f, 54.83f, 82.6f };
        var ph = new float[det.Length];
        float whine = 0, sub = 0, whineFreq = 0, wEnv = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // Slow controls are refreshed every 32 samples to spare the cost. Sample 0 qualifies,
            // so whineFreq and wEnv are set before their first use.
            if ((n & 31) == 0)
            {
                float cycle = MathF.Sin(t / loop * MathF.Tau);
                // The cutoff stays between 180 and 560 Hz.
                lp.SetLowPass(260 + 220 * (0.5f + 0.5f * cycle) + 80 * MathF.Sin(t * 0.9f), 2.2f);
                whineFreq = 1244f + 9f * MathF.Sin(t * 5.1f) + 30f * MathF.Sin(t * 0.37f);
                // The whine comes and goes twice a loop, wavering off pitch.
                wEnv = MathF.Pow(MathF.Max(0, MathF.Sin(t / loop * MathF.Tau * 2f)), 3f);
            }
            float v = 0;
            for (int k = 0; k < det.Length; k++) { Step(ref ph[k], det[k]); v += Saw(ph[k]) * (k == 3 ? 0.35f : 1f); }
            v = lp.Process(v * 0.3f);
            // An octave below the drone, added after the low-pass so the moving cutoff does not
            // touch it.
            Step(ref sub, 27.5f); v += Sine(sub) * 0.35f;
            Step(ref whine, whineFreq);
            v += Sine(whine) * 0.05f * wEnv;
            if ((n & 63) == 0) wind.SetBandPass(350 + 250 * (0.5f + 0.5f * MathF.Sin(t * 0.31f + 1f)), 0.9f);
            v += wind.Process(noise.Pink()) * 0.5f;
            s[n] = v;
        }
        return Finish(s, loop, 2.5f, 0.35f);
    }

    /// <summary>A slow low thump, doubled like a second heart, over a bare fifth; now and then a cold metallic ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] LowPulse(int seed)
    {
        // The loop is 16 beats, 25.6 s, so it wraps on a thump and holds four whole bars of 6.4 s.
        const float beat = 1.6f, loop = beat * 16;
        var s = Buffer(loop + Tail);
        var noise = new NoiseSource(seed);
        var thumpLp = Biquad.LowPass(180, 0.9f);
        float p1 = 0, p2 = 0, droneGain = 1;
        double kick = 0;
        float[] ring = { 1f, 2.76f, 5.4f, 8.93f };
        var ringPh = new float[ring.Length];
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            float tb = t % beat, tr = t % (beat * 4);
            float v = 0;
            // Thump and its softer echo a third of a second later; pitch falls as it decays.
            float t2 = tb - 0.33f;
            // Before the echo is due t2 is negative, and Hit is relied on to be silent there.
            float env = Hit(tb, 0.004f, 0.22f) + Hit(t2, 0.004f, 0.22f) * 0.55f;
            // Each thump starts at 78 Hz and sinks towards 38 Hz. At 0.33 s the decay restarts
            // from t2, so the echo gets its own drop.
            float f = 38f + 40f * (t2 >= 0 ? Decay(t2, 0.05f) : Decay(tb, 0.05f));
            // Summing the frequency keeps the wave unbroken while the pitch moves. The sum is not
            // wrapped here, so it is a double and is reduced to one cycle only when read.
            kick += f * Dt;
            v += MathF.Sin((float)(kick % 1.0 * Math.Tau)) * env;
            v += thumpLp.Process(noise.White()) * Hit(tb, 0.002f, 0.05f) * 0.6f;
            Step(ref p1, 36.71f); Step(ref p2, 55f);
            if ((n & 31) == 0) droneGain = 0.7f + 0.3f * MathF.Sin(t / loop * MathF.Tau * 3f);
            v += (Sine(p1) * 0.1f + Sine(p2) * 0.07f) * droneGain;
            // The ring strikes 2.5 beats into each four-beat bar: at 4 s, 10.4 s, 16.8 s and 23.2
            // s.
            float rEnv = Hit(tr - beat * 2.5f, 0.01f, 1.4f);
            // The partials, 196 to about 1750 Hz, are computed only while audible; their phases
            // stand still in between.
            if (rEnv > 1e-4f)
                for (int k = 0; k < ring.Length; k++) { Step(ref ringPh[k], 196f * ring[k]); v += Sine(ringPh[k]) * rEnv * 0.07f / (k + 1); }
            s[n] = v;
        }
        return Finish(s, loop, 3f, 0.3f);
    }

    /// <summary>A cluster of close, clashing notes swelling in and out of step with each other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] DissonantPad(int seed)
    {
        const float loop = 30f;
        var s = Buffer(loop + Tail);
        float[] notes = { 65.41f, 130.81f, 138.59f, 185f, 196f, 277.18f };
        // Two phases per note: k * 2 for the plain saw and k * 2 + 1 for its sharper twin.
        var ph = new float[notes.Length * 2];
        var filters = new Biquad[notes.Length];
        for (int k = 0; k < notes.Length; k++) filters[k] = Biquad.LowPass(700, 0.8f);
        var rng = new Rng(seed);
        var phase = new float[notes.Length];
        for (int k = 0; k < notes.Length; k++) phase[k] = rng.Range(0, MathF.Tau);
        var noise = new NoiseSource(seed + 1);
        var air = Biquad.BandPass(2400, 2f);
        var gain = new float[notes.Length]; var step = new float[notes.Length];
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt, v = 0;
            // Gains and steps are held for 32 samples. The first pass fills them at n = 0, before
            // the mixing loop reads them.
            if ((n & 31) == 0)
                for (int k = 0; k < notes.Length; k++)
                {
                    // Each voice swells on its own whole number of cycles per loop, so the loop closes.
                    float swell = 0.5f + 0.5f * MathF.Sin(t / loop * MathF.Tau * (k % 3 + 1) + phase[k]);
                    // Squaring lengthens the quiet part of each swell. The lowest note is given
                    // twice the weight of the others.
                    gain[k] = swell * swell * (k == 0 ? 1.2f : 0.6f);
                    // Step is in cycles per sample, since Dt is already included; the pitch
                    // wanders by up to 0.4 percent.
                    step[k] = notes[k] * (1f + 0.004f * MathF.Sin(t * 0.21f * (k + 1))) * Dt;
                }
            for (int k = 0; k < notes.Length; k++)
            {
                // The twin runs 0.6 percent sharp, so the 196 Hz pair beats about 1.2 times a
                // second.
                ph[k * 2] += step[k]; ph[k * 2 + 1] += step[k] * 1.006f;
                // One subtraction is enough because a step is far below a whole cycle.
                if (ph[k * 2] > 1f) ph[k * 2] -= 1f;
                if (ph[k * 2 + 1] > 1f) ph[k * 2 + 1] -= 1f;
                float voice = (Saw(ph[k * 2]) + Saw(ph[k * 2 + 1])) * 0.5f;
                v += filters[k].Process(voice) * gain[k];
            }
            v += air.Process(noise.White()) * 0.05f * (0.5f + 0.5f * MathF.Sin(t / loop * MathF.Tau * 4f));
            s[n] = v;
        }
        return Finish(s, loop, 3.5f, 0.5f);
    }

    /// <summary>A heartbeat that will not slow down, a clock ticking against it, low strings trembling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Heartbeat(int seed)
    {
        // 72 beats a minute, about 0.83 s each; 32 of them make a loop of about 26.7 s.
        const float beat = 60f / 72f, loop = beat * 32;
        var s = Buffer(loop + Tail);
        var noise = new NoiseSource(seed);
        var thump = Biquad.LowPass(120, 1.2f); var tick = Biquad.BandPass(3200, 6f);
        var strings = Biquad.LowPass(500, 1f);
        float sp1 = 0, sp2 = 0, hp = 0, stringGain = 0;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt, tb = t % beat;
            float lub = Hit(tb, 0.008f, 0.07f), dub = Hit(tb - 0.26f, 0.008f, 0.06f) * 0.7f;
            // The pitch follows the first thump's envelope, so only that one is bent upwards from
            // 48 Hz.
            Step(ref hp, (48f + 12f * lub));
            float v = (Sine(hp) * 1.2f + thump.Process(noise.White()) * 2.5f) * (lub + dub);
            // Restarts every half beat, about 0.42 s, giving two ticks to each heartbeat.
            float tt = (t + beat * 0.5f) % (beat * 0.5f);
            v += tick.Process(noise.White()) * Hit(tt, 0.001f, 0.008f) * 0.9f;
            // Two saws a semitone apart, which gives the strings their grating beat.
            Step(ref sp1, 73.42f); Step(ref sp2, 77.78f);
            // A 6 Hz tremble times a slow swell that is weakest at the loop's ends and strongest
            // in its middle. Refreshing every 16 samples keeps the tremble smooth.
            if ((n & 15) == 0)
                stringGain = (0.6f + 0.4f * MathF.Sin(t * MathF.Tau * 6f)) * (0.4f + 0.6f * (0.5f - 0.5f * MathF.Cos(t / loop * MathF.Tau))) * 0.12f;
            v += strings.Process(Saw(sp1) + Saw(sp2) * 0.7f) * stringGain;
            s[n] = v;
        }
        return Finish(s, loop, 1.8f, 0.25f);
    }

    /// <summary>Breathy voices that are almost words, drifting over a low hum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Whispers(int seed)
    {
        const float loop = 26f;
        var s = Buffer(loop + Tail);
        var noise = new NoiseSource(seed);
        var rng = new Rng(seed + 3);
        var f1 = Biquad.BandPass(700, 6f); var f2 = Biquad.BandPass(1200, 8f); var f3 = Biquad.BandPass(2600, 8f);
        // Syllables: short breathy bursts with their own vowel colour.
        var starts = new List<(float At, float Len, float F1, float F2)>();
        // Starts are generated in rising order, which the playback loop depends on. The last one
        // falls before 27 s and lasts at most 0.4 s, so it ends inside the 28 s buffer.
        for (float at = 0.5f; at < loop + Tail - 1f; at += rng.Range(0.25f, 1.4f))
            starts.Add((at, rng.Range(0.12f, 0.4f), rng.Range(350, 850), rng.Range(900, 2200)));
        float hum = 0, hum2 = 0;
        // A placeholder of zero length keeps the voice silent until the first syllable at 0.5 s.
        int next = 0; (float At, float Len, float F1, float F2) cur = (-10, 0, 500, 1500);
        for (int n = 0; n < s.Length; n++)
        {
            float t = n * Dt;
            // A gap can be as short as 0.25 s while a syllable can last 0.4 s, so a new one may
            // cut off the one before it.
            while (next < starts.Count && starts[next].At <= t)
            {
                cur = starts[next++];
                f1.SetBandPass(cur.F1, 6f); f2.SetBandPass(cur.F2, 8f);
            }
            float st = t - cur.At;
            // Half a sine wave, so a syllable that is not cut short begins and ends at zero.
            float env = st >= 0 && st < cur.Len ? MathF.Sin(st / cur.Len * MathF.PI) : 0;
            float w = noise.White();
            float v = (f1.Process(w) + f2.Process(w) * 0.7f + f3.Process(w) * 0.3f) * env * 2.2f;
            Step(ref hum, 41.2f); Step(ref hum2, 43.65f);
            v += (Sine(hum) + Sine(hum2) * 0.8f) * 0.12f;
            s[n] = v;
        }
        return Finish(s, loop, 3f, 0.55f);
    }
}
