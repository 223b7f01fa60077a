using System.Globalization;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes;
using Umbrel.Game;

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
        var dataDir = Path.GetFullPath(cl.DataDir ?? (cl.Bench ? BenchRunner.FreshDataFolder() : DataFolder.Default()));
        using var log = new Log { ToConsole = true, ConsoleWriter = stdout, Capture = false };
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"umbrel: the data folder {dataDir} cannot be created: {OneLine(ex.Message)}");
            return 1;
        }
        log.OpenFile(dataDir);

        if (cl.SettingsTorture != null) return SettingsTorture.Run(dataDir, cl.SettingsTorture, log, stdout);

        int startScene = 0;
        if (cl.Scene != null)
        {
            startScene = int.TryParse(cl.Scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx)
                ? idx : buildList.IndexOf(cl.Scene);
            if (buildList.Get(startScene) == null)
            {
                stderr.WriteLine($"umbrel: no scene '{cl.Scene}' in the build list (see --help)");
                return 2;
            }
        }

        try
        {
            var settings = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
            var services = new Services { DataFolder = dataDir };
            GameServices.Configure(services, settings, log);
            if (cl.Headless) services.WebOpener = new HeadlessWebOpener(log);
            var options = new WorldOptions
            {
                Log = log, Settings = settings, Seed = cl.Seed ?? (cl.Bench ? BenchPlan.DefaultSeed : Environment.TickCount), Services = services,
                ScreenWidth = cl.Width ?? 1280, ScreenHeight = cl.Height ?? 720,
            };
            var run = new RunOptions(cl.Headless, cl.FrameTime, cl.Frames, cl.Screenshot, cl.Bench, cl.BenchOut, cl.Vr,
                cl.Fullscreen, cl.Width ?? 1280, cl.Height ?? 720, startScene, dataDir);
            int code = cl.Bench ? BenchRunner.Run(buildList, options, run)
                : cl.Headless ? HeadlessRunner.Run(buildList, options, run) : WindowRunner.Run(buildList, options, run, stderr);
            settings.Save();
            return code;
        }
        catch (Exception ex)
        {
            log.Error($"Fatal: {ex.Message}");
            log.FileOnly(ex.ToString());
            stderr.WriteLine($"umbrel: fatal error: {OneLine(ex.Message)} (details in {log.FilePath ?? "the log"})");
            return 1;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}

/// <summary>How one run of the app goes.</summary>
public sealed record RunOptions(bool Headless, float FrameTime, long? Frames, string? Screenshot, bool Bench, string? BenchOut,
    bool Vr, bool Fullscreen, int Width, int Height, int StartScene, string DataDir);
