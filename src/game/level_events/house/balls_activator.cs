/*
 * With Once false the base never latches, so balls hidden in between come back on the next entry.
 */
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Each entry shows the balls.</summary>
[Fixed]
public sealed class balls_activator : OneShotTrigger
{
    [RequiredReference] public GameObject? balls;

    protected override bool Once => false;

    protected override void Fire()
    {
        Show(balls);
    }
}
