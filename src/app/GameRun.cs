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
    /// with a one-line message on <paramref name="stderr"/> when the folder cannot be made or the body throws.</summary>
    public static int InDataFolder(string program, string dataDir, TextWriter stdout, TextWriter stderr, Func<Log, int> body)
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
        try
        {
            return body(log);
        }
        catch (Exception ex)
        {
            log.Error($"Fatal: {ex.Message}");
            log.FileOnly(ex.ToString());
            return OneLine.Fail(stderr, program, 1, $"fatal error: {ex.Message} (details in {Details(log)})");
        }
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
    public static WorldOptions Options(string dataDir, Log log, int seed, bool headless, int width, int height)
    {
        var settings = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
        var services = new Services { DataFolder = dataDir };
        GameServices.Configure(services, settings, log);
        if (headless) services.Register<IWebOpener>(new HeadlessWebOpener(log));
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
