using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Audio;

/// <summary>The volume a sound answers to besides the master volume; each clip belongs to one.</summary>
public enum AudioGroup { Effects, Music, Ambience, Voice }

/// <summary>Plays clips from its object: one main voice (play, stop, loop) and any number of one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    public float Pitch = 1f;
    /// <summary>0 = heard the same everywhere, 1 = fully positional.</summary>
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 60f;

    internal AudioVoice? MainVoice;
    internal int OneShotCount;

    /// <summary>True while the main voice or a one-shot of this source is sounding.</summary>
    public bool IsPlaying => (MainVoice != null && MainVoice.Playing) || OneShotCount > 0;

    /// <summary>Seconds into the main voice's clip.</summary>
    public float PlaybackTime => MainVoice?.Position ?? 0f;

    protected override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <summary>Plays the clip from its start on the main voice (restarting it if it plays).</summary>
    public void Play()
    {
        var previous = MainVoice;
        Stop();
        if (Clip == null) return;
        MainVoice = World.Audio.StartVoice(Clip, this, null, Volume, Loop, isOneShot: false, reuse: previous);
    }

    public void Stop()
    {
        if (MainVoice != null) { World.Audio.StopVoice(MainVoice); MainVoice = null; }
    }

    /// <summary>Plays a clip once over the main voice, at a volume factor (above 1 amplifies).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        World.Audio.StartVoice(clip, this, null, volumeScale, false, isOneShot: true);
    }

    /// <summary>Plays a clip once at a world point, heard relative to the listener.</summary>
    public static void PlayClipAtPoint(World world, AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        world.Audio.StartVoice(clip, null, position, volume, false, isOneShot: true);
    }

    protected override void OnDisable() { Stop(); World.Audio.StopOneShotsOf(this); }
}

/// <summary>Marks where sound is heard from (the camera, normally).</summary>
public sealed class AudioListener : Behaviour { }
