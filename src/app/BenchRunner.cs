using System.Diagnostics;
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;

namespace Umbrel.App;

/// <summary>Watches the timed walk from outside the game (the bare baseline records the path through it).</summary>
public interface IBenchObserver
{
    void WalkStarted(World world);
    /// <summary>After each frame of the walk, outside its timing and its clock; must not allocate.</summary>
    void WalkFrame(World world);
    void WalkEnded(World world);
}

/// <summary>Runs alongside the benchmark in the same window: watches the walk, then measures itself.</summary>
public interface IBenchCompanion : IBenchObserver
{
    /// <summary>After the game's own measurements, with the window still open; adds its figures to the report.</summary>
    void AfterGame(BenchReport report);
}

/// <summary>How long each part of the benchmark runs.</summary>
public sealed class BenchPlan
{
    public const int MenuScene = 0;
    public const int MainLevel = 1;
    public const string EmptySceneName = "Bench Empty";

    public float WarmupSeconds { get; init; } = 5f;
    public float WalkSeconds { get; init; } = 60f;
    public int LoadCycles { get; init; } = 50;
    /// <summary>Time in "Menu" before the level is asked for.</summary>
    public float MenuSeconds { get; init; } = 2f;
    /// <summary>Frames the level runs in each load cycle, so its textures, meshes and sounds are really used.</summary>
    public int FramesPerCycle { get; init; } = 20;
    /// <summary>The seed when the command line gives none: every run walks the same night.</summary>
    public const int DefaultSeed = 8;
}

/// <summary>
/// The game's --bench mode: starts at "Menu" like a player would, loads the main level, lets the pilot
/// walk it for a warm-up and then for the timed walk, then loads and unloads the level over and over.
/// Prints a summary and writes the figures as JSON.
/// </summary>
public static class BenchRunner
{
    /// <summary>Runs in the same window after the game's measurements (the bare baseline sets itself here).</summary>
    public static IBenchCompanion? Companion { get; set; }

    public const double FrameBudgetMs = 1000.0 / 60.0;
    public const double HitchMs = 60;
    public const double HitchRatio = 1.5;

    /// <summary>A data folder of its own, so no player's settings change what is measured.</summary>
    public static string FreshDataFolder() =>
        Path.Combine(Path.GetTempPath(), $"umbrel-bench-{Environment.ProcessId}");

    public static int Run(BuildList buildList, WorldOptions options, RunOptions run)
    {
        var companion = run.Headless ? null : Companion;
        var report = Measure(buildList, options, run, new BenchPlan(), companion, closeWindow: companion == null, out var error);
        if (report == null)
        {
            Console.Error.WriteLine($"umbrel: {error}");
            return 1;
        }
        if (companion != null)
        {
            try { companion.AfterGame(report); }
            finally { Umbrel.RaylibHost.GameWindow.Close(); }
        }
        Finish(report, run.BenchOut ?? "umbrel-bench.json");
        return report.Budgets.TrueForAll(b => b.Met) ? 0 : 3;
    }

    /// <summary>Judges, prints and writes a report.</summary>
    public static void Finish(BenchReport report, string jsonPath)
    {
        report.Judge();
        Console.Out.Write(report.ToText());
        report.Write(jsonPath);
        Console.Out.WriteLine($"  figures written to {Path.GetFullPath(jsonPath)}");
    }

    public static BenchReport? Measure(BuildList buildList, WorldOptions options, RunOptions run, BenchPlan plan,
        IBenchObserver? observer, bool closeWindow, out string error)
    {
        error = "";
        DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        int empty = buildList.Count;
        buildList.Add(empty, BenchPlan.EmptySceneName, _ => { });
        // --scene walks another level of the build list instead of the main one.
        int levelIndex = run.StartScene > 0 ? run.StartScene : BenchPlan.MainLevel;
        var pilot = new BenchPilot(BenchRoute.Of);
        options.Input = pilot;

        IBenchHost? host = run.Headless
            ? new HeadlessBenchHost(buildList, options, BenchPlan.MenuScene)
            : WindowBenchHost.Open(buildList, options, run, BenchPlan.MenuScene, closeWindow, out error);
        if (host == null) return null;
        using (host)
        {
            var world = host.World;
            pilot.Attach(world);
            var clock = new FrameClock(host, run.Headless ? run.FrameTime : 0f);
            var report = new BenchReport
            {
                Mode = run.Headless ? "headless" : "window", Machine = BenchReport.DescribeMachine(), Renderer = host.Renderer,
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
            report.Route.PagesTaken = Umbrel.Game.PageHunt.CollectPapers.papers;
            report.Route.PlayerHealth = world.FindWithTag("Player")?.GetComponent<Umbrel.Game.PageHunt.PlayerHealth>()?.health;
            report.Route.StalkerNearestM = pilot.StalkerNearest < float.MaxValue ? Math.Round(pilot.StalkerNearest, 1) : null;
            if (!pilot.HasPlayer) report.Route.Notes.Add("no object tagged Player in the level");
            pilot.Engaged = false;

            report.LoadCycles = Cycle(host, clock, plan, levelIndex, empty);
            return report;
        }
    }

    private static WalkFigures Walk(IBenchHost host, FrameClock clock, Scene level, BenchPlan plan, IBenchObserver? observer,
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

    private static CycleFigures Cycle(IBenchHost host, FrameClock clock, BenchPlan plan, int levelIndex, int emptyScene)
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

    /// <summary>Runs frames: on the fixed frame time when given one, else on the real time of the previous frame.</summary>
    private sealed class FrameClock
    {
        private readonly IBenchHost _host;
        private readonly float _fixed;
        private long _last = Stopwatch.GetTimestamp();
        private bool _first = true;

        public FrameClock(IBenchHost host, float fixedFrameTime) { _host = host; _fixed = fixedFrameTime; }

        /// <summary>Seconds the next frame will be told it lasted.</summary>
        public float Dt { get; private set; } = 1f / 60f;

        /// <summary>Runs one frame and returns its wall time in milliseconds.</summary>
        public double Frame()
        {
            long start = Stopwatch.GetTimestamp();
            if (_fixed <= 0 && !_first) Dt = Math.Clamp((float)((start - _last) / (double)Stopwatch.Frequency), 1e-4f, 1f);
            else if (_fixed > 0) Dt = _fixed;
            _first = false;
            _last = start;
            _host.Frame(Dt);
            return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }

        /// <summary>Leaves time spent outside the game's frames out of the next frame's length.</summary>
        public void Skip(long ticks) => _last += ticks;

        public void RunFor(float seconds)
        {
            double t = 0;
            while (t < seconds) { Frame(); t += Dt; }
        }
    }
}

/// <summary>The waypoints the pilot walks in a scene.</summary>
public static class BenchRoute
{
    /// <summary>From the player's start to the nearest page, then on to the nearest page not yet visited,
    /// and so on: each page is approached from the side it faces and taken. A level without pages gets a
    /// square loop round the start.</summary>
    public static Waypoint[] Of(World world)
    {
        var player = world.FindWithTag("Player");
        if (player == null) return Array.Empty<Waypoint>();
        var at = player.Transform.Position;
        var pages = new List<Transform>();
        foreach (var go in world.CurrentScene.Objects)
            if (go.Name == "Paper" && go.ActiveInHierarchy) pages.Add(go.Transform);
        if (pages.Count == 0)
            return new[] { new Waypoint(at + new Vector3(0, 0, 25)), new Waypoint(at + new Vector3(25, 0, 25)),
                new Waypoint(at + new Vector3(25, 0, 0)), new Waypoint(at) };
        var route = new List<Waypoint>();
        while (pages.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < pages.Count; i++)
                if (Vector3.DistanceSquared(pages[i].Position, at) < Vector3.DistanceSquared(pages[best].Position, at)) best = i;
            var page = pages[best];
            pages.RemoveAt(best);
            var front = page.Forward with { Y = 0 };
            var stand = page.Position + (front.LengthSquared() > 1e-4f ? Vector3.Normalize(front) : Vector3.UnitZ) * 3f;
            route.Add(new Waypoint(stand, page.Position));
            at = stand;
        }
        return route.ToArray();
    }
}
