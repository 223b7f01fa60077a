using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>Takes the process's standard error away from native libraries for a while: the sound library
/// prints pages of device errors there when no sound card exists, and the X library prints a refused
/// connection's reason, both of which the game reports itself in its own words.</summary>
internal sealed class QuietStderr : IDisposable
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open(string path, int flags, int mode);

    private const int WriteOnly = 1, Create = 0x40, Truncate = 0x200;

    private int _saved = -1, _into = -1;
    private readonly string? _file;

    private QuietStderr(string? file)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("UMBREL_RAYLIB_LOG") == "1") return;
        try
        {
            _into = file == null ? open("/dev/null", WriteOnly, 0) : open(file, WriteOnly | Create | Truncate, 0b110_000_000);
            if (_into < 0) return;
            _file = file;
            _saved = dup(2);
            if (_saved >= 0) _ = dup2(_into, 2); // best effort: stderr stays as it was if this fails
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Runs <paramref name="action"/> with standard error going nowhere.</summary>
    public static void Run(Action action)
    {
        using var quiet = new QuietStderr(null);
        action();
    }

    /// <summary>Keeps what native code writes to standard error until <see cref="End"/>, which returns it.</summary>
    public static QuietStderr Keep() => new(Path.Combine(Path.GetTempPath(), $"umbrel-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}"));

    /// <summary>Gives standard error back and returns what was kept meanwhile (empty when nothing was, or on a
    /// second call).</summary>
    public string End()
    {
        if (_saved >= 0) { _ = dup2(_saved, 2); _ = close(_saved); _saved = -1; }
        if (_into >= 0) { _ = close(_into); _into = -1; }
        else return "";
        if (_file == null) return "";
        try { return File.ReadAllText(_file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
        finally { try { File.Delete(_file); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } }
    }

    public void Dispose() => End();
}
