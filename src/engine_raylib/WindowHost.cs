/*
 * Holds the options for a windowed run; Run itself writes a notice to standard error that points
 * to --headless and returns 1.
 */
using Umbrel.Engine;

namespace Umbrel.RaylibHost;

public sealed class WindowHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string? ScreenshotPath { get; set; }
    public long? Frames { get; set; }
    public string DataFolder { get; set; } = "";
}

/// <summary>Runs a world in a desktop window through Raylib.</summary>
public sealed class WindowHost
{
    private readonly WindowHostOptions _options;
    public WindowHost(WindowHostOptions options) { _options = options; }

    /// <summary>
    /// Returns before using the build list, the world options or the start scene, so no world is
    /// created here.
    /// </summary>
    public int Run(BuildList buildList, WorldOptions worldOptions, int startScene)
    {
        Console.Error.WriteLine("umbrel: the window host is not built yet; use --headless");
        return 1;
    }
}
