/*
 * Runs the benchmark's world in a real window by passing frames and counter reads on to one
 * WindowSession. Open is the only way in: it opens the window, copies the walk's drawing options
 * into static settings, then builds the session and wraps it. The counters are read from the
 * session's renderer at the moment of asking, so read them before the next frame runs.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.RaylibHost;

namespace Umbrel.Bench.Walk;

/// <summary>The benchmark's world in the game window, drawn and played by the window host.</summary>
internal sealed class WindowBenchHost : IBenchHost
{
    private readonly WindowSession _session;
    private readonly bool _closeWindow;

    private WindowBenchHost(WindowSession session, bool closeWindow)
    {
        _session = session;
        _closeWindow = closeWindow;
        Renderer = GameWindow.GraphicsName();
    }

    /// <summary>Opens the window (unless it is open already) and starts the world in it; null with a reason when no display is there.</summary>
    public static WindowBenchHost? Open(BuildList buildList, WorldOptions options, WalkOptions walk, int startScene, bool closeWindow,
        out string error, StartSteps? steps = null)
    {
        // A failed open returns before a static setting changes or a session exists, leaving the
        // caller nothing to dispose.
        if (!GameWindow.Open(walk.Width, walk.Height, "Umbrel", walk.Fullscreen, out error)) return null;
        steps?.Mark("window");
        // Static settings outlast this host; a null FlushEvery, Cell or Casters keeps the value
        // already in force.
        if (walk.FlushEvery is { } every) ViewPass.FlushEvery = every;
        ViewPass.ShadowCull = walk.ShadowCull;
        StaticBatcher.FarBatches = walk.FarBatches;
        StaticBatcher.Lods = walk.Lods;
        StaticBatcher.NearestFirst = walk.NearestFirst;
        StaticBatcher.DenseLevels = walk.DenseLevels;
        StaticBatcher.MergeAhead = walk.MergeAhead;
        LoadCleanup.Compacting = walk.CompactAfterLoad;
        if (walk.Cell is { } cell) StaticBatcher.CellSize = cell;
        if (walk.Casters is { } casters) CasterGrid.MostCasters = casters;
        Baseline.BareBaseline.Split = walk.Split;
        var session = new WindowSession(buildList, options, startScene, options.Input);
        steps?.Mark($"world and menu (font {session.Renderer.FontBuildMilliseconds:0})");
        return new WindowBenchHost(session, closeWindow);
    }

    public World World => _session.World;
    public bool HasWindow => true;
    public void Frame(float seconds) => _session.Frame(seconds);
    public int GpuResources => _session.Renderer.HeldGpuResources;
    public int DrawCalls => _session.Renderer.DrawCalls;
    public int Triangles => _session.Renderer.Triangles;
    public int ShadowCasters => _session.Renderer.ShadowCasters;
    public int ShadowTriangles => _session.Renderer.ShadowTriangles;
    public int[] StaticLevelTriangles => _session.Renderer.StaticLevelTriangles;
    public int AudioResources => World.Audio.Backend.HeldResources;
    public string Renderer { get; }
    /// <summary>
    /// Reads the setting in force, so it has a value even when the walk gave none.
    /// </summary>
    public int FlushEvery => ViewPass.FlushEvery;

    public void Dispose()
    {
        // The session's renderer holds GPU resources, so it is disposed while the window is still
        // open.
        _session.Dispose();
        if (_closeWindow) GameWindow.Close();
    }
}
