using Umbrel.App;
using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes;
using Umbrel.RaylibHost;

namespace Umbrel.Bench.Walk;

/// <summary>
/// The "walk" command (and "frames", which adds the bare baseline): the game set up as it ships, with
/// settings and logs in a fresh data folder, walked by the pilot; a summary printed and the figures written
/// as JSON. Exit codes: 0 with every budget met, 3 when one was missed, 2 for a bad argument, 1 for a fatal error.
/// </summary>
public static class WalkCommand
{
    public const string Program = "umbrel-bench";

    /// <param name="companion">Runs in the same window after the game's measurements (ignored headless).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IWalkCompanion? companion = null)
    {
        var walk = WalkOptions.Parse(args, out var error);
        if (walk == null)
        {
            stderr.WriteLine($"{Program}: {error} (see --help)");
            return 2;
        }
        if (walk.Help) { stdout.WriteLine(WalkOptions.Usage); return 0; }
        var buildList = GameBuildList.Create();
        var dataDir = Path.GetFullPath(walk.DataDir ?? FreshDataFolder());
        return GameRun.InDataFolder(Program, dataDir, stdout, stderr, log =>
        {
            if (GameRun.SceneIndex(buildList, walk.Scene) is not { } scene)
            {
                stderr.WriteLine($"{Program}: no scene '{walk.Scene}' in the build list (see --help)");
                return 2;
            }
            var options = GameRun.Options(dataDir, log, walk.Seed, walk.Headless, walk.Width, walk.Height);
            int code = Measure(buildList, options, walk, scene, walk.Headless ? null : companion, stdout, stderr);
            options.Settings!.Save();
            return code;
        });
    }

    /// <summary>A data folder of its own, so no player's settings change what is measured.</summary>
    public static string FreshDataFolder() =>
        Path.Combine(Path.GetTempPath(), $"umbrel-bench-{Environment.ProcessId}");

    private static int Measure(BuildList buildList, WorldOptions options, WalkOptions walk, int scene,
        IWalkCompanion? companion, TextWriter stdout, TextWriter stderr)
    {
        var report = WalkRunner.Measure(buildList, options, walk, scene, new WalkPlan(), companion, closeWindow: companion == null,
            out var error);
        if (report == null)
        {
            stderr.WriteLine($"{Program}: {error}");
            return 1;
        }
        if (companion != null)
        {
            try { companion.AfterGame(report); }
            finally { GameWindow.Close(); }
        }
        report.Judge();
        stdout.Write(report.ToText());
        report.Write(walk.BenchOut);
        stdout.WriteLine($"  figures written to {Path.GetFullPath(walk.BenchOut)}");
        return report.Budgets.TrueForAll(b => b.Met) ? 0 : 3;
    }
}
