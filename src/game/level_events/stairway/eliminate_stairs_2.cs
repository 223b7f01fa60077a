using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>Takes the stair set-up away, and itself, on every entry.</summary>
[Fixed]
public sealed class eliminate_stairs_2 : OneShotTrigger
{
    [RequiredReference] public GameObject? stairs, me, him, sounds, main;

    protected override bool Once => false;

    protected override void Fire() => Hide(stairs, sounds, main, me, him);
}
