using System.Globalization;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Game;

namespace Umbrel.App;

/// <summary>
/// What every run of the game does around its frames, whoever starts it (the player's binary or the
/// benchmark): the data folder and the log in it, the settings and the game's services, and a fatal
/// error told in one line with the details in the log file.
/// </summary>
public static class GameRun
{
    /// <summary>Makes the data folder, opens the log in it and runs <paramref name="body"/> with that log. Exit code 1
    /// with a one-line message on <paramref name="stderr"/> when the folder cannot be made or the body throws;
    /// an exception from the body also leaves a crash report in the data folder (see <see cref="CrashReport"/>).</summary>
    public static int InDataFolder(string program, string dataDir, TextWriter stdout, TextWriter stderr, Func<Log, int> body)
        => InDataFolder(program, dataDir, stdout, stderr, (log, _) => body(log));

    /// <summary>The same, with the facts a crash report tells filled in by the body as the run gets going.</summary>
    public static int InDataFolder(string program, string dataDir, TextWriter stdout, TextWriter stderr, Func<Log, CrashFacts, int> body)
    {
        using var log = new Log { ToConsole = true, ConsoleWriter = stdout, Capture = false };
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex)
        {
            return OneLine.Fail(stderr, program, 1, $"the data folder '{OneLine.Echo(dataDir)}' cannot be created: {ex.Message}");
        }
        log.OpenFile(dataDir);
        CrashReport.MentionLast(dataDir, log);
        var facts = new CrashFacts();
        try
        {
            return body(log, facts);
        }
        catch (Exception ex)
        {
            log.Error($"Fatal: {ex.GetType().Name}: {ex.Message}");
            log.FileOnly(ex.ToString());
            var report = CrashReport.Write(dataDir, ex, log, facts, DateTime.UtcNow);
            string where = report != null ? $"crash report in {OneLine.Echo(report)}" : $"details in {Details(log)}";
            return OneLine.Fail(stderr, program, 1, $"fatal error: {ex.Message} ({where})");
        }
    }

    /// <summary>
    /// Records which methods this run has the JIT compile (those without precompiled code: mostly the runtime's
    /// collections made for the game's own types) in a profile under <paramref name="folder"/>, and from the second
    /// run on compiles the ones the last run needed on a background thread as it starts, ahead of the menu and the
    /// level's load, which would otherwise stop for each. A folder that cannot be made only costs the head start.
    /// </summary>
    public static void StartJitProfile(string folder, string program)
    {
        try
        {
            var dir = Path.Combine(folder, "jit");
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile(program + ".jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Where a failure's details are, for its one-line message.</summary>
    public static string Details(Log log) => log.FilePath != null ? OneLine.Echo(log.FilePath) : "the log";

    /// <summary>The build index a --scene argument names, by index or exact name (index 0 without one);
    /// null when the build list has no such scene.</summary>
    public static int? SceneIndex(BuildList buildList, string? scene)
    {
        if (scene == null) return 0;
        int index = int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : buildList.IndexOf(scene);
        return buildList.Get(index) != null ? index : null;
    }

    /// <summary>A world's options as the game ships them: settings in the data folder, the game's outside services,
    /// and no web browser started from a run without a window.</summary>
    public static WorldOptions Options(string dataDir, Log log, int seed, bool headless, int width, int height,
        CrashFacts? facts = null)
    {
        var settings = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
        var services = new Services { DataFolder = dataDir };
        GameServices.Configure(services, settings, log);
        if (headless) services.Register<IWebOpener>(new HeadlessWebOpener(log));
        if (facts != null) { facts.Settings = settings; facts.Services = services; }
        if (ForcedCrash.FromEnvironment() is { } crash) services.AddFrameService(crash);
        return new WorldOptions
        {
            Log = log, Settings = settings, Seed = seed, Services = services, ScreenWidth = width, ScreenHeight = height,
        };
    }

    /// <summary>The full path of <paramref name="path"/>; null with a one-line reason when it cannot be had
    /// (a relative path in a working folder that has been deleted, say).</summary>
    public static string? FullPath(string path, string what, out string error)
    {
        error = "";
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = Path.IsPathRooted(path)
                ? $"{what} '{OneLine.Echo(path)}' is not a usable path: {OneLine.Of(ex.Message)}"
                : $"{what} '{OneLine.Echo(path)}' is relative and the working folder is gone or unreadable; give an absolute path";
            return null;
        }
    }
}
