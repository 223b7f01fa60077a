using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>Arms the stair scare on every entry: the stair sounds, the scare's trigger, louder breathing.</summary>
[Fixed]
public sealed class Start_Stairs : OneShotTrigger
{
    [RequiredReference] public GameObject? Sounds;
    public GameObject? Breather;
    [RequiredReference] public GameObject? ScareJumpStairs;

    protected override bool Once => false;

    protected override void Fire()
    {
        Show(Sounds, ScareJumpStairs);
        Settings.SetFloat(EventKeys.Breathing, 0.5f);
    }
}
