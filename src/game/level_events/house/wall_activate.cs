using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>A wall's sound comes on and another goes off.</summary>
[Fixed]
public sealed class wall_activate : OneShotTrigger
{
    [RequiredReference] public GameObject? sound;
    [RequiredReference] public GameObject? soundtodeactivate;

    protected override void Fire()
    {
        Show(sound);
        Hide(soundtodeactivate);
    }
}
