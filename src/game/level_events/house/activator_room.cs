/*
 * Acts through the base trigger's single firing, and the flag it stores is what lets
 * activate_activator open its own door.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Opens the room door once and remembers that it did.</summary>
[Fixed]
public sealed class activator_room : OneShotTrigger
{
    [RequiredReference] public GameObject? Door;
    [RequiredReference] public AudioSource? Source;
    [RequiredReference] public AudioClip? sound;
    public GameObject? me;

    protected override void Fire()
    {
        OpenDoor(Door);
        Sound(Source, sound, 1f);
        // activate_activator tests for exactly 1 and sets the key to 0 in its Start.
        SetFlag(EventKeys.RoomDoor, 1);
    }
}
