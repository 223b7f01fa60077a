using System.Collections.Concurrent;
using System.Diagnostics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Platform;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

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

/// <summary>The sound device calls the sound thread makes: Raylib's, or in tests one that fails.</summary>
internal interface ISoundDevice
{
    Rl.Sound Load(ReadOnlySpan<float> samples, int sampleRate);
    Rl.Sound Alias(Rl.Sound source);
    void UnloadAlias(Rl.Sound alias);
    void Unload(Rl.Sound sound);
    void Play(Rl.Sound sound);
    void Stop(Rl.Sound sound);
    void SetVolume(Rl.Sound sound, float volume);
    void SetPitch(Rl.Sound sound, float pitch);
    /// <summary>Raylib's pan: 0.5 is the centre (see <see cref="DevicePan"/>).</summary>
    void SetPan(Rl.Sound sound, float pan);
    bool IsPlaying(Rl.Sound sound);
    /// <summary>Hands memory freed by unloaded sounds back to the system.</summary>
    void Trim();
}

/// <summary>
/// Keeps the sound device's own mixing thread to real time. A device that takes samples as fast as they come (ALSA's
/// null device, some virtual sinks) would have it mix flat out on a whole core; once it runs ahead of the fastest
/// rate a sound card here plays at, it sleeps the difference. A real card blocks the thread long before that.
/// </summary>
internal static class DevicePacer
{
    /// <summary>The highest device rate paced for (88.2 and 96 kHz cards run freely; the usual 44.1 or 48 kHz ones too).</summary>
    public const double MaxFramesPerSecond = 96000;
    private static long _start;
    private static double _frames;

    /// <summary>Called on the device's thread after each buffer it mixed.</summary>
    public static void Mixed(uint frames)
    {
        long now = Stopwatch.GetTimestamp();
        if (_start == 0) _start = now;
        _frames += frames;
        double ahead = _frames / MaxFramesPerSecond - (now - _start) / (double)Stopwatch.Frequency;
        // After a pause of the device, time banked up must not let it race to catch up.
        if (ahead < -0.25) { _start = now; _frames = 0; }
        else if (ahead > 0.01) Thread.Sleep((int)Math.Ceiling(ahead * 1000));
    }
}

internal sealed class RaylibSoundDevice : ISoundDevice
{
    public Rl.Sound Load(ReadOnlySpan<float> samples, int sampleRate) => RaylibNative.LoadSound(samples, sampleRate);
    public Rl.Sound Alias(Rl.Sound source) => LoadSoundAlias(source);
    public void UnloadAlias(Rl.Sound alias) => UnloadSoundAlias(alias);
    public void Unload(Rl.Sound sound) => UnloadSound(sound);
    public void Play(Rl.Sound sound) => PlaySound(sound);
    public void Stop(Rl.Sound sound) => StopSound(sound);
    public void SetVolume(Rl.Sound sound, float volume) => SetSoundVolume(sound, volume);
    public void SetPitch(Rl.Sound sound, float pitch) => SetSoundPitch(sound, pitch);
    public void SetPan(Rl.Sound sound, float pan) => SetSoundPan(sound, pan);
    public bool IsPlaying(Rl.Sound sound) => IsSoundPlaying(sound);
    public void Trim() => NativeHeap.Trim();
}

/// <summary>
/// Plays voices through Raylib: one sound per clip (and per amplified level), one alias per voice. Every
/// call into the sound device waits for its mixing lock, which a busy machine can hold for milliseconds, so
/// the calls are made on a thread of their own: the game's thread only queues what changed (allocation-free
/// once the queue has grown) and keeps the bookkeeping the game and the tests read. That thread also
/// restarts looping voices whose sound ran out. A failed device call leaves its voice silent; the first
/// failure of each kind (exception type and what the thread was doing) is logged from the game's thread.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class ClipSounds
    {
        // The sound thread's own.
        public Rl.Sound Base;
        public bool BaseLoaded;
        public readonly Dictionary<int, Rl.Sound> Amplified = new();
        // The game thread's own.
        public readonly HashSet<int> Levels = new();
        /// <summary>Voices sounding from these sounds now.</summary>
        public int Voices;
        /// <summary>When the last voice stopped (a timestamp of <see cref="Now"/>).</summary>
        public long IdleSince;
    }

    // Kept on its voice after the voice stops, so a voice played again (the engine reuses them) allocates nothing.
    private sealed class VoiceSound
    {
        // The game thread's own.
        public float LevelGain = 1f;
        public float Applied;
        public float AppliedPan = DevicePan.Centre;
        public bool Loaded;
        public ClipSounds? Sounds;
        // The sound thread's own.
        public Rl.Sound Alias;
        public bool HasAlias;
    }

    private enum Op { Play, Volume, Stop, Unload, RestartLoop }

    private struct Command
    {
        public Op Op;
        public VoiceSound? Voice;
        public ClipSounds? Sounds;
        public AudioClip? Clip;
        public int LevelKey;
        public float Value, Pitch, Pan;
        public bool Loop;
    }

    /// <summary>Volume changes smaller than this are not sent to the device.</summary>
    private const float VolumeStep = 0.002f;

    private readonly List<AudioClip> _clips = new();
    private int _aliases;

    private readonly object _queueLock = new();
    private Command[] _queue = new Command[256];
    private int _head, _count;
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _thread;
    private volatile bool _stopping;
    private readonly List<VoiceSound> _loops = new(); // the sound thread's own

    private readonly ISoundDevice _device;
    private readonly Log? _log;
    private readonly HashSet<(Op, Type)> _failedKinds = new(); // the sound thread's own
    private readonly ConcurrentQueue<(string Warning, string Details)> _failures = new();

    /// <param name="log">Where failed device calls are reported (from the game's thread).</param>
    /// <param name="device">The device calls (Raylib's unless a test hands in others).</param>
    public RaylibAudioBackend(Log? log = null, ISoundDevice? device = null)
    {
        _log = log;
        _device = device ?? new RaylibSoundDevice();
        _thread = new Thread(Work) { Name = "umbrel-sound", IsBackground = true };
        _thread.Start();
    }

    public int HeldResources
    {
        get
        {
            int n = _aliases;
            foreach (var c in _clips) if (c.HostHandle is ClipSounds s) n += 1 + s.Levels.Count;
            return n;
        }
    }

    public void StartVoice(AudioVoice voice)
    {
        var sounds = SoundsOf(voice.Clip);
        float level = 1f;
        int key = 0;
        // Louder than recorded: play a pre-amplified, soft-limited copy (in quarter steps).
        float g = voice.Volume;
        if (g > 1.001f)
        {
            key = (int)MathF.Ceiling(g * 4f);
            level = key / 4f;
            sounds.Levels.Add(key);
        }
        _aliases++;
        var handle = voice.HostHandle as VoiceSound ?? new VoiceSound();
        handle.LevelGain = level;
        handle.Applied = 0f;
        handle.AppliedPan = DevicePan.Centre;
        handle.Loaded = true;
        handle.Sounds = sounds;
        sounds.Voices++;
        voice.HostHandle = handle;
        Enqueue(new Command
        {
            Op = Op.Play, Voice = handle, Sounds = sounds, Clip = voice.Clip, LevelKey = key, Loop = voice.Loop,
            Pitch = Math.Clamp(voice.Source?.Pitch ?? 1f, 0.1f, 4f),
        });
    }

    public void StopVoice(AudioVoice voice)
    {
        if (voice.HostHandle is not VoiceSound { Loaded: true } v) return;
        _aliases--;
        v.Loaded = false;
        if (v.Sounds != null)
        {
            if (--v.Sounds.Voices == 0) v.Sounds.IdleSince = Now();
            v.Sounds = null;
        }
        Enqueue(new Command { Op = Op.Stop, Voice = v });
    }

    public void Update(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, StereoGain> gainOf)
    {
        ReportFailures();
        ReleaseIdleLongClips();
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.HostHandle is not VoiceSound { Loaded: true } v) continue;
            var ears = gainOf(voice);
            float left = Math.Clamp(ears.Left / v.LevelGain, 0f, 1f), right = Math.Clamp(ears.Right / v.LevelGain, 0f, 1f);
            var (gain, pan) = DevicePan.Of(left, right);
            if (MathF.Abs(gain - v.Applied) <= VolumeStep && (gain == 0f) == (v.Applied == 0f)
                && MathF.Abs(pan - v.AppliedPan) <= VolumeStep) continue;
            v.Applied = gain;
            v.AppliedPan = pan;
            Enqueue(new Command { Op = Op.Volume, Voice = v, Value = gain, Pan = pan });
        }
    }

    public void Release(AudioClip clip)
    {
        if (clip.HostHandle is not ClipSounds s) return;
        clip.HostHandle = null;
        _clips.Remove(clip);
        Enqueue(new Command { Op = Op.Unload, Sounds = s, Clip = clip });
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSounds s) return s;
        s = new ClipSounds();
        clip.HostHandle = s;
        _clips.Add(clip);
        return s;
    }

    /// <summary>What the device was last told for a voice: the level of the copy it plays (1, or the amplified
    /// copy's gain) and the volume on top of it; null when the voice has no sound.</summary>
    internal static (float Level, float Volume)? Playback(AudioVoice voice) =>
        voice.HostHandle is VoiceSound { Loaded: true } v ? (v.LevelGain, v.Applied) : null;

    /// <summary>The device pan last told for a voice (0.5 the centre); null when the voice has no sound.</summary>
    internal static float? PanOf(AudioVoice voice) =>
        voice.HostHandle is VoiceSound { Loaded: true } v ? v.AppliedPan : null;

    /// <summary>Clips at least this long have their device copies unloaded once silent for <see cref="LongClipIdleSeconds"/>.</summary>
    public const float LongClipSeconds = 5f;
    public const float LongClipIdleSeconds = 20f;

    /// <summary>The clock idle clips are timed by, in <see cref="Stopwatch.Frequency"/> ticks (tests set their own).</summary>
    internal Func<long> Now { get; init; } = Stopwatch.GetTimestamp;

    private long _nextIdleScan;

    // The device holds each sound converted to its own format (32-bit stereo at 48 kHz: 17 bytes for every
    // sample of a 22 kHz clip), so a 30 s music track costs 11 MB. The hunt moves from track to track; the
    // tracks left behind are unloaded (and loaded again on the sound thread if they come back), short
    // sounds stay for the next play.
    private void ReleaseIdleLongClips()
    {
        long now = Now();
        if (now < _nextIdleScan) return;
        _nextIdleScan = now + Stopwatch.Frequency;
        long idle = (long)(LongClipIdleSeconds * Stopwatch.Frequency);
        for (int i = _clips.Count - 1; i >= 0; i--)
        {
            var clip = _clips[i];
            if (clip.HostHandle is ClipSounds { Voices: 0 } s && clip.Length >= LongClipSeconds && now - s.IdleSince >= idle)
                Release(clip);
        }
    }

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

    /// <summary>Waits until the sound thread has done everything asked so far.</summary>
    public void Flush()
    {
        if (!_thread.IsAlive) return;
        _idle.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>Finishes what was asked and ends the sound thread (before the sound device closes).</summary>
    public void Dispose()
    {
        Flush();
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(5));
        ReportFailures();
    }

    // The log is written on the game's thread: whoever listens to it need not expect the sound thread.
    private void ReportFailures()
    {
        if (_failures.IsEmpty) return;
        while (_failures.TryDequeue(out var f))
        {
            _log?.Warning(f.Warning);
            _log?.FileOnly(f.Details);
        }
    }

    private void Enqueue(in Command c)
    {
        lock (_queueLock)
        {
            if (_count == _queue.Length)
            {
                var bigger = new Command[_queue.Length * 2];
                for (int i = 0; i < _count; i++) bigger[i] = _queue[(_head + i) % _queue.Length];
                _queue = bigger;
                _head = 0;
            }
            _queue[(_head + _count) % _queue.Length] = c;
            _count++;
            _idle.Reset();
        }
        _wake.Set();
    }

    // ---- the sound thread ----

    private void Work()
    {
        while (true)
        {
            // Looping voices are looked at a few times a second even when nothing is asked.
            _wake.WaitOne(50);
            while (TryTake(out var c))
            {
                try { Run(c); }
                catch (Exception ex) { Failed(c.Op, ex); }
            }
            RestartFinishedLoops();
            if (_stopping) return;
        }
    }

    private bool TryTake(out Command c)
    {
        lock (_queueLock)
        {
            if (_count == 0) { c = default; _idle.Set(); return false; }
            c = _queue[_head];
            _queue[_head] = default;
            _head = (_head + 1) % _queue.Length;
            _count--;
            return true;
        }
    }

    private void Run(in Command c)
    {
        switch (c.Op)
        {
            case Op.Play:
            {
                var s = c.Sounds!;
                var clip = c.Clip!;
                if (!s.BaseLoaded) { s.Base = _device.Load(clip.Samples, clip.SampleRate); s.BaseLoaded = true; }
                var source = s.Base;
                if (c.LevelKey > 0 && !s.Amplified.TryGetValue(c.LevelKey, out source))
                {
                    source = _device.Load(SoftLimiter.Amplify(clip.Samples, c.LevelKey / 4f), clip.SampleRate);
                    s.Amplified[c.LevelKey] = source;
                }
                var v = c.Voice!;
                if (v.HasAlias) { v.HasAlias = false; _device.UnloadAlias(v.Alias); }
                v.Alias = _device.Alias(source);
                v.HasAlias = true;
                _device.SetPitch(v.Alias, c.Pitch);
                _device.SetVolume(v.Alias, 0f);
                _device.Play(v.Alias);
                if (c.Loop && !_loops.Contains(v)) _loops.Add(v);
                break;
            }
            case Op.Volume:
                if (c.Voice!.HasAlias)
                {
                    _device.SetVolume(c.Voice.Alias, c.Value);
                    _device.SetPan(c.Voice.Alias, c.Pan);
                }
                break;
            case Op.Stop:
            {
                var v = c.Voice!;
                _loops.Remove(v);
                if (!v.HasAlias) break;
                _device.Stop(v.Alias);
                // Cleared before the unload, so a failed unload is never tried again on a freed alias.
                v.HasAlias = false;
                _device.UnloadAlias(v.Alias);
                break;
            }
            case Op.Unload:
            {
                var s = c.Sounds!;
                var amplified = s.Amplified;
                bool loaded = s.BaseLoaded;
                s.BaseLoaded = false;
                try
                {
                    if (loaded) _device.Unload(s.Base);
                    foreach (var a in amplified.Values) _device.Unload(a);
                }
                finally { amplified.Clear(); }
                // A long sound's megabytes go back to the system, not only to the C library's free lists.
                if (c.Clip is { Length: >= LongClipSeconds }) _device.Trim();
                break;
            }
        }
    }

    private void RestartFinishedLoops()
    {
        for (int i = 0; i < _loops.Count; i++)
        {
            try { if (_loops[i].HasAlias && !_device.IsPlaying(_loops[i].Alias)) _device.Play(_loops[i].Alias); }
            catch (Exception ex) { Failed(Op.RestartLoop, ex); }
        }
    }

    /// <summary>A failed device call leaves that voice silent and play goes on; the first of each kind is told.</summary>
    private void Failed(Op op, Exception ex)
    {
        if (!_failedKinds.Add((op, ex.GetType()))) return;
        string site = op switch
        {
            Op.Play => "starting a sound",
            Op.Volume => "setting a sound's volume",
            Op.Stop => "stopping a sound",
            Op.Unload => "unloading a clip's sounds",
            _ => "restarting a looping sound",
        };
        string type = ex.GetType().Name;
        string call = ex.TargetSite?.Name is { } m ? $" in {m}" : "";
        _failures.Enqueue(($"Sound device call failed while {site}: {type}{call}: {ex.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ')}. "
                           + $"That sound stays silent; later {type} failures while {site} are not reported.",
            $"Sound thread, while {site}: {ex}"));
    }
}
