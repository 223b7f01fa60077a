using Umbrel.Engine.Scheduling;

namespace Umbrel.Tests.Support;

/// <summary>A clock the test moves by hand: each frame counts one and adds its game seconds.</summary>
internal sealed class ManualClock : IGameClock
{
    public double TimeAsDouble { get; private set; }
    public long FrameCount { get; private set; }

    public void NextFrame(double seconds)
    {
        FrameCount++;
        TimeAsDouble += seconds;
    }
}
