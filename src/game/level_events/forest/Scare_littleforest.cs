using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.LevelEvents.Forest;

/// <summary>
/// The small forest's scare: the first thing to enter the volume uncovers the figure with a sound for a
/// moment, and two seconds later the scene <see cref="scene"/> is loaded, if the level has it unlocked
/// (<see cref="available"/> is <see cref="Unlocked"/>). Otherwise the level goes on and the scare's own
/// object is switched off ten seconds after.
/// </summary>
[Fixed]
public sealed class Scare_littleforest : Behaviour
{
    /// <summary>The value of <see cref="available"/> that lets the scare load its scene.</summary>
    public const int Unlocked = 15;
    public const float ShowSeconds = 0.6f;
    public const float LoadSeconds = 2f;
    public const float OffSeconds = 10f;
    public const float Volume = 0.1f;

    /// <summary>The figure, hidden until the scare.</summary>
    [RequiredReference] public GameObject? scare;
    [RequiredReference] public AudioSource? aud;
    /// <summary>The scare's sound.</summary>
    [RequiredReference] public AudioClip? audix;
    /// <summary>Switched off after the scare when no scene was loaded.</summary>
    [RequiredReference] public GameObject? me;
    /// <summary>Build index loaded after the scare.</summary>
    public int scene;
    public int available;
    /// <summary>The scare has fired (once per level load).</summary>
    public bool played;

    protected override void Start()
    {
        played = false;
        scare?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (played) return;
        played = true;
        scare?.SetActive(true);
        aud?.PlayOneShot(audix, Volume);
        Invoke(nameof(removeovertime), ShowSeconds);
        Invoke(nameof(loads), LoadSeconds);
        Invoke(nameof(launch), OffSeconds);
    }

    public void removeovertime() => scare?.SetActive(false);

    public void loads()
    {
        if (available == Unlocked) Scenes.LoadScene(scene);
    }

    public void launch() => me?.SetActive(false);
}
