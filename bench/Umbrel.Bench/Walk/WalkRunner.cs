using System.Diagnostics;
using Umbrel.Bench.Report;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game;

namespace Umbrel.Bench.Walk;

/// <summary>
/// The walk itself: starts at "Menu" like a player would, loads the main level, lets the pilot walk it
/// for a warm-up and then for the timed walk, then loads and unloads the level over and over.
/// </summary>
public static class WalkRunner
{
    public const double FrameBudgetMs = 1000.0 / 60.0;
    public const double HitchMs = 60;
    public const double HitchRatio = 1.5;

    /// <summary>Runs the walk and its load cycles; null with a reason when the window cannot be opened.</summary>
    public static BenchReport? Measure(BuildList buildList, WorldOptions options, WalkOptions walk, int startScene, WalkPlan plan,
        IWalkObserver? observer, bool closeWindow, out string error)
    {
        error = "";
        DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        int empty = buildList.Count;
        buildList.Add(empty, WalkPlan.EmptySceneName, _ => { });
        // --scene walks another level of the build list instead of the main one.
        int levelIndex = startScene > 0 ? startScene : WalkPlan.MainLevel;
        var pilot = new BenchPilot(BenchRoute.Of);
        options.Input = pilot;

        IBenchHost? host = walk.Headless
            ? new HeadlessBenchHost(buildList, options, WalkPlan.MenuScene)
            : WindowBenchHost.Open(buildList, options, walk, WalkPlan.MenuScene, closeWindow, out error);
        if (host == null) return null;
        using (host)
        {
            var world = host.World;
            pilot.Attach(world);
            var clock = new FrameClock(host, walk.Headless ? walk.FrameTime : 0f);
            var report = new BenchReport
            {
                Mode = walk.Headless ? "headless" : "window", Machine = BenchReport.DescribeMachine(), Renderer = host.Renderer,
                Width = world.Screen.Width, Height = world.Screen.Height, Seed = options.Seed,
                MenuSeconds = plan.MenuSeconds, WarmupSeconds = plan.WarmupSeconds, WalkSeconds = plan.WalkSeconds,
            };

            clock.Frame();
            report.Loads.StartToFirstFrameMs = Math.Round((DateTime.UtcNow - processStart).TotalMilliseconds, 1);
            // A player reads the menu for a moment before pressing play.
            clock.RunFor(plan.MenuSeconds);

            var loadWatch = Stopwatch.StartNew();
            world.Scenes.LoadScene(levelIndex);
            report.Loads.MainLevelBuildFrameMs = BenchFrameLog.Round(clock.Frame());
            report.Loads.BuildFrame = FrameSplit.Of(world.Times);
            report.Loads.MainLevelFirstFrameMs = BenchFrameLog.Round(clock.Frame());
            report.Loads.FirstFrame = FrameSplit.Of(world.Times);
            report.Loads.MenuToMainLevelReadyMs = BenchFrameLog.Round(loadWatch.Elapsed.TotalMilliseconds);
            var level = world.CurrentScene;

            pilot.Engaged = true;
            clock.RunFor(plan.WarmupSeconds);
            report.Walk = Walk(host, clock, level, plan, observer, report.Route);
            report.Route.PlayerFound = pilot.HasPlayer;
            report.Route.DistanceWalkedM = Math.Round(pilot.DistanceWalked, 1);
            report.Route.WaypointsReached = pilot.WaypointsReached;
            report.Route.Waypoints = pilot.Waypoints;
            var status = GameStatus.Of(world);
            report.Route.PagesTaken = status.Pages;
            report.Route.PlayerHealth = status.Health;
            report.Route.StalkerNearestM = pilot.StalkerNearest < float.MaxValue ? Math.Round(pilot.StalkerNearest, 1) : null;
            if (!pilot.HasPlayer) report.Route.Notes.Add("no object tagged Player in the level");
            pilot.Engaged = false;

            report.LoadCycles = Cycle(host, clock, plan, levelIndex, empty);
            return report;
        }
    }

    private static WalkFigures Walk(IBenchHost host, FrameClock clock, Scene level, WalkPlan plan, IWalkObserver? observer,
        RouteFigures route)
    {
        var world = host.World;
        long drawCalls = 0;
        // Room for a minute at 2000 frames a second; the log says when it ran out.
        var log = new BenchFrameLog((int)(plan.WalkSeconds * 2000) + 16);
        route.Scene = level.Name;
        route.StayedInScene = true;
        observer?.WalkStarted(world);
        long library = world.Physics.LibraryAllocatedBytes;
        log.Begin();
        double walked = 0;
        while (walked < plan.WalkSeconds)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double ms = clock.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            walked += clock.Dt;
            if (!ReferenceEquals(world.CurrentScene, level))
            {
                route.StayedInScene = false;
                route.Notes.Add($"the walk left the level for '{world.CurrentScene.Name}' after {walked:0.0} s");
                break;
            }
            log.Add((long)(ms * Stopwatch.Frequency / 1000.0), world.Times, bytes);
            drawCalls += host.DrawCalls;
            if (observer != null)
            {
                // The game's clock must not see the observer's time, or its frames would seem that much longer.
                long t = Stopwatch.GetTimestamp();
                observer.WalkFrame(world);
                clock.Skip(Stopwatch.GetTimestamp() - t);
            }
        }
        log.End();
        observer?.WalkEnded(world);
        var figures = log.Summarise(FrameBudgetMs, HitchMs, HitchRatio);
        figures.PhysicsLibraryBytes = world.Physics.LibraryAllocatedBytes - library;
        figures.DrawCallsMean = figures.Frames > 0 ? Math.Round(drawCalls / (double)figures.Frames, 1) : 0;
        return figures;
    }

    private static CycleFigures Cycle(IBenchHost host, FrameClock clock, WalkPlan plan, int levelIndex, int emptyScene)
    {
        var world = host.World;
        var figures = new CycleFigures { Cycles = plan.LoadCycles };
        var loads = new double[plan.LoadCycles];
        for (int c = 0; c < plan.LoadCycles; c++)
        {
            var watch = Stopwatch.StartNew();
            world.Scenes.LoadScene(levelIndex);
            clock.Frame();
            clock.Frame();
            loads[c] = watch.Elapsed.TotalMilliseconds;
            for (int f = 0; f < plan.FramesPerCycle; f++) clock.Frame();
            figures.GpuResourcesInLevel = host.GpuResources;
            figures.AudioResourcesInLevel = host.AudioResources;

            world.Scenes.LoadScene(emptyScene);
            for (int f = 0; f < 3; f++) clock.Frame();
            long heap = HeapAfterFullCollection();
            if (c == 0) figures.HeapAfterFirstBytes = heap;
            figures.HeapAfterLastBytes = heap;
        }
        figures.GpuResourcesAfterUnload = host.GpuResources;
        figures.AudioResourcesAfterUnload = host.AudioResources;
        figures.LoadMs = Stats.Of(loads);
        return figures;
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
