using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.Doors;

/// <summary>The sounds of a door: its hinges creak as a swing starts, and it thuds into its frame when a swing shuts it.</summary>
public sealed class DoorCreaks : Behaviour
{
    [RequiredReference] public HingedDoor? door;
    [RequiredReference] public AudioSource? source;
    public AudioClip? creak;
    public AudioClip? slam;
    public float creakVolume = 0.9f;
    public float slamVolume = 1f;

    private int started, shut;


    // After the frame's steps, so a swing started by a look or a trigger this frame is heard this frame.
    protected override void LateUpdate()
    {
        if (door == null || source == null) return;
        if (door.SwingsStarted != started) { started = door.SwingsStarted; source.PlayOneShot(creak, creakVolume); }
        if (door.TimesShut != shut) { shut = door.TimesShut; source.PlayOneShot(slam, slamVolume); }
    }
}
