using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Maths;
using Xunit;
using P = Umbrel.Game.Assets.StairwellPlan;

namespace Umbrel.Tests.Stairway;

/// <summary>Once the stairway runs, walking it with the flashlight on allocates nothing per frame.</summary>
[Collection("Statics")]
public sealed class StairwayAllocationTests
{
    [Fact]
    public void Walking_down_with_the_flashlight_allocates_nothing_per_frame()
    {
        using var w = new StairwayWorld(seed: 4);
        w.ToPlay();
        w.Press(Key.F);
        w.Step(30);
        // Walk a few flights first, so every contact has been made and each step's sound has its voice, then one more to measure.
        void Walk(int floor)
        {
            w.Player.Transform.Position = new Vector3(-P.FlightCentreX, -P.FloorHeight * floor + 0.02f, -0.4f);
            w.Player.Transform.Rotation = Mathx.Euler(0, 0, 0);
            w.Input.Hold(Key.W);
            w.Step(100);
            w.Input.Release(Key.W);
            w.Step(5);
        }
        for (int floor = 3; floor <= 6; floor++) Walk(floor);
        var physics = w.World.Physics;
        long library = physics.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        library = physics.LibraryAllocatedBytes - library;
        Assert.True(w.Player.Transform.Position.Y < -P.FloorHeight * 2 - 1f, "the walk went down the flight");
        Assert.True(bytes - library == 0, $"{bytes - library} bytes allocated by the game and engine ({library} more by the physics library)");
    }
}
