using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>The stalker and its static go, with a sound; the trigger switches itself off 15 s later.</summary>
[Fixed]
public sealed class deactivte_umbrel : OneShotTrigger
{
    [RequiredReference] public GameObject? umbrel;
    [RequiredReference] public GameObject? static_screen;
    [RequiredReference] public AudioClip? sound;
    [RequiredReference] public AudioSource? source;
    [RequiredReference] public GameObject? me;

    protected override void Fire()
    {
        Hide(umbrel, static_screen);
        Sound(source, sound, 1f);
        At(15f, nameof(eliminateme));
    }

    public void eliminateme() => Hide(me);
}
