using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Doors;

/// <summary>
/// Plays a door sound once per visit when its volume is entered, but only once a door trigger has ever
/// fired ("doorone" is never cleared, so after that it plays on every later visit too).
/// </summary>
public sealed class close_sound : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;
    private bool played;

    public bool Played => played;

    protected override void Awake()
    {
        if (source == null) Log.Warning($"close_sound on \"{GameObject.Name}\": field source is not set");
        if (clip == null) Log.Warning($"close_sound on \"{GameObject.Name}\": field clip is not set");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Settings.GetInt(DoorTrigger.FiredKey) != 1 || played || source == null) return;
        source.PlayOneShot(clip, 0.5f);
        played = true;
    }
}
