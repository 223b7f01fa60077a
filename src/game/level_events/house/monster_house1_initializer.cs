using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>The house's start: the breathing a little louder, the key not taken; each entry shows the monster.</summary>
[Fixed]
public sealed class monster_house1_initializer : OneShotTrigger
{
    [RequiredReference] public GameObject? monster;

    protected override bool Once => false;

    protected override void Start()
    {
        Settings.SetFloat(EventKeys.Breathing, 0.3f);
        SetFlag(EventKeys.Key, 0);
    }

    protected override void Fire()
    {
        Show(monster);
    }
}
