using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>
/// The key: taking it silences the music box and the breathing, starts a heartbeat, shows a line for a
/// moment and, ten seconds on, lets the reversed voices in. The key itself goes at 2.1 s; its timeline
/// still runs to the end.
/// </summary>
[Fixed]
public sealed class key_obtained : OneShotTrigger
{
    [RequiredReference] public GameObject? message, me, heartbeath, reverse, breather, musicbox;
    public GameObject? child;
    [RequiredReference] public AudioClip? hit;
    [RequiredReference] public AudioSource? hitsource;

    protected override void Fire()
    {
        Hide(musicbox);
        Show(message);
        At(1f, nameof(erasemessage));
        At(2.1f, nameof(eraseme));
        SetFlag(EventKeys.Key, 1);
        Sound(hitsource, hit, 1f);
        Show(heartbeath);
        Hide(breather);
        At(10f, nameof(reproduceReverb));
    }

    public void erasemessage() => Hide(message);
    public void eraseme() => Hide(me);
    public void reproduceReverb() => Show(reverse);
}
