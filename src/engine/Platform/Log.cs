using System.Globalization;

namespace Umbrel.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime At);

/// <summary>The game's log: console, a file in the data folder, and an in-memory capture for tests.</summary>
public sealed class Log : IDisposable
{
    private readonly object _lock = new();
    private readonly List<LogEntry> _captured = new();
    private StreamWriter? _file;
    private bool _consoleLost;

    // The last entries, kept whatever the capture says: a crash report carries them.
    private readonly LogEntry[] _recent = new LogEntry[RecentLimit];
    private long _written;

    /// <summary>How many of the latest entries <see cref="Recent"/> keeps.</summary>
    public const int RecentLimit = 200;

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
            // Unbuffered: the writer flushes every line itself, so nothing waits in a second buffer to fail again on close.
            UseFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), path);
        }
        catch (Exception ex)
        {
            Warning($"Log file not available: {ex.Message}");
        }
    }

    /// <summary>Writes the log file to <paramref name="stream"/> (tests hand it one on a full device).</summary>
    internal void UseFile(Stream stream, string path)
    {
        lock (_lock)
        {
            CloseFile();
            _file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, DateTime.UtcNow);
        string? consoleLost = null, fileLost = null;
        lock (_lock)
        {
            if (Capture && _captured.Count < CaptureLimit) _captured.Add(entry);
            _recent[_written++ % RecentLimit] = entry;
            if (ToConsole || _file != null)
            {
                // One line per entry, whatever the text holds, so tools can read the output line by line.
                string line = text.Contains('\n') || text.Contains('\r') ? text.ReplaceLineEndings(" ") : text;
                if (ToConsole && !_consoleLost)
                {
                    try { (ConsoleWriter ?? Console.Out).WriteLine(Compose(default, level, line)); }
                    catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                    {
                        _consoleLost = true;
                        consoleLost = $"Console cannot be written ({ex.Message}); logging goes on without it.";
                    }
                }
                if (_file != null) WriteToFile(Compose(entry.At, level, line), out fileLost);
            }
        }
        Written?.Invoke(entry);
        // A lost output is gone for good, so its warning reaches only the others (and comes once).
        if (consoleLost != null) Write(LogLevel.Warning, consoleLost);
        if (fileLost != null) Write(LogLevel.Warning, fileLost);
    }

    /// <summary>Writes details only to the log file (a stack trace, say).</summary>
    public void FileOnly(string text)
    {
        string? lost = null;
        lock (_lock)
            if (_file != null) WriteToFile(text, out lost);
        if (lost != null) Write(LogLevel.Warning, lost);
    }

    // The line is put together in a buffer kept for the purpose (under the lock), so a log entry written while a
    // level plays allocates nothing beyond its own text.
    private char[] _line = new char[256];
    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>"[level] text", after the time stamp when <paramref name="at"/> is given (the file's form, see <see cref="Line"/>).</summary>
    private ReadOnlySpan<char> Compose(DateTime at, LogLevel level, string text)
    {
        string name = LevelName(level);
        int need = StampFormat.Length + 1 + name.Length + 3 + text.Length;
        if (_line.Length < need) _line = new char[Math.Max(need, _line.Length * 2)];
        var span = _line.AsSpan();
        int n = 0;
        if (at != default && at.TryFormat(span, out n, StampFormat, CultureInfo.InvariantCulture)) span[n++] = ' ';
        span[n++] = '[';
        name.CopyTo(span[n..]); n += name.Length;
        span[n++] = ']'; span[n++] = ' ';
        text.CopyTo(span[n..]); n += text.Length;
        return span[..n];
    }

    // A log file that cannot be written (a full disk, a vanished drive) must never stop the game:
    // the file is dropped on its first failure and logging goes on to the console and the capture.
    private void WriteToFile(ReadOnlySpan<char> line, out string? lost)
    {
        lost = null;
        try
        {
            _file!.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            lost = $"Log file {FilePath} cannot be written ({ex.Message}); logging goes on without it.";
            CloseFile();
        }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { } // what it held is lost either way
        _file = null;
        FilePath = null;
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>The latest entries (at most <see cref="RecentLimit"/>), oldest first.</summary>
    public LogEntry[] Recent()
    {
        lock (_lock)
        {
            int n = (int)Math.Min(_written, RecentLimit);
            var list = new LogEntry[n];
            for (int i = 0; i < n; i++) list[i] = _recent[(_written - n + i) % RecentLimit];
            return list;
        }
    }

    /// <summary>One entry as the log file writes it.</summary>
    public static string Line(LogEntry e) =>
        $"{e.At:yyyy-MM-dd HH:mm:ss.fff} [{LevelName(e.Level)}] {e.Text.ReplaceLineEndings(" ")}";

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
        lock (_lock) CloseFile();
    }
}
