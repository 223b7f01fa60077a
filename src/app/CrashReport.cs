using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Umbrel.Engine.Platform;

namespace Umbrel.App;

/// <summary>
/// What a run that died of an unhandled exception leaves behind: crash-&lt;time&gt;.txt in the data folder with
/// the exception, the version, the graphics, the settings and the last log lines, so a player can send one
/// file. A note beside it makes the next start say once where the report is.
/// </summary>
public static class CrashReport
{
    /// <summary>Holds the path of a report the next start has not mentioned yet.</summary>
    public const string PendingName = "crash.pending";

    /// <summary>Writes the report and the note for the next start; null when nothing could be written
    /// (a full disk, a folder that went away): the crash is still told on standard error.</summary>
    public static string? Write(string dataDir, Exception ex, Log log, CrashFacts facts, DateTime utcNow)
    {
        var text = Compose(ex, log, facts, utcNow);
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            var path = Path.Combine(dataDir, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}_{n}.txt");
            try
            {
                // A new file each time: an older report is never written over.
                using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
                    w.Write(text);
                TryWriteNote(dataDir, path);
                return path;
            }
            catch (IOException) when (File.Exists(path)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>At a start: logs once where the last crash's report is, then drops the note.</summary>
    public static void MentionLast(string dataDir, Log log)
    {
        var note = Path.Combine(dataDir, PendingName);
        try
        {
            if (!File.Exists(note)) return;
            string report = File.ReadAllText(note).Trim();
            File.Delete(note);
            log.Warning($"The last run crashed; its crash report is {report}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The note about the last crash ({note}) cannot be read or removed: {e.Message}");
        }
    }

    public static string Compose(Exception ex, Log log, CrashFacts facts, DateTime utcNow)
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Umbrel crash report, {utcNow:yyyy-MM-dd HH:mm:ss} UTC");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Version: {Version()}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Runtime: {RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Graphics: {facts.Graphics ?? "no window was open"}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Scene: {facts.SceneName() ?? "none loaded"}");
        sb.AppendLine();
        sb.AppendLine("Exception:");
        sb.AppendLine(ex.ToString());
        sb.AppendLine();
        sb.AppendLine("Settings:");
        sb.AppendLine(facts.Settings?.ToText() ?? "(not loaded yet)");
        sb.AppendLine();
        var recent = log.Recent();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Last {recent.Length} log lines:");
        foreach (var e in recent) sb.AppendLine(Log.Line(e));
        return sb.ToString();
    }

    public static string Version()
    {
        var asm = typeof(CrashReport).Assembly;
        return asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
               ?? asm.GetName().Version?.ToString() ?? "unknown";
    }

    private static void TryWriteNote(string dataDir, string report)
    {
        try { File.WriteAllText(Path.Combine(dataDir, PendingName), report); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the report itself is there
    }
}

/// <summary>What a crash report tells beyond the exception and the log, filled in as the run gets going.</summary>
public sealed class CrashFacts
{
    public SettingsStore? Settings { get; set; }
    /// <summary>The OpenGL renderer of the window, once one opened.</summary>
    public string? Graphics { get; set; }
    /// <summary>The run's services, through which the world (and its scene) is found once it runs.</summary>
    public Services? Services { get; set; }

    public string? SceneName()
    {
        // The registry knows its world only once one was made with it.
        var world = Services?.World;
        return world?.Scenes.ActiveSceneName;
    }
}
