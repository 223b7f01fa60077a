using Umbrel.Engine;
using Umbrel.Game;

namespace Umbrel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"umbrel: {error} (see --help)");
            return 2;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        return Run(cl);
    }

    public static int Run(CommandLine cl)
    {
        var dataDir = Path.GetFullPath(cl.DataDir ?? (cl.Bench ? BenchRunner.FreshDataFolder() : DataFolder.Default()));
        using var log = new Log { ToConsole = true, Capture = false };
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"umbrel: the data folder {dataDir} cannot be created: {ex.Message}");
            return 1;
        }
        log.OpenFile(dataDir);

        if (cl.SettingsTorture != null) return SettingsTorture.Run(dataDir, cl.SettingsTorture, log);

        var buildList = GameBuildList.Create();
        int startScene = 0;
        if (cl.Scene != null)
        {
            startScene = int.TryParse(cl.Scene, out var idx) ? idx : buildList.IndexOf(cl.Scene);
            if (buildList.Get(startScene) == null)
            {
                Console.Error.WriteLine($"umbrel: no scene '{cl.Scene}' in the build list");
                return 2;
            }
        }

        try
        {
            var settings = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
            var services = new Services { DataFolder = dataDir };
            GameServices.Configure(services, settings, log);
            var options = new WorldOptions
            {
                Log = log, Settings = settings, Seed = cl.Seed ?? (cl.Bench ? BenchPlan.DefaultSeed : Environment.TickCount), Services = services,
                ScreenWidth = cl.Width ?? 1280, ScreenHeight = cl.Height ?? 720,
            };
            var run = new RunOptions(cl.Headless, cl.FrameTime, cl.Frames, cl.Screenshot, cl.Bench, cl.BenchOut, cl.Vr,
                cl.Fullscreen, cl.Width ?? 1280, cl.Height ?? 720, startScene, dataDir);
            int code = cl.Bench ? BenchRunner.Run(buildList, options, run)
                : cl.Headless ? HeadlessRunner.Run(buildList, options, run) : WindowRunner.Run(buildList, options, run);
            settings.Save();
            return code;
        }
        catch (Exception ex)
        {
            log.Error($"Fatal: {ex.Message}");
            log.FileOnly(ex.ToString());
            Console.Error.WriteLine($"umbrel: fatal error: {ex.Message} (details in {log.FilePath ?? "the log"})");
            return 1;
        }
    }
}

/// <summary>How one run of the app goes.</summary>
public sealed record RunOptions(bool Headless, float FrameTime, long? Frames, string? Screenshot, bool Bench, string? BenchOut,
    bool Vr, bool Fullscreen, int Width, int Height, int StartScene, string DataDir);
