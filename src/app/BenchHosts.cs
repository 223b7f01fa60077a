using System.Runtime.InteropServices;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.RaylibHost;

namespace Umbrel.App;

/// <summary>Where the benchmark runs its world: headless on a fixed frame time, or in the game window.</summary>
public interface IBenchHost : IDisposable
{
    World World { get; }
    bool HasWindow { get; }
    void Frame(float seconds);
    /// <summary>GPU meshes, textures, render targets and batches the host holds (0 without a window).</summary>
    int GpuResources { get; }
    int AudioResources { get; }
    /// <summary>Draw calls of the last frame's main view (0 without a window).</summary>
    int DrawCalls { get; }
    string Renderer { get; }
}

internal sealed class HeadlessBenchHost : IBenchHost
{
    public HeadlessBenchHost(BuildList buildList, WorldOptions options, int startScene)
    {
        World = new World(buildList, options);
        World.LoadSceneImmediately(startScene);
    }

    public World World { get; }
    public bool HasWindow => false;
    public void Frame(float seconds) => World.Frame(seconds);
    public int GpuResources => 0;
    public int DrawCalls => 0;
    public int AudioResources => World.Audio.Backend.HeldResources;
    public string Renderer => "none (headless)";
    public void Dispose() => World.Dispose();
}

internal sealed class WindowBenchHost : IBenchHost
{
    private readonly WindowSession _session;
    private readonly bool _closeWindow;

    private WindowBenchHost(WindowSession session, bool closeWindow)
    {
        _session = session;
        _closeWindow = closeWindow;
        Renderer = GlInfo.Describe();
    }

    /// <summary>Opens the window (unless it is open already) and starts the world in it; null with a reason when no display is there.</summary>
    public static WindowBenchHost? Open(BuildList buildList, WorldOptions options, RunOptions run, int startScene, bool closeWindow,
        out string error)
    {
        if (!GameWindow.Open(run.Width, run.Height, "Umbrel", run.Fullscreen, out error)) return null;
        var session = new WindowSession(buildList, options, startScene, options.Input);
        return new WindowBenchHost(session, closeWindow);
    }

    public World World => _session.World;
    public bool HasWindow => true;
    public void Frame(float seconds) => _session.Frame(seconds);
    public int GpuResources => _session.Renderer.HeldGpuResources;
    public int DrawCalls => _session.Renderer.DrawCalls;
    public int AudioResources => World.Audio.Backend.HeldResources;
    public string Renderer { get; }

    public void Dispose()
    {
        _session.Dispose();
        if (_closeWindow) GameWindow.Close();
    }
}

/// <summary>Names the OpenGL implementation the window draws with (llvmpipe under Xvfb).</summary>
internal static class GlInfo
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(uint name);

    public static string Describe()
    {
        try
        {
            string? Get(uint n) => Marshal.PtrToStringUTF8(GetString(n));
            return $"{Get(GlRenderer)}; OpenGL {Get(GlVersion)}; {Get(GlVendor)}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown OpenGL";
        }
    }
}
