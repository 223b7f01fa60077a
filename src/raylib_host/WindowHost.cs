/*
 * Opens the desktop window, runs one WindowSession in it until the game asks to quit, the window
 * is closed or the frame limit is reached, and returns an exit code: 1 when the window could not
 * open, 0 after a run. The session is created only once the window is open and, as a using local
 * inside the try, is disposed before the finally block closes that window. A requested screenshot
 * is captured while the loop runs and written after it.
 */
using System.Diagnostics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;

namespace Umbrel.RaylibHost;

public sealed class WindowHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// Null runs without a limit; zero or less skips the frame loop altogether.
    /// </summary>
    public long? Frames { get; set; }
    public string DataFolder { get; set; } = "";
    /// <summary>Frames per second to hold to when the display gives no vsync (0: as fast as it goes).</summary>
    public int FrameCap { get; set; }
    /// <summary>Where the one line about a window that cannot open goes (standard error when null).</summary>
    public TextWriter? ErrorWriter { get; set; }
}

/// <summary>Runs a world in a desktop window through Raylib.</summary>
public sealed class WindowHost
{
    private readonly WindowHostOptions _options;
    public WindowHost(WindowHostOptions options) { _options = options; }

    /// <summary>The OpenGL renderer the window drew with; null until a window opened.</summary>
    public string? Graphics { get; private set; }

    public int Run(BuildList buildList, WorldOptions worldOptions, int startScene)
    {
        // Handed to GameWindow.Open as a callback and also called directly when Open returns
        // false. It relies on nothing but the options, so it works before a world exists, and it
        // copes with a missing log.
        void Report(WindowStartFailure failure)
        {
            var log = worldOptions.Log;
            log?.Error($"The game's window could not be opened: {failure.Reason}.");
            log?.FileOnly(failure.Details);
            string where = log?.FilePath is { } path ? $"; details in {path}" : "";
            (_options.ErrorWriter ?? Console.Error).WriteLine($"umbrel: {failure.Reason} ({WindowStartFailure.Advice}{where})");
        }

        if (!GameWindow.Open(_options.Width, _options.Height, "Umbrel", _options.Fullscreen, Report, out var failure))
        {
            Report(failure!);
            return 1;
        }
        Graphics = GameWindow.GraphicsName();
        try
        {
            if (_options.FrameCap > 0) Raylib_cs.Raylib.SetTargetFPS(_options.FrameCap);
            using var session = new WindowSession(buildList, worldOptions, startScene);
            var world = session.World;
            long frames = 0;
            long? limit = _options.Frames;
            // The counter goes up only after a frame is drawn, hence the + 1: with a limit of 3,
            // the third frame draws while frames is 2, and 2 + 1 >= 3 captures it.
            if (_options.ScreenshotPath != null)
                session.Renderer.CaptureWhen = () => (limit != null && frames + 1 >= limit) || world.QuitRequested
                                                     || Raylib_cs.Raylib.WindowShouldClose();
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (!world.QuitRequested && !Raylib_cs.Raylib.WindowShouldClose() && (limit == null || frames < limit))
            {
                double now = clock.Elapsed.TotalSeconds;
                // The first frame has no predecessor to measure from, so it counts as a sixtieth
                // of a second; later ones take the time since the previous loop pass began.
                float dt = frames == 0 ? 1f / 60f : (float)(now - last);
                last = now;
                session.Frame(dt);
                frames++;
            }
            world.Log.Info($"Window run ended after {frames} frames in scene '{world.Scenes.ActiveSceneName}'.");
            if (_options.ScreenshotPath != null)
            {
                var shot = session.Renderer.LastCapture;
                if (shot == null) world.Log.Warning("No frame was drawn, so no screenshot was saved.");
                else
                {
                    // A failed write is only logged and the run still returns 0; other exceptions
                    // leave through the finally block.
                    try
                    {
                        shot.SavePng(_options.ScreenshotPath);
                        world.Log.Info($"Screenshot saved to {_options.ScreenshotPath}");
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        world.Log.Error($"The screenshot could not be written to {_options.ScreenshotPath}: {ex.Message}");
                    }
                }
            }
            return 0;
        }
        finally { GameWindow.Close(); }
    }
}
