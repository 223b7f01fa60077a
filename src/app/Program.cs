/*
 * Takes the app from raw arguments to an exit code. The public Run parses them, answers help and
 * mistakes at once, and passes the rest to the private Run. That one settles the paths first, then
 * does its work inside GameRun.InDataFolder, where the log is open and an exception becomes a
 * crash report. The code returned by the lambda there travels back unchanged as the exit code.
 */
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes;

namespace Umbrel.App;

public static class Program
{
    public const string Name = "umbrel";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Runs the app with its output going to the given writers (tests call this in-process, with their own
    /// build list). Exit codes: 0 after a clean run, 2 for a bad argument, 1 for a fatal error; every failure
    /// is one line on <paramref name="stderr"/>.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, BuildList? buildList = null)
    {
        try
        {
            var cl = CommandLine.Parse(args, out var error);
            if (cl == null) return Fail(stderr, 2, $"{error} (see --help)");
            // Answered before the build list or the data folder is made, so asking for help leaves
            // nothing on disk.
            if (cl.Help) { stdout.WriteLine(CommandLine.Usage); return 0; }
            return Run(cl, stdout, stderr, buildList ?? GameBuildList.Create());
        }
        catch (Exception ex)
        {
            // Whatever escaped the run's own handling still ends in one line, not a runtime crash report.
            return Fail(stderr, 1, $"fatal error: {ex.Message}");
        }
    }

    private static int Run(CommandLine cl, TextWriter stdout, TextWriter stderr, BuildList buildList)
    {
        // Settled before InDataFolder, which creates this folder and opens the log in it; a
        // failure here can only go to standard error.
        if (GameRun.FullPath(cl.DataDir ?? DataFolder.Default(), "the data folder", out var error) is not { } dataDir)
            return Fail(stderr, 1, error);
        ScreenshotTarget? shot = null;
        if (cl.Screenshot != null)
        {
            if (GameRun.FullPath(cl.Screenshot, "the screenshot path", out error) is not { } shotPath
                || ScreenshotTarget.At(shotPath, out error) is not { } target)
                return Fail(stderr, 1, error);
            // Must be made before the run: it remembers the old file's write time, which Written
            // compares with afterwards.
            shot = target;
        }
        return GameRun.InDataFolder(Name, dataDir, stdout, stderr, (log, facts) =>
        {
            GameRun.StartJitProfile(dataDir, Name);
            // A failure returned from inside the lambda, unlike one thrown, leaves no crash
            // report.
            if (GameRun.SceneIndex(buildList, cl.Scene) is not { } startScene)
                return Fail(stderr, 2, $"no scene '{OneLine.Echo(cl.Scene)}' in the build list (see --help)");
            if (cl.Vr)
            {
                // MainBHouseWorking2, for one, becomes the index of "VR Cardboard". The index is
                // known to be in the list, as SceneIndex returns no other, so the lookup for the
                // message finds a scene.
                if (VrVariant.Of(buildList, startScene) is not { } vr)
                    return Fail(stderr, 2, $"--vr: '{OneLine.Echo(buildList.Get(startScene)!.Name)}' has no VR variant; " +
                                           $"it goes with --scene {VrVariant.Accepted} (see --help)");
                startScene = vr;
            }
            int width = cl.Width ?? 1280, height = cl.Height ?? 720;
            // Passing facts lets Options record the settings and services in it, ready for a crash
            // report if the run throws later.
            var options = GameRun.Options(dataDir, log, cl.Seed ?? Environment.TickCount, cl.Headless, width, height, facts);
            var run = new RunOptions(cl.Headless, cl.FrameTime, cl.Frames, shot?.Path, cl.Fullscreen, width, height,
                startScene, dataDir);
            int code = cl.Headless ? HeadlessRunner.Run(buildList, options, run) : WindowRunner.Run(buildList, options, run, stderr, facts);
            // Reached whatever code the runner returned, but skipped when it throws.
            options.Settings!.Save();
            // Only a clean run is turned into a failure here; a runner's own error code is kept.
            if (code == 0 && shot != null && !shot.Written())
                return Fail(stderr, 1, $"the screenshot was not written to '{OneLine.Echo(shot.Path)}' " +
                                       $"(details in {GameRun.Details(log)})");
            return code;
        });
    }

    private static int Fail(TextWriter stderr, int code, string message) => OneLine.Fail(stderr, Name, code, message);
}
