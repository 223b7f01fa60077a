using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Each entry shows the stalker and its static.</summary>
[Fixed]
public sealed class umbrel_activer : OneShotTrigger
{
    [RequiredReference] public GameObject? umbrel;
    [RequiredReference] public GameObject? static_screen;

    protected override bool Once => false;

    protected override void Fire()
    {
        Show(umbrel, static_screen);
    }
}
