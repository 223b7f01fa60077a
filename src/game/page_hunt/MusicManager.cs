using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.PageHunt;

/// <summary>The hunt's music: a random looping track at the start and after every page, silence at the win.</summary>
[Fixed]
public sealed class MusicManager : Behaviour
{
    // Not marked: Start has its own warning for too few tracks.
    public AudioClip[] musicClips = Array.Empty<AudioClip>();
    [RequiredReference] public AudioClip? umbrel;
    [RequiredReference] public AudioClip? girl;
    [RequiredReference] public AudioClip? final_sound;

    private AudioSource? _source;
    private AudioSource? Source => _source ??= GetComponent<AudioSource>();

    protected override void Start()
    {
        if (musicClips.Length <= 3) Log.Warning("Need 4 Music Tracks in the Inspector"); // fixed: log text, and it warns at three tracks too
        if (Source == null) return;
        Source.Loop = true;
        PlayRandom();
    }

    public void PlayMusicTrack()
    {
        Source?.Stop();
        PlayRandom();
    }

    public void Stop() => Source?.Stop();

    public void PlayUmbrel() => PlayClip(umbrel);
    public void PlayGirl() => PlayClip(girl);
    public void PlayFINAL() => PlayClip(final_sound);

    private void PlayRandom()
    {
        if (Source == null || musicClips.Length == 0) return;
        Source.Clip = musicClips[Random.Range(0, musicClips.Length)];
        Source.Play();
    }

    private void PlayClip(AudioClip? clip)
    {
        if (Source == null) return;
        Source.Clip = clip;
        Source.Play();
    }
}
