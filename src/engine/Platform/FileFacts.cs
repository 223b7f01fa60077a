using System.Runtime.InteropServices;

namespace Umbrel.Engine.Platform;

internal enum FileKind { Missing, Regular, Folder, NamedPipe, Device, Socket, Unknown }

/// <summary>What a path finally names (links followed) and its length, found without opening it:
/// opening a named pipe waits for a writer, and a device such as /dev/zero never ends.</summary>
internal readonly record struct FileFacts(FileKind Kind, long Length)
{
    public static FileFacts Of(string path) =>
        OperatingSystem.IsLinux() && _statxWorks && TryStatx(path, out var facts) ? facts : Managed(path);

    /// <summary>"a named pipe", "a device"…, for warnings about what is not a regular file.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Folder => "a folder",
        _ => "something unknown",
    };

    // .NET reports pipes and devices as normal files, so Linux is asked directly. statx has one layout on
    // every architecture, unlike stat.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int StatxCall(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    private const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    private static bool _statxWorks = true;

    /// <summary>False only when statx itself is missing (an old C library).</summary>
    internal static bool TryStatx(string path, out FileFacts facts)
    {
        var buffer = new byte[StatxBytes];
        int result;
        try { result = StatxCall(AtFdCwd, path, 0, StatxType | StatxSize, buffer); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxWorks = false; // the managed look still catches folders and links
            facts = default;
            return false;
        }
        if (result != 0)
        {
            // A dangling link or a loop names no file, just as an absent path does. Any other failure
            // (a folder on the way that may not be searched) is left for the read to report.
            int errno = Marshal.GetLastPInvokeError();
            facts = new FileFacts(errno is ENOENT or ENOTDIR or ELOOP ? FileKind.Missing : FileKind.Unknown, 0);
            return true;
        }
        int mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset)) & 0xF000;
        long length = (long)MemoryMarshal.Read<ulong>(buffer.AsSpan(SizeOffset));
        var kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.NamedPipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
        facts = new FileFacts(kind, length);
        return true;
    }

    // Elsewhere: folders and links are told apart, pipes and devices are not (a bounded read still ends on a device).
    internal static FileFacts Managed(string path)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (info.Attributes != (FileAttributes)(-1) && info.Attributes.HasFlag(FileAttributes.Directory)) return new FileFacts(FileKind.Folder, 0);
            if (!info.Exists) return new FileFacts(FileKind.Missing, 0);
            return new FileFacts(FileKind.Unknown, ((FileInfo)info).Length);
        }
        catch (IOException) { return new FileFacts(FileKind.Unknown, 0); }
    }
}
