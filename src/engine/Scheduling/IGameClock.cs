namespace Umbrel.Engine.Scheduling;

/// <summary>The game time and frame count that schedules and routines wait on.</summary>
public interface IGameClock
{
    /// <summary>Game seconds (scaled), so time scale 0 holds everything that waits on them.</summary>
    double TimeAsDouble { get; }
    long FrameCount { get; }
}
