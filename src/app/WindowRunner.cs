using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.RaylibHost;

namespace Umbrel.App;

/// <summary>Runs the game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(BuildList buildList, WorldOptions options, RunOptions run, TextWriter stderr, CrashFacts facts)
    {
        var host = new WindowHost(new WindowHostOptions
        {
            Width = run.Width, Height = run.Height, Fullscreen = run.Fullscreen, ScreenshotPath = run.Screenshot,
            Frames = run.Frames, DataFolder = run.DataDir,
            // A fixed frame count is a scripted run: no waiting. Otherwise hold a steady pace even where vsync is absent.
            FrameCap = run.Frames != null ? 0 : 144,
            ErrorWriter = stderr,
        });
        try
        {
            return host.Run(buildList, options, run.StartScene);
        }
        finally { facts.Graphics = host.Graphics; }
    }
}
