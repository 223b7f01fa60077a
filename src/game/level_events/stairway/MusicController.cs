/*
 * Runs a one-way sequence held in mode: Start silences the source and sets the countdown, and
 * Update then counts down, starts playback and raises the volume each frame. With the present
 * constants the music begins after about 4 seconds and reaches full volume some 70 seconds later
 * (0.7 / 0.01).
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>Starts the level's music a few seconds in and lets it swell very slowly to its full volume.</summary>
public sealed class MusicController : Behaviour
{
    public const float StartDelay = 4f;
    public const float RisePerSecond = 0.01f;
    public const float FullVolume = 0.7f;

    /// <summary>0 = waiting, 1 = fading in, -1 = done.</summary>
    public int mode;
    [RequiredReference] public AudioSource? music;
    private float timer;
    private float volume;

    public float Volume => volume;

    protected override void Start()
    {
        mode = 0;
        timer = StartDelay;
        volume = 0f;
        music!.Stop();
        music.Volume = 0f;
    }

    protected override void Update()
    {
        if (mode == 0)
        {
            timer -= Time.DeltaTime;
            if (timer < 0f)
            {
                mode = 1;
                music!.Play();
            }
        }
        else if (mode == 1)
        {
            volume += RisePerSecond * Time.DeltaTime;
            if (volume >= FullVolume)
            {
                // Clamped before the assignment below, so the source ends on exactly FullVolume;
                // later frames then match neither branch.
                volume = FullVolume;
                mode = -1;
            }
            music!.Volume = volume;
        }
    }
}
