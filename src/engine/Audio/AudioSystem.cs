using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Audio;

/// <summary>One sounding clip. Its position advances with the clock whether or not a device plays it.</summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }
    public AudioClip Clip { get; internal set; } = null!;
    public AudioSource? Source { get; internal set; }
    /// <summary>Where a clip played at a point sounds from.</summary>
    public Vector3? Point { get; internal set; }
    /// <summary>The volume asked for (above 1 amplifies).</summary>
    public float Volume { get; internal set; }
    public bool Loop { get; internal set; }
    public bool OneShot { get; internal set; }
    public float Position { get; internal set; }
    public bool Playing { get; internal set; }
    /// <summary>Sounds on to its end while the world's sound is paused (see <see cref="AudioSystem.PauseLettingOneShotsFinish"/>).</summary>
    public bool PlaysThroughPause { get; internal set; }
    public int Id { get; internal set; }
    /// <summary>Host-side handle, opaque to the engine.</summary>
    public object? HostHandle { get; set; }

    public Vector3? WorldPosition => Point ?? (Source != null && !Source.IsDestroyed && Source.SpatialBlend > 0 ? Source.Transform.Position : null);
}

/// <summary>A sound device (or none): starts and stops voices, and is told their volumes every frame.</summary>
public interface IAudioBackend
{
    void StartVoice(AudioVoice voice);
    void StopVoice(AudioVoice voice);
    /// <summary>Sets each voice's loudness in each ear for this frame (0..n, already including distance, direction and
    /// volume settings).</summary>
    void Update(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, StereoGain> gainOf);
    void Release(AudioClip clip);
    int HeldResources { get; }
}

/// <summary>No device: voices still run their course with the clock.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void StartVoice(AudioVoice voice) { }
    public void StopVoice(AudioVoice voice) { }
    public void Update(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, StereoGain> gainOf) { }
    public void Release(AudioClip clip) { }
    public int HeldResources => 0;
}

/// <summary>Every voice of the world, their clocks, the listener, and the player's volume settings.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    // Room for a busy level's voices, and a stock of one-shot voices made up front: the first scream or
    // click of a level, and a few sounding at once, then allocate nothing while it runs.
    private const int VoiceRoom = 64, SpareOneShotStock = 8;
    private readonly List<AudioVoice> _voices = new(VoiceRoom);
    private readonly Stack<AudioVoice> _spareOneShots = new(VoiceRoom);
    private int _nextId;
    private readonly Func<AudioVoice, StereoGain> _gainOf;

    internal AudioSystem(World world)
    {
        _world = world;
        _gainOf = StereoGainOf;
        for (int i = 0; i < SpareOneShotStock; i++) _spareOneShots.Push(new AudioVoice());
    }

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float AmbienceVolume { get; set; } = 1f;
    public float VoiceVolume { get; set; } = 1f;

    public float GroupVolume(AudioGroup group) => group switch
    {
        AudioGroup.Music => MusicVolume,
        AudioGroup.Ambience => AmbienceVolume,
        AudioGroup.Voice => VoiceVolume,
        _ => EffectsVolume,
    };
    private bool _paused;

    /// <summary>Holds every voice where it is (the pause overlay); setting it again holds the ones playing out too.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            for (int i = 0; i < _voices.Count; i++) _voices[i].PlaysThroughPause = false;
        }
    }

    /// <summary>
    /// Pauses, but lets the one-shots sounding now play to their end: something that covers the game
    /// at the very moment a sound starts (the ad after the death scream) must not cut the sound off.
    /// Loops, music and sounds started later are held as usual.
    /// </summary>
    public void PauseLettingOneShotsFinish()
    {
        Paused = true;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].OneShot) _voices[i].PlaysThroughPause = true;
    }

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Raised when a voice starts: captions use it.</summary>
    public event Action<AudioVoice>? VoiceStarted;

    /// <param name="reuse">A stopped voice to play on again (a source's own main voice), so steady play allocates nothing.</param>
    internal AudioVoice StartVoice(AudioClip clip, AudioSource? source, Vector3? point, float volume, bool loop, bool isOneShot,
        AudioVoice? reuse = null)
    {
        var v = reuse != null && !reuse.Playing ? reuse : isOneShot && _spareOneShots.Count > 0 ? _spareOneShots.Pop() : new AudioVoice();
        v.Clip = clip; v.Source = source; v.Point = point; v.Volume = volume; v.Loop = loop; v.OneShot = isOneShot;
        v.Position = 0; v.Playing = true; v.PlaysThroughPause = false; v.Id = ++_nextId;
        if (isOneShot && source != null) source.OneShotCount++;
        _voices.Add(v);
        Backend.StartVoice(v);
        VoiceStarted?.Invoke(v);
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        if (!v.Playing) return;
        v.Playing = false;
        if (v.OneShot && v.Source != null) v.Source.OneShotCount--;
        Backend.StopVoice(v);
        _voices.Remove(v);
        // Nothing but the list knows a finished one-shot: keep it for the next one, holding no scene object.
        if (v.OneShot)
        {
            v.Source = null;
            v.Point = null;
            _spareOneShots.Push(v);
        }
    }

    internal void StopOneShotsOf(AudioSource s)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == s && _voices[i].OneShot) StopVoice(_voices[i]);
    }

    public void StopAll()
    {
        _listenerCache = null;
        for (int i = _voices.Count - 1; i >= 0; i--) StopVoice(_voices[i]);
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (_paused && !v.PlaysThroughPause) continue;
            float pitch = v.Source?.Pitch ?? 1f;
            v.Position += unscaledDelta * pitch;
            float len = v.Clip.Length;
            if (v.Position < len) continue;
            if (v.Loop && len > 0) v.Position %= len;
            else StopVoice(v);
        }
        Backend.Update(_voices, _gainOf);
    }

    /// <summary>Where sound is heard from: the active listener, else the main camera.</summary>
    public Transform? ListenerTransform
    {
        get
        {
            var l = _world.FindObjectOfType<AudioListener>();
            if (l != null) return l.Transform;
            return _world.MainCamera?.Transform;
        }
    }

    /// <summary>Where sound is heard from now and which way it faces; null with no listener and no camera.</summary>
    public ListenerPose? Listener
    {
        get
        {
            var listener = _listenerCache ??= ListenerTransform;
            if (listener == null || listener.GameObject.IsDestroyed) return null;
            return new ListenerPose(listener.Position, listener.Rotation);
        }
    }

    /// <summary>Loudness of a voice now (its louder ear).</summary>
    public float GainOf(AudioVoice v) => StereoGainOf(v).Loudness;

    /// <summary>Loudness of a voice now in each ear: how loud the scene plays it (<see cref="SceneGainOf"/>) times the
    /// player's volume settings.</summary>
    public StereoGain StereoGainOf(AudioVoice v)
    {
        if (_paused && !v.PlaysThroughPause) return default;
        return SceneGainOf(v).Scaled(SettingsGainOf(v));
    }

    /// <summary>The player's volume settings for a voice: the master volume and its clip's category.</summary>
    private float SettingsGainOf(AudioVoice v) => MasterVolume * GroupVolume(v.Clip.Group);

    /// <summary>How loud the scene plays a voice in each ear, before the player's volume settings (captions go by
    /// this, so turning the sound down keeps them): its volume, and for positional voices the direction and distance
    /// from the listener (<see cref="StereoPan"/>). Sounds heard the same everywhere (the music) stay centred.</summary>
    public StereoGain SceneGainOf(AudioVoice v)
    {
        float gain = v.Volume;
        if (v.Source != null && !v.Source.IsDestroyed && !v.OneShot) gain = v.Source.Volume;
        gain = MathF.Max(0f, gain);
        var pos = v.WorldPosition;
        if (pos != null && Listener is { } listener)
        {
            float min = v.Source?.MinDistance ?? 1f, max = v.Source?.MaxDistance ?? 60f;
            float blend = v.Point != null ? 1f : v.Source!.SpatialBlend;
            return StereoPan.Blend(StereoPan.Of(listener, pos.Value, min, max), blend).Scaled(gain);
        }
        return StereoGain.Centre(gain);
    }

    private Transform? _listenerCache;
    internal void ForgetListener() => _listenerCache = null;
}
