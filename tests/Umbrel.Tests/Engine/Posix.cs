using System.Runtime.InteropServices;

namespace Umbrel.Tests.Engine;

/// <summary>File kinds .NET cannot make by itself (named pipes, hard links), for the settings fault tests.</summary>
internal static class Posix
{
    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")] private static extern int mkfifo_(string path, uint mode);
    [DllImport("libc", SetLastError = true, EntryPoint = "link")] private static extern int link_(string existing, string newPath);

    public static void MakeFifo(string path) => Check(mkfifo_(path, 0b110_110_000), "mkfifo", path);
    public static void HardLink(string existing, string newPath) => Check(link_(existing, newPath), "link", newPath);

    private static void Check(int result, string call, string path)
    {
        if (result != 0) throw new IOException($"{call} {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }
}
