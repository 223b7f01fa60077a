using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Doors;

/// <summary>
/// Plays a door sound once per visit when its volume is entered, but only once a door trigger has ever
/// fired ("doorone" is never cleared, so after that it plays on every later visit too).
/// </summary>
[Fixed]
public sealed class close_sound : Behaviour
{
    [RequiredReference] public AudioSource? source;
    [RequiredReference] public AudioClip? clip;
    private bool played;

    public bool Played => played;


    protected override void OnTriggerEnter(Collider other)
    {
        if (Settings.GetInt(DoorTrigger.FiredKey) != 1 || played || source == null) return;
        source.PlayOneShot(clip, 0.5f);
        played = true;
    }
}
