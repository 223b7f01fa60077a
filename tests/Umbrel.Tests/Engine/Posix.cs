using System.Runtime.InteropServices;

namespace Umbrel.Tests.Engine;

/// <summary>What .NET cannot do by itself (named pipes, hard links, asking for root), for the settings fault tests.</summary>
internal static class Posix
{
    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")] private static extern int mkfifo_(string path, uint mode);
    [DllImport("libc", SetLastError = true, EntryPoint = "link")] private static extern int link_(string existing, string newPath);

    [DllImport("libc")] private static extern uint geteuid();

    /// <summary>Root reads files whatever their permissions say.</summary>
    public static bool IsRoot => geteuid() == 0;

    public static void MakeFifo(string path) => Check(mkfifo_(path, 0b110_110_000), "mkfifo", path);
    public static void HardLink(string existing, string newPath) => Check(link_(existing, newPath), "link", newPath);

    private static void Check(int result, string call, string path)
    {
        if (result != 0) throw new IOException($"{call} {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }
}

/// <summary>A test that needs permissions to bind, so it cannot run as root.</summary>
internal sealed class NotAsRootFactAttribute : Xunit.FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (Posix.IsRoot) Skip = "root reads any file whatever its permissions; the staged read failures cover this path";
    }
}
