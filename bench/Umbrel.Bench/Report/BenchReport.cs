/*
 * Holds the results of one benchmark run and turns them into JSON, a list of met or missed
 * budgets, and a readable summary. The code that runs the benchmark fills the properties, Walk
 * above all, and then calls Judge, which rebuilds Budgets from the figures. ToJson, Write and
 * ToText only read what is stored, so Judge has to come before them for the verdicts to appear.
 * Mode decides whether frame time is judged and whether draw statistics are printed.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Umbrel.Bench.Report;

public sealed class BenchReport
{
    public string Mode { get; set; } = "";
    public string Machine { get; set; } = "";
    /// <summary>
    /// Read from the running process when the report is created, so the report must be made in the
    /// process being measured.
    /// </summary>
    public string Runtime { get; set; } = RuntimeInformation.FrameworkDescription;
    public string Renderer { get; set; } = "";
    public int Width { get; set; }
    public int Height { get; set; }
    public int Seed { get; set; }
    /// <summary>Draws between flushes to the GPU (window only).</summary>
    public int FlushEvery { get; set; }
    /// <summary>Whether distant static batches were drawn from their far versions (window only).</summary>
    public bool FarBatches { get; set; }
    /// <summary>How the static batches were cut and drawn (window only): levels of detail, cell side, order.</summary>
    public string Statics { get; set; } = "";
    public double MenuSeconds { get; set; }
    public double WarmupSeconds { get; set; }
    /// <summary>
    /// Goes out with the JSON; the text summary prints the walk's own WallSeconds instead.
    /// </summary>
    public double WalkSeconds { get; set; }
    /// <summary>
    /// Stamped when the report object is constructed, not when it is written. The invariant culture
    /// keeps the colons, which a custom format would otherwise replace with the current culture's
    /// time separator.
    /// </summary>
    public string StartedUtc { get; set; } = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
    public RouteFigures Route { get; set; } = new();
    /// <summary>
    /// Must be set before Judge or ToText, which both read it without a null check.
    /// </summary>
    public WalkFigures Walk { get; set; } = null!;
    public LoadFigures Loads { get; set; } = new();
    public CycleFigures LoadCycles { get; set; } = new();
    /// <summary>The bare Raylib baseline along the same path, when it ran in the same process.</summary>
    public WalkFigures? Baseline { get; set; }
    /// <summary>
    /// Null when there is no baseline to compare with; Judge then adds no budget line for it and
    /// the JSON leaves the key out.
    /// </summary>
    public double? GameToBaselineMedianRatio { get; set; }
    /// <summary>The floor along the same path: clear, one full-screen layer with the game's shader, present.</summary>
    public WalkFigures? Floor { get; set; }
    public double? GameToFloorMedianRatio { get; set; }
    public List<Budget> Budgets { get; set; } = new();
    /// <summary>The walk's allocating frames, when --alloc-trace asked for them.</summary>
    public string? AllocationTrace { get; set; }

    /// <summary>
    /// Property names become the JSON keys, so renaming one changes the output:
    /// GameToFloorMedianRatio is written as game_to_floor_median_ratio. Null values are left out
    /// rather than written as null.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>
    /// Resolving the full path first gives a bare name such as report.json a directory to create.
    /// Missing directories are made, and an existing report at the path is overwritten.
    /// </summary>
    public void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson());
    }

    /// <summary>Checks the figures against the game's budgets (frame time only counts with a window).</summary>
    public void Judge()
    {
        // Starting from an empty list lets Judge be called again after figures change without
        // doubling the lines.
        Budgets.Clear();
        var w = Walk;
        bool window = Mode == "window";
        // Figures of a walk that did not run prove nothing.
        bool ran = w.Frames > 0;
        if (window)
        {
            Add("p99 frame time", "<= 16.7 ms", $"{w.FrameMs.P99} ms", ran && w.FrameMs.P99 <= 16.7);
            Add("longest frame", "<= 33.3 ms", $"{w.FrameMs.Max} ms", ran && w.FrameMs.Max <= 33.3);
            Add("hitches in the walk", "0", $"{w.Hitches}", ran && w.Hitches == 0);
            // Added only when a ratio was set. A ratio of 1.05 means the game's median frame is 5%
            // longer than the baseline's, which meets the limit.
            if (GameToBaselineMedianRatio is { } ratio)
                Add("game / bare baseline median", "<= 1.10", $"{ratio:0.000}", ran && ratio <= 1.10);
            if (GameToFloorMedianRatio is { } floor)
                Add("game / floor median", "<= 1.3", $"{floor:0.000}", ran && floor <= 1.3);
        }
        // From here on the budgets apply with or without a window.
        Add("simulation median", "<= 1 ms", $"{w.SimulationMs.Median} ms", ran && w.SimulationMs.Median <= 1);
        Add("simulation p99", "<= 2 ms", $"{w.SimulationMs.P99} ms", ran && w.SimulationMs.P99 <= 2);
        // Only quiet frames count: bytes allocated in a frame with a game event are reported in
        // the summary but don't miss this budget.
        Add("bytes allocated in frames without a game event (main thread)", "0",
            $"{w.QuietFramesBytes} B in {w.QuietFramesThatAllocated} frames, largest {w.LargestQuietFrameAllocation} B", ran && w.QuietFramesBytes == 0);
        // The runtime counts a collection of a higher generation in the lower ones too, so a
        // single gen1 collection shows as 1/1/0 and sums to 2. With a limit of zero the double
        // counting can't change the verdict.
        int gcs = w.Gen0Collections + w.Gen1Collections + w.Gen2Collections;
        Add("collections during the walk", "0", $"{w.Gen0Collections}/{w.Gen1Collections}/{w.Gen2Collections}", ran && gcs == 0);
        // The load budgets don't depend on the walk having frames, so they are judged without the
        // ran check.
        Add("Menu to main level ready", "<= 300 ms", $"{Loads.MenuToMainLevelReadyMs} ms", Loads.MenuToMainLevelReadyMs <= 300);
        Add("start to first frame", "<= 1000 ms", $"{Loads.StartToFirstFrameMs} ms", Loads.StartToFirstFrameMs <= 1000);
        var c = LoadCycles;
        // The absolute value makes a heap that shrank by more than the limit miss as well. The
        // limit, 1 << 20, equals the 1048576 used for printing, so 524288 bytes shows as 0.500 MB
        // and is met.
        Add($"heap growth over {c.Cycles} load cycles", "<= 1 MB", $"{c.HeapGrowthBytes / 1048576.0:0.000} MB",
            Math.Abs(c.HeapGrowthBytes) <= 1 << 20);
        Add("GPU and audio resources held after unload", "0", $"{c.GpuResourcesAfterUnload} GPU, {c.AudioResourcesAfterUnload} audio",
            c.GpuResourcesAfterUnload == 0 && c.AudioResourcesAfterUnload == 0);
        // Appears only on failure, with the route's notes as the measured text, so a good run has
        // no such line.
        if (!Route.StayedInScene || !Route.PlayerFound)
            Add("walk ran in the main level with a player", "yes", string.Join("; ", Route.Notes), false);

        // Lines are kept in the order of these calls, which is also their order in the summary.
        void Add(string name, string limit, string measured, bool met) => Budgets.Add(new Budget(name, limit, measured, met));
    }

    /// <summary>
    /// Prints the stored verdicts without working them out, so before Judge has run the summary
    /// ends after the load lines. Sections for the renderer, window drawing, baseline and floor are
    /// left out when their data is absent.
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        var w = Walk;
        sb.AppendLine($"Umbrel benchmark ({Mode}, {Width}x{Height}, seed {Seed}) on {Machine}");
        if (Renderer.Length > 0) sb.AppendLine($"  renderer: {Renderer}");
        sb.AppendLine($"  walk: {Route.Scene}, {w.Frames} frames in {w.WallSeconds} s after {WarmupSeconds} s warm-up; " +
                      $"{Route.DistanceWalkedM:0.0} m walked, {Route.WaypointsReached} waypoints of {Route.Waypoints}, " +
                      $"{Route.PagesTaken} pages taken, stalker as near as {Route.StalkerNearestM} m, health {(Route.PlayerHealth is { } health ? health.ToString(CultureInfo.InvariantCulture) : "not known (the player was gone)")}, " +
                      $"static shown in {Route.StaticFrames} frames, spared in {Route.SparedFrames}, trees x{Route.TreeFactor}; {Route.Ending}");
        sb.AppendLine($"  frame ms: median {w.FrameMs.Median}, p99 {w.FrameMs.P99}, p99 by time {w.FrameP99TimeWeightedMs}, max {w.FrameMs.Max}; " +
                      $"{w.FramesOverBudget} over 16.7 ms, {w.Hitches} hitches");
        sb.AppendLine($"  simulation ms: median {w.SimulationMs.Median}, p99 {w.SimulationMs.P99} " +
                      $"(input {w.InputMs.Median}, physics {w.PhysicsMs.Median}, components {w.ComponentsMs.Median}); " +
                      $"draw ms: median {w.DrawMs.Median}, p99 {w.DrawMs.P99}");
        sb.AppendLine($"  allocated: main thread {w.MainThreadBytes} B in the walk ({w.MainThreadBytesPerFrame} B/frame, {w.FramesThatAllocated} frames, " +
                      $"largest {w.LargestFrameAllocation} B, {w.PhysicsLibraryBytes} B of it inside the physics library's steps; " +
                      $"frames with a game event {w.EventFramesBytes} B in {w.EventFramesThatAllocated} of {w.EventFrames}, " +
                      $"frames without {w.QuietFramesBytes} B in {w.QuietFramesThatAllocated}), " +
                      $"all threads {w.AllThreadsBytes} B ({w.AllThreadsBytesPerFrame} B/frame); collections gen0/1/2 " +
                      $"{w.Gen0Collections}/{w.Gen1Collections}/{w.Gen2Collections}");
        if (Mode == "window")
            sb.AppendLine($"  draw calls per frame: {w.DrawCallsMean}, triangles per frame {w.TrianglesMean} (static by level: {string.Join(" / ", w.StaticLevelTrianglesMean)} full / lighter / lightest / far regions; shadow map: {w.ShadowCastersMean} meshes, {w.ShadowTrianglesMean} triangles), flushed every {FlushEvery}, " +
                          $"far batches {(FarBatches ? "on" : "off")}, statics: {Statics}");
        if (Baseline is { } b)
            sb.AppendLine($"  bare baseline ms: median {b.FrameMs.Median}, p99 {b.FrameMs.P99}, max {b.FrameMs.Max} over {b.Frames} frames, " +
                          $"{b.DrawCallsMean} draw calls per frame; game / baseline median {GameToBaselineMedianRatio:0.000}");
        if (Floor is { } f)
            sb.AppendLine($"  floor (clear, one full-screen lit layer, present) ms: median {f.FrameMs.Median}, p99 {f.FrameMs.P99}, " +
                          $"max {f.FrameMs.Max}; game / floor median {GameToFloorMedianRatio:0.000}");
        sb.Append(LoadsText());
        foreach (var bud in Budgets)
            sb.AppendLine($"  [{(bud.Met ? "met" : "MISSED")}] {bud.Name}: {bud.Measured} (budget {bud.Limit})");
        return sb.ToString();
    }

    /// <summary>The loads' lines of the summary: start, main level's load by step, the JIT, the load cycles.</summary>
    public string LoadsText()
    {
        // Reads only the load figures and MenuSeconds, so it also works on a report whose Walk was
        // never set.
        var sb = new StringBuilder();
        sb.AppendLine($"  loads: start to first frame {Loads.StartToFirstFrameMs} ms; Menu ({MenuSeconds} s) to main level ready {Loads.MenuToMainLevelReadyMs} ms " +
                      $"(build frame {Loads.MainLevelBuildFrameMs} ms: {Loads.BuildFrame}; first frame {Loads.MainLevelFirstFrameMs} ms: {Loads.FirstFrame})");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  start by step, ms: {Loads.StartSteps}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  build frame's scene replacement by step, ms: {Loads.BuildSteps}; last load cycle's: {LoadCycles.LastLoadSteps}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  methods compiled by the JIT: {Loads.JitMethodsToFirstFrame} to the first frame ({Loads.JitMsToFirstFrame} ms), " +
                      $"{Loads.JitMethodsInMainLevelLoad} in the main level's load ({Loads.JitMsInMainLevelLoad} ms)");
        var c = LoadCycles;
        // Without load times the median prints as nothing, since a null in an interpolated string
        // becomes empty text.
        sb.AppendLine($"  {c.Cycles} load cycles: load median {c.LoadMs?.Median} ms; heap after first {c.HeapAfterFirstBytes} B, after last " +
                      $"{c.HeapAfterLastBytes} B (growth {c.HeapGrowthBytes} B); held in level {c.GpuResourcesInLevel} GPU / " +
                      $"{c.AudioResourcesInLevel} audio, after unload {c.GpuResourcesAfterUnload} GPU / {c.AudioResourcesAfterUnload} audio");
        return sb.ToString();
    }

    /// <summary>Cores and CPU model, read from the system.</summary>
    public static string DescribeMachine()
    {
        // Stays as the answer when /proc/cpuinfo is missing, can't be read or has no model line;
        // the machine description must not stop a benchmark.
        string cpu = "unknown CPU";
        try
        {
            // The file repeats the model for each logical processor, so the first match is enough.
            // The text after the colon is trimmed: "model name : Example" gives "Example".
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) { cpu = line[(line.IndexOf(':') + 1)..].Trim(); break; }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // ProcessorCount is the number of logical processors available to this process, which can
        // differ from the physical cores.
        return $"{cpu}, {Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}";
    }
}
