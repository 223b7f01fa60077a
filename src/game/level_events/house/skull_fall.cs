using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Each entry takes the balls away and drops the skull.</summary>
[Fixed]
public sealed class skull_fall : OneShotTrigger
{
    [RequiredReference] public GameObject? Skull;
    [RequiredReference] public GameObject? balls;

    protected override bool Once => false;

    protected override void Fire()
    {
        Hide(balls);
        Show(Skull);
    }
}
