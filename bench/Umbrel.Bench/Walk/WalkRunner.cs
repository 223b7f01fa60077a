using System.Diagnostics;
using System.Globalization;
using Umbrel.Bench.Report;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game;
using Umbrel.Game.PageHunt;
using Umbrel.RaylibHost;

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
    /// <summary>The whole-hunt route spares the player until this many pages are taken; from then on the hunt is played out.</summary>
    public const int HuntSparedPages = 5;
    /// <summary>Load cycles run by --loads-only.</summary>
    public const int LoadsOnlyCycles = 5;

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

        var start = new StartSteps(processStart);
        start.Mark("runtime");
        IBenchHost? host = walk.Headless
            ? new HeadlessBenchHost(buildList, options, WalkPlan.MenuScene)
            : WindowBenchHost.Open(buildList, options, walk, WalkPlan.MenuScene, closeWindow, out error, start);
        if (host == null) return null;
        using (host)
        {
            var world = host.World;
            pilot.Attach(world);
            var clock = new FrameClock(host, walk.Headless ? walk.FrameTime : 0f);
            var report = new BenchReport
            {
                Mode = walk.Headless ? "headless" : "window", Machine = BenchReport.DescribeMachine(), Renderer = host.Renderer,
                Width = world.Screen.Width, Height = world.Screen.Height, Seed = options.Seed, FlushEvery = host.FlushEvery,
                FarBatches = host.HasWindow && StaticBatcher.FarBatches,
                Statics = host.HasWindow
                    ? $"levels of detail {(StaticBatcher.Lods ? "on" : "off")}, cells {StaticBatcher.CellSize} m, nearest first {(StaticBatcher.NearestFirst ? "on" : "off")}, dense levels {(StaticBatcher.DenseLevels ? "on" : "off")}, shadow casters at most {(CasterGrid.MostCasters > 0 ? CasterGrid.MostCasters.ToString(CultureInfo.InvariantCulture) : "all")}, shadow tap only in the beam {(ViewPass.ShadowCull ? "on" : "off")}"
                    : "",
                MenuSeconds = plan.MenuSeconds, WarmupSeconds = plan.WarmupSeconds, WalkSeconds = plan.WalkSeconds,
            };

            clock.Frame();
            report.Loads.StartToFirstFrameMs = Math.Round((DateTime.UtcNow - processStart).TotalMilliseconds, 1);
            start.Mark("first frame");
            report.Loads.StartSteps = start.ToString();
            report.Loads.JitMethodsToFirstFrame = System.Runtime.JitInfo.GetCompiledMethodCount();
            report.Loads.JitMsToFirstFrame = Math.Round(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, 1);
            // A player reads the menu for a moment before pressing play.
            clock.RunFor(plan.MenuSeconds);

            long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTime = System.Runtime.JitInfo.GetCompilationTime();
            var loadWatch = Stopwatch.StartNew();
            world.Scenes.LoadScene(levelIndex);
            report.Loads.MainLevelBuildFrameMs = BenchFrameLog.Round(clock.Frame());
            report.Loads.BuildFrame = FrameSplit.Of(world.Times);
            report.Loads.BuildSteps = world.LoadSteps.ToString();
            report.Loads.MainLevelFirstFrameMs = BenchFrameLog.Round(clock.Frame());
            report.Loads.FirstFrame = FrameSplit.Of(world.Times);
            report.Loads.MenuToMainLevelReadyMs = BenchFrameLog.Round(loadWatch.Elapsed.TotalMilliseconds);
            report.Loads.JitMethodsInMainLevelLoad = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods;
            report.Loads.JitMsInMainLevelLoad = Math.Round((System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds, 1);
            if (walk.LoadsOnly)
            {
                // The same start and load as the walk's; the cycles show the later loads.
                report.LoadCycles = Cycle(host, clock, new WalkPlan { LoadCycles = LoadsOnlyCycles }, levelIndex, empty);
                return report;
            }
            var level = world.CurrentScene;
            report.Route.TreeFactor = walk.Trees;
            if (TreeMultiplier.Multiply(world, walk.Trees, options.Seed) is > 0 and var added)
                report.Route.Notes.Add($"{added} trees stood beside the level's own");

            pilot.Engaged = true;
            clock.RunFor(plan.WarmupSeconds);
            if (walk.PassTimes && host.HasWindow) PassClock.Start((int)(plan.HuntSeconds * 2000) + 16);
            using var trace = walk.AllocTrace ? new AllocTrace((int)(plan.HuntSeconds * 2000) + 16) : null;
            report.Walk = Walk(host, clock, level, walk.WholeHunt ? plan.HuntSeconds : plan.WalkSeconds, walk.WholeHunt ? plan.AfterEndSeconds : -1,
                observer, report.Route, trace);
            if (PassClock.On)
            {
                PassClock.Stop();
                report.Route.Notes.Add(PassClock.Summary());
            }
            if (trace != null)
            {
                // The runtime's last events reach the listener a moment after they happen.
                Thread.Sleep(500);
                report.AllocationTrace = trace.Summary();
            }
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

    /// <param name="seconds">The longest the walk lasts.</param>
    /// <param name="afterEnd">Seconds walked on once the hunt is lost or won; below 0, the walk takes no notice of its end.</param>
    private static WalkFigures Walk(IBenchHost host, FrameClock clock, Scene level, float seconds, float afterEnd, IWalkObserver? observer,
        RouteFigures route, AllocTrace? trace)
    {
        var world = host.World;
        long drawCalls = 0, triangles = 0, shadowCasters = 0, shadowTriangles = 0;
        var levelTriangles = new long[4];
        // Room for the walk at 2000 frames a second; the log says when it ran out.
        var log = new BenchFrameLog((int)(seconds * 2000) + 16);
        route.Scene = level.Name;
        route.StayedInScene = true;
        var hunt = new HuntWatch(world) { SpareUntilPages = afterEnd >= 0 ? HuntSparedPages : 0 };
        // The companion's own warm-up is not the game's time: the first frame walked must not be told it lasted that long.
        long setUp = Stopwatch.GetTimestamp();
        observer?.WalkStarted(world);
        clock.Skip(Stopwatch.GetTimestamp() - setUp);
        long library = world.Physics.LibraryAllocatedBytes;
        var traced = world.TraceStep;
        if (trace != null) world.TraceStep = trace.Step;
        log.Begin();
        double walked = 0;
        int pages = CollectPapers.papers, staticFrames = 0;
        bool staticOn = false;
        while (walked < seconds)
        {
            long started = trace != null ? AllocTrace.Now() : 0;
            log.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            double ms = clock.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            trace?.FrameDone();
            long finished = trace != null ? AllocTrace.Now() : 0;
            walked += clock.Dt;
            if (!ReferenceEquals(world.CurrentScene, level))
            {
                // After the hunt's end the game moves on by itself (a lost hunt goes back to the menu).
                if (afterEnd < 0 || hunt.EndedAt == null) route.StayedInScene = false;
                route.Notes.Add($"the walk left the level for '{world.CurrentScene.Name}' after {walked:0.0} s");
                // That frame replaced the scene: what it allocated and collected is the next scene's load (its own collection
                // step included), which the load figures measure, not the walk.
                log.EndBeforeLastFrame(bytes);
                trace?.Frame(started, finished, bytes, ms, world.Times, $"the level replaced by '{world.CurrentScene.Name}' (not counted in the walk)");
                break;
            }
            bool wasOver = hunt.EndedAt != null;
            int scares = hunt.ScaresSetOff;
            hunt.After(walked);
            // What the goal lets allocate: a page taken, the end, the static coming on or going off, a scare, a scene load.
            bool paged = CollectPapers.papers != pages, endedNow = hunt.EndedAt != null && !wasOver, scared = hunt.ScaresSetOff != scares;
            bool on = hunt.StaticFrames != staticFrames, switched = on != staticOn, loading = world.Scenes.IsLoadPending;
            bool gameEvent = paged || endedNow || scared || switched || loading;
            if (trace != null)
            {
                string? note = null;
                if (paged) note = $"page taken ({CollectPapers.papers})";
                if (endedNow) note = (note == null ? "" : note + ", ") + "the hunt ended";
                if (scared) note = (note == null ? "" : note + ", ") + "a scare set off";
                if (switched) note = (note == null ? "" : note + ", ") + (on ? "static came on" : "static went off");
                if (loading) note = (note == null ? "" : note + ", ") + "a scene load asked for";
                trace.Frame(started, finished, bytes, ms, world.Times, note);
            }
            pages = CollectPapers.papers;
            staticFrames = hunt.StaticFrames;
            staticOn = on;
            log.Add((long)(ms * Stopwatch.Frequency / 1000.0), world.Times, bytes, gameEvent);
            drawCalls += host.DrawCalls;
            triangles += host.Triangles;
            shadowCasters += host.ShadowCasters;
            shadowTriangles += host.ShadowTriangles;
            var byLevel = host.StaticLevelTriangles;
            for (int i = 0; i < byLevel.Length && i < levelTriangles.Length; i++) levelTriangles[i] += byLevel[i];
            if (observer != null)
            {
                // The game's clock must not see the observer's time, or its frames would seem that much longer.
                long t = Stopwatch.GetTimestamp();
                observer.WalkFrame(world);
                clock.Skip(Stopwatch.GetTimestamp() - t);
            }
            if (afterEnd >= 0 && hunt.EndedAt is { } ended && walked >= ended + afterEnd) break;
        }
        if (!log.Ended) log.End();
        world.TraceStep = traced;
        observer?.WalkEnded(world);
        route.StaticFrames = hunt.StaticFrames;
        route.SparedFrames = hunt.SparedFrames;
        route.FirstPageAtS = hunt.FirstPageAt is { } first ? Math.Round(first, 2) : null;
        route.HuntEndedAtS = hunt.EndedAt is { } end ? Math.Round(end, 2) : null;
        route.Ending = afterEnd < 0 ? $"the walk's {seconds:0} s walked" : hunt.Ending(seconds);
        var figures = log.Summarise(FrameBudgetMs, HitchMs, HitchRatio);
        figures.PhysicsLibraryBytes = world.Physics.LibraryAllocatedBytes - library;
        figures.DrawCallsMean = figures.Frames > 0 ? Math.Round(drawCalls / (double)figures.Frames, 1) : 0;
        figures.TrianglesMean = figures.Frames > 0 ? Math.Round(triangles / (double)figures.Frames) : 0;
        figures.ShadowCastersMean = figures.Frames > 0 ? Math.Round(shadowCasters / (double)figures.Frames, 1) : 0;
        figures.ShadowTrianglesMean = figures.Frames > 0 ? Math.Round(shadowTriangles / (double)figures.Frames) : 0;
        figures.StaticLevelTrianglesMean = Array.ConvertAll(levelTriangles, t => figures.Frames > 0 ? Math.Round(t / (double)figures.Frames) : 0);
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
            figures.LastLoadSteps = world.LoadSteps.ToString();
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
