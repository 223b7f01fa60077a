/*
 * Hides the assigned object when the trigger fires, and schedules nothing to show it again.
 */
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Silences the music box.</summary>
[Fixed]
public sealed class stop_musicbox : OneShotTrigger
{
    [RequiredReference] public GameObject? musicbox;

    protected override void Fire()
    {
        Hide(musicbox);
    }
}
