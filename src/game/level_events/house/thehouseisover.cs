using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>The end of the house's first half: a sound, thirteen objects switched off in order, the breathing calmer.</summary>
[Fixed]
public sealed class thehouseisover : OneShotTrigger
{
    [RequiredReference] public AudioSource? Source;
    [RequiredReference] public AudioClip? sound;
    public GameObject? a, b, c, d, e, f, g, h, i, j, k, l, m;

    protected override void Fire()
    {
        Sound(Source, sound, 1f);
        Hide(a, b, c, d, e, f, g, h, i, j, k, l, m);
        Settings.SetFloat(EventKeys.Breathing, 0.1f);
    }
}
