using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>
/// The second half of the room-door pair: the first visit shows its activator, and once the room door
/// has been opened a visit opens this door too (on the first visit already, if the room door was first).
/// </summary>
[Fixed]
public sealed class activate_activator : OneShotTrigger
{
    [RequiredReference] public GameObject? activator;
    [RequiredReference] public GameObject? Door;
    [RequiredReference] public AudioSource? Source;
    [RequiredReference] public AudioClip? sound;
    // 0 = not visited, 1 = activator shown and waiting for the room door, 2 = done.
    private int gta;

    public int Stage => gta;

    protected override bool Once => false;

    protected override void Start()
    {
        gta = 0;
        SetFlag(EventKeys.RoomDoor, 0);
    }

    protected override void Fire()
    {
        if (gta == 0)
        {
            gta = 1;
            Show(activator);
        }
        if (Settings.GetInt(EventKeys.RoomDoor) == 1 && gta == 1)
        {
            gta = 2;
            Hide(activator);
            OpenDoor(Door);
            Sound(Source, sound, 1f);
        }
    }
}
