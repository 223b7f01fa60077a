using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Plays its tune once when its object first comes on.</summary>
[Fixed]
public sealed class musicbox_start : Behaviour
{
    [RequiredReference] public AudioSource? source;
    [RequiredReference] public AudioClip? sound;

    protected override void Start() => source?.PlayOneShot(sound, 1f);
}
