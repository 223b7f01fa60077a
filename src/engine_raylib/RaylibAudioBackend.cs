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
        /// <summary>Voices sounding from these sounds now.</summary>
        public int Voices;
    }

    // Kept on its voice after the voice stops, so a voice played again (the engine reuses them) allocates nothing.
    private sealed class VoiceSound
    {
        public Rl.Sound Alias;
        public float LevelGain = 1f;
        public float Applied;
        public bool Loaded;
        public ClipSounds? Sounds;
        public int FramesSinceLoopCheck;
    }

    /// <summary>Volume changes smaller than this are not sent to the device.</summary>
    private const float VolumeStep = 0.002f;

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
        var handle = voice.HostHandle as VoiceSound ?? new VoiceSound();
        handle.Alias = alias;
        handle.LevelGain = level;
        handle.Applied = 0f;
        handle.FramesSinceLoopCheck = 0;
        handle.Loaded = true;
        handle.Sounds = sounds;
        sounds.Voices++;
        voice.HostHandle = handle;
        SetSoundPitch(alias, Math.Clamp(voice.Source?.Pitch ?? 1f, 0.1f, 4f));
        SetSoundVolume(alias, 0f);
        PlaySound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.HostHandle is not VoiceSound { Loaded: true } v) return;
        StopSound(v.Alias);
        UnloadSoundAlias(v.Alias);
        _aliases--;
        v.Loaded = false;
        if (v.Sounds != null) { v.Sounds.Voices--; v.Sounds = null; }
    }

    public void Update(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, float> gainOf)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.HostHandle is not VoiceSound { Loaded: true } v) continue;
            // Each call into the sound device waits for its mixing lock, which a busy machine can hold for
            // milliseconds: tell it only what changed, and ask whether a loop ran out only round its end
            // (and now and then, in case the device drifted from the clock).
            float gain = Math.Clamp(gainOf(voice) / v.LevelGain, 0f, 1f);
            if (MathF.Abs(gain - v.Applied) > VolumeStep || (gain == 0f) != (v.Applied == 0f))
            {
                v.Applied = gain;
                SetSoundVolume(v.Alias, gain);
            }
            if (!voice.Loop) continue;
            float len = voice.Clip.Length;
            bool nearLoopPoint = voice.Position < 0.5f || voice.Position > len - 0.25f;
            if ((nearLoopPoint || ++v.FramesSinceLoopCheck >= 15) && !IsSoundPlaying(v.Alias)) PlaySound(v.Alias);
            if (nearLoopPoint || v.FramesSinceLoopCheck >= 15) v.FramesSinceLoopCheck = 0;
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
        voice.HostHandle is VoiceSound { Loaded: true } v ? (v.LevelGain, v.Applied) : null;

    /// <summary>Unloads the sounds of every clip no voice plays (after a scene change, so an unloaded scene's sounds go).</summary>
    public void ReleaseUnused()
    {
        for (int i = _clips.Count - 1; i >= 0; i--)
            if (_clips[i].HostHandle is ClipSounds { Voices: 0 }) Release(_clips[i]);
    }

    public void ReleaseAll()
    {
        foreach (var c in _clips.ToArray()) Release(c);
    }
}
