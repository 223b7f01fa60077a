using Umbrel.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost;

/// <summary>Shapes samples played louder than recorded: a gain above 1 amplifies, and a soft knee keeps peaks
/// inside -1..1, so nothing clips hard or wraps around.</summary>
internal static class SoftLimiter
{
    /// <summary>Where the soft knee starts; below it samples pass unchanged.</summary>
    public const float Knee = 0.7f;

    public static float Shape(float x)
    {
        float a = MathF.Abs(x);
        if (float.IsNaN(a)) return 0f;
        if (a <= Knee) return x;
        // Above the knee, approach 1 smoothly (slope 1 at the knee).
        float over = (a - Knee) / (1f - Knee);
        float y = Knee + (1f - Knee) * MathF.Tanh(over);
        return MathF.CopySign(y, x);
    }

    public static float[] Amplify(ReadOnlySpan<float> samples, float gain)
    {
        var o = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) o[i] = Shape(samples[i] * gain);
        return o;
    }
}

/// <summary>Plays voices through Raylib: one sound per clip (and per amplified level), one alias per voice.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class ClipSounds
    {
        public Rl.Sound Base;
        public readonly Dictionary<int, Rl.Sound> Amplified = new();
    }

    private sealed class VoiceSound
    {
        public Rl.Sound Alias;
        public float LevelGain = 1f;
        public float Applied;
    }

    private readonly List<AudioClip> _clips = new();
    private int _aliases;

    public int HeldResources
    {
        get
        {
            int n = _aliases;
            foreach (var c in _clips) if (c.HostHandle is ClipSounds s) n += 1 + s.Amplified.Count;
            return n;
        }
    }

    public void Start(AudioVoice voice)
    {
        var sounds = SoundsOf(voice.Clip);
        Rl.Sound source = sounds.Base;
        float level = 1f;
        // Louder than recorded: play a pre-amplified, soft-limited copy (in quarter steps).
        float g = voice.Volume;
        if (g > 1.001f)
        {
            int key = (int)MathF.Ceiling(g * 4f);
            level = key / 4f;
            if (!sounds.Amplified.TryGetValue(key, out source))
            {
                source = RaylibNative.LoadSound(SoftLimiter.Amplify(voice.Clip.Samples, level), voice.Clip.SampleRate);
                sounds.Amplified[key] = source;
            }
        }
        var alias = LoadSoundAlias(source);
        _aliases++;
        voice.HostHandle = new VoiceSound { Alias = alias, LevelGain = level };
        SetSoundPitch(alias, Math.Clamp(voice.Source?.Pitch ?? 1f, 0.1f, 4f));
        SetSoundVolume(alias, 0f);
        PlaySound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.HostHandle is not VoiceSound v) return;
        StopSound(v.Alias);
        UnloadSoundAlias(v.Alias);
        _aliases--;
        voice.HostHandle = null;
    }

    public void Update(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, float> gainOf)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.HostHandle is not VoiceSound v) continue;
            v.Applied = Math.Clamp(gainOf(voice) / v.LevelGain, 0f, 1f);
            SetSoundVolume(v.Alias, v.Applied);
            if (voice.Loop && !IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
        }
    }

    public void Release(AudioClip clip)
    {
        if (clip.HostHandle is not ClipSounds s) return;
        UnloadSound(s.Base);
        foreach (var a in s.Amplified.Values) UnloadSound(a);
        clip.HostHandle = null;
        _clips.Remove(clip);
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSounds s) return s;
        s = new ClipSounds { Base = RaylibNative.LoadSound(clip.Samples, clip.SampleRate) };
        clip.HostHandle = s;
        _clips.Add(clip);
        return s;
    }

    /// <summary>What the device was last told for a voice: the level of the copy it plays (1, or the amplified
    /// copy's gain) and the volume on top of it; null when the voice has no sound.</summary>
    internal (float Level, float Volume)? Playback(AudioVoice voice) =>
        voice.HostHandle is VoiceSound v ? (v.LevelGain, v.Applied) : null;

    public void ReleaseAll()
    {
        foreach (var c in _clips.ToArray()) Release(c);
    }
}
