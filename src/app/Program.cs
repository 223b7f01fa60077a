using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes;

namespace Umbrel.App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Runs the app with its output going to the given writers (tests call this in-process, with their own
    /// build list). Exit codes: 0 after a clean run, 2 for a bad argument, 1 for a fatal error.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, BuildList? buildList = null)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            stderr.WriteLine($"umbrel: {error} (see --help)");
            return 2;
        }
        if (cl.Help) { stdout.WriteLine(CommandLine.Usage); return 0; }
        return Run(cl, stdout, stderr, buildList ?? GameBuildList.Create());
    }

    private static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr, BuildList buildList)
    {
        var dataDir = Path.GetFullPath(cl.DataDir ?? DataFolder.Default());
        return GameRun.InDataFolder("umbrel", dataDir, stdout, stderr, log =>
        {
            if (GameRun.SceneIndex(buildList, cl.Scene) is not { } startScene)
            {
                stderr.WriteLine($"umbrel: no scene '{cl.Scene}' in the build list (see --help)");
                return 2;
            }
            int width = cl.Width ?? 1280, height = cl.Height ?? 720;
            var options = GameRun.Options(dataDir, log, cl.Seed ?? Environment.TickCount, cl.Headless, width, height);
            var run = new RunOptions(cl.Headless, cl.FrameTime, cl.Frames, cl.Screenshot, cl.Vr, cl.Fullscreen, width, height,
                startScene, dataDir);
            int code = cl.Headless ? HeadlessRunner.Run(buildList, options, run) : WindowRunner.Run(buildList, options, run);
            options.Settings!.Save();
            return code;
        });
    }
}
