using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Switches itself off 10 s after it is entered.</summary>
[Fixed]
public sealed class wall_deactivate : OneShotTrigger
{
    [RequiredReference] public GameObject? me;

    protected override void Fire()
    {
        At(10f, nameof(destroyme));
    }

    public void destroyme() => Hide(me);
}
