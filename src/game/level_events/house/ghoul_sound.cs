using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Something walking about the house: a soft step every 0.8 s, chosen at random.</summary>
[Fixed]
public sealed class ghoul_sound : Behaviour
{
    [RequiredReference] public AudioSource? fuente;
    [RequiredReference] public AudioClip[] musica = Array.Empty<AudioClip>();

    protected override void Start() => InvokeRepeating(nameof(footsteps), 0.8f, 0.8f);

    public void footsteps()
    {
        // An empty list was reported when the level started; nothing to play then.
        if (musica.Length == 0) return;
        fuente?.PlayOneShot(musica[Random.Range(0, musica.Length)], 0.05f);
    }
}
