using Umbrel.App;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes;
using Umbrel.RaylibHost;

namespace Umbrel.Bench.Walk;

/// <summary>
/// The "walk" command (and "frames", which adds the bare baseline): the game set up as it ships, with
/// settings and logs in a fresh private data folder that goes away afterwards, walked by the pilot; a
/// summary printed and the figures written as JSON. Exit codes: 0 with every budget met, 3 when one was
/// missed, 2 for a bad argument, 1 for a fatal error; each failure one line on standard error.
/// </summary>
public static class WalkCommand
{
    public const string Program = "umbrel-bench";

    /// <param name="companion">Runs in the same window after the game's measurements (ignored headless).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IWalkCompanion? companion = null) =>
        Run(args, stdout, stderr, companion, new WalkPlan(), DataFolder.Default());

    /// <param name="userDataFolder">Where the figures go when --bench-out names no file (tests give their own).</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IWalkCompanion? companion, WalkPlan plan,
        string userDataFolder)
    {
        try
        {
            return Walk(args, stdout, stderr, companion, plan, userDataFolder);
        }
        catch (Exception ex)
        {
            return OneLine.Fail(stderr, Program, 1, $"fatal error: {ex.Message}");
        }
    }

    private static int Walk(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IWalkCompanion? companion, WalkPlan plan,
        string userDataFolder)
    {
        var walk = WalkOptions.Parse(args, out var error);
        if (walk == null) return OneLine.Fail(stderr, Program, 2, $"{error} (see --help)");
        if (walk.Help) { stdout.WriteLine(WalkOptions.Usage); return 0; }
        // Both paths are settled before the walk, so a mistake in them costs no minutes of walking.
        if (GameRun.FullPath(walk.BenchOut ?? WalkOptions.DefaultOut(userDataFolder, DateTime.UtcNow), "the figures file", out error)
            is not { } benchOut)
            return OneLine.Fail(stderr, Program, 1, error);
        string dataDir;
        if (walk.DataDir == null)
        {
            dataDir = FreshDataFolder();
            stdout.WriteLine($"  settings and logs in {dataDir} (removed at the end)");
        }
        else if (GameRun.FullPath(walk.DataDir, "the data folder", out error) is { } given) dataDir = given;
        else return OneLine.Fail(stderr, Program, 1, error);

        int code = GameRun.InDataFolder(Program, dataDir, stdout, stderr, log =>
        {
            // In the user's folder, which outlives the walk's own: the next walk starts with this one's profile, as a
            // player's second launch does.
            GameRun.StartJitProfile(userDataFolder, Program);
            var buildList = GameBuildList.Create();
            if (GameRun.SceneIndex(buildList, walk.Scene) is not { } scene)
                return OneLine.Fail(stderr, Program, 2, $"no scene '{OneLine.Echo(walk.Scene)}' in the build list (see --help)");
            var options = GameRun.Options(dataDir, log, walk.Seed, walk.Headless, walk.Width, walk.Height);
            int measured = Measure(buildList, options, walk, scene, plan, benchOut, walk.Headless || walk.LoadsOnly ? null : companion, stdout, stderr);
            options.Settings!.Save();
            return measured;
        });
        // After a fatal error the folder stays: the message points at the log inside it.
        if (walk.DataDir == null && code != 1)
        {
            // The figures are written by now; a folder left behind is worth a line, not the run's result.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{Program}: the data folder {OneLine.Echo(dataDir)} was left behind: {OneLine.Of(ex.Message)}");
            }
        }
        return code;
    }

    /// <summary>A data folder of its own, so no player's settings change what is measured: a new one with a random
    /// name that only this user can enter, never one another program could have made in its place beforehand.</summary>
    public static string FreshDataFolder() => Directory.CreateTempSubdirectory("umbrel-bench-").FullName;

    private static int Measure(BuildList buildList, WorldOptions options, WalkOptions walk, int scene, WalkPlan plan, string benchOut,
        IWalkCompanion? companion, TextWriter stdout, TextWriter stderr)
    {
        var report = WalkRunner.Measure(buildList, options, walk, scene, plan, companion, closeWindow: companion == null,
            out var error);
        if (report == null) return OneLine.Fail(stderr, Program, 1, error);
        if (walk.LoadsOnly)
        {
            stdout.Write(report.LoadsText());
            report.Write(benchOut);
            stdout.WriteLine($"  figures written to {benchOut}");
            return 0;
        }
        if (companion != null)
        {
            try { companion.AfterGame(report); }
            finally { GameWindow.Close(); }
        }
        report.Judge();
        stdout.Write(report.ToText());
        if (report.AllocationTrace != null) stdout.Write("allocating frames of the walk:\n" + report.AllocationTrace);
        report.Write(benchOut);
        stdout.WriteLine($"  figures written to {benchOut}");
        return report.Budgets.TrueForAll(b => b.Met) ? 0 : 3;
    }
}
