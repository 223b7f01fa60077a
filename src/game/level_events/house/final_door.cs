using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>
/// The locked door at the end of the house. The first visit without the key shows the message and sets
/// the next scares going (the key among them); with the key the door opens, once.
/// </summary>
[Fixed]
public sealed class final_door : OneShotTrigger
{
    [RequiredReference] public GameObject? Door;
    [RequiredReference] public GameObject? Message;
    [RequiredReference] public AudioClip? sound;
    [RequiredReference] public AudioSource? Source;
    [RequiredReference] public GameObject? room, Baby, tvactivator, walls, rej, key, mbsa, mbsb;
    private bool opened, played;

    public bool Opened => opened;

    protected override bool Once => false;

    protected override void Start()
    {
        opened = false;
        played = false;
        SetFlag(EventKeys.Key, 0);
    }

    protected override void Fire()
    {
        if (Settings.GetInt(EventKeys.Key) == 1 && !opened)
        {
            OpenDoor(Door);
            opened = true;
            Sound(Source, sound, 0.5f);
        }
        if (played) return;
        if (Settings.GetInt(EventKeys.Key) == 0)
        {
            Show(Message);
            At(3f, nameof(hide_message));
            At(1.5f, nameof(BabyCryingSound));
            Show(tvactivator, walls);
            Hide(rej);
            Show(key, mbsa, mbsb);
        }
        played = true;
    }

    public void hide_message() => Hide(Message);
    public void BabyCryingSound() => Show(Baby, room);
}
