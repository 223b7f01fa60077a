/*
 * Hides four stair objects together when the trigger fires, then plays the clip through a source
 * assigned in the scene, not one looked up here.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>Takes the stair set-up away, once, with a sound.</summary>
[Fixed]
public sealed class eliminate_stairs_1 : OneShotTrigger
{
    [RequiredReference] public GameObject? stairs, sounds, main, him;
    public GameObject? me;
    [RequiredReference] public AudioClip? sound;
    [RequiredReference] public AudioSource? source;

    protected override void Fire()
    {
        Hide(stairs, sounds, main, him);
        Sound(source, sound, 0.6f);
    }
}
