using Umbrel.Engine.Core;

namespace Umbrel.Game.PageHunt;

/// <summary>What the stalker is doing this frame.</summary>
[Fixed]
public enum NPC
{
    Idle = 0,
    FreeRoam = 1,
    Chasing = 2,
    RunningAway = 3,
}
