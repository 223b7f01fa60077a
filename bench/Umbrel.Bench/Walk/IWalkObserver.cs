using Umbrel.Engine.Core;

namespace Umbrel.Bench.Walk;

/// <summary>Watches the timed walk from outside the game (the bare baseline records the path through it).</summary>
public interface IWalkObserver
{
    void WalkStarted(World world);
    /// <summary>After each frame of the walk, outside its timing and its clock; must not allocate.</summary>
    void WalkFrame(World world);
    void WalkEnded(World world);
}
