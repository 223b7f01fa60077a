using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>Silences the process's standard error for one call: the sound library prints pages of
/// device errors there when no sound card exists, which the game reports itself in one log line.</summary>
internal static class QuietStderr
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("UMBREL_RAYLIB_LOG") == "1") { action(); return; }
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0) _ = dup2(devNull, 2); // best effort: stderr stays as it was if this fails
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        try { action(); }
        finally
        {
            if (saved >= 0) { _ = dup2(saved, 2); _ = close(saved); }
            if (devNull >= 0) _ = close(devNull);
        }
    }
}
