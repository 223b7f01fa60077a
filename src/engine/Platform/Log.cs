namespace Umbrel.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime At);

/// <summary>The game's log: console, a file in the data folder, and an in-memory capture for tests.</summary>
public sealed class Log : IDisposable
{
    private readonly object _lock = new();
    private readonly List<LogEntry> _captured = new();
    private StreamWriter? _file;

    /// <summary>Prints each entry to standard output (or <see cref="ConsoleWriter"/>) as one line "[level] TEXT".</summary>
    public bool ToConsole { get; set; }
    public TextWriter? ConsoleWriter { get; set; }

    /// <summary>Keeps entries in memory (tests read them); capped so a long run stays bounded.</summary>
    public bool Capture { get; set; } = true;
    public int CaptureLimit { get; set; } = 100_000;

    public string? FilePath { get; private set; }

    /// <summary>Raised for every entry; hosts can show them (the debug panel).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Opens logs/umbrel.log under the data folder, keeping the previous run's log as umbrel.prev.log.</summary>
    public void OpenFile(string dataFolder)
    {
        try
        {
            var dir = Path.Combine(dataFolder, "logs");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "umbrel.log");
            var prev = Path.Combine(dir, "umbrel.prev.log");
            if (File.Exists(path)) File.Move(path, prev, overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception ex)
        {
            Warning($"Log file not available: {ex.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, DateTime.UtcNow);
        lock (_lock)
        {
            if (Capture && _captured.Count < CaptureLimit) _captured.Add(entry);
            if (ToConsole || _file != null)
            {
                // One line per entry, whatever the text holds, so tools can read the output line by line.
                string line = text.Contains('\n') || text.Contains('\r') ? text.ReplaceLineEndings(" ") : text;
                if (ToConsole) (ConsoleWriter ?? Console.Out).WriteLine($"[{LevelName(level)}] {line}");
                _file?.WriteLine($"{entry.At:yyyy-MM-dd HH:mm:ss.fff} [{LevelName(level)}] {line}");
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>Writes details only to the log file (a stack trace, say).</summary>
    public void FileOnly(string text)
    {
        lock (_lock) _file?.WriteLine(text);
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public IReadOnlyList<LogEntry> Entries { get { lock (_lock) return _captured.ToArray(); } }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lock)
            foreach (var e in _captured)
                if (e.Text == text && (level == null || e.Level == level)) return true;
        return false;
    }

    public int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (_lock)
            foreach (var e in _captured)
                if (e.Text == text && (level == null || e.Level == level)) n++;
        return n;
    }

    public void ClearCapture() { lock (_lock) _captured.Clear(); }

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}
