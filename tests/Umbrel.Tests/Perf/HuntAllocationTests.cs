/*
 * Runs the hunt scene headless with a BenchPilot as its input and demands that a stretch of 600
 * steps allocates no managed memory beyond what the physics library reports as its own. The pilot
 * is attached to the world after the host exists, and 900 steps pass before the counters are read,
 * so start-up allocation stays out of the result. Scene name and distance walked are checked as
 * well, so that an idle run or a changed scene cannot pass.
 */
using Umbrel.Bench.Walk;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Xunit;

namespace Umbrel.Tests.Perf;

/// <summary>The hunt, walked by the benchmark's pilot, allocates nothing per frame once it runs.</summary>
[Collection("Statics")]
public class HuntAllocationTests
{
    /// <summary>
    /// These counters are static and outlive a test, while xUnit constructs the class anew for each
    /// one, so the run starts from zero whatever ran before.
    /// </summary>
    public HuntAllocationTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    [Fact]
    public void Walking_the_forest_allocates_nothing_per_frame()
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        var pilot = new BenchPilot(BenchRoute.Of) { Engaged = true };
        var list = GameBuildList.Create();
        // The services are configured before the host is built and handed to it together with the
        // same settings and log. The fixed seed keeps random choices from varying between runs.
        using var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services, Seed = 8, Input = pilot },
            startScene: list.IndexOf("MainBHouseWorking2"));
        pilot.Attach(host.World);
        host.Step(900);
        float walked = pilot.DistanceWalked;
        var physics = host.World.Physics;

        long library = physics.LibraryAllocatedBytes;
        // This counter covers the current thread, the one that calls Step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        library = physics.LibraryAllocatedBytes - library;

        Assert.Equal("MainBHouseWorking2", host.World.Scenes.ActiveSceneName);
        // The distance is taken as a difference, so metres covered during the warm-up do not count
        // towards the 30.
        Assert.True(pilot.DistanceWalked - walked > 30f, $"the pilot walked only {pilot.DistanceWalked - walked:0.0} m");
        // The physics library's own pools may still grow a little; everything else must allocate nothing.
        Assert.True(bytes - library == 0, $"{bytes - library} bytes allocated by the game and engine ({library} more by the physics library)");
    }
}
