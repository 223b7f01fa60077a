using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Umbrel.Tests.Support;

/// <summary>
/// A pretend <c>/dev/input</c> and <c>/sys/class/input</c> in a temp folder (the window tests compile this
/// file too): each device is a named pipe with its key capabilities beside it, and the test writes the
/// kernel's input events into the pipe as a pad would. Linux only.
/// </summary>
public sealed class FakePadTree : IDisposable
{
    /// <summary>Key capabilities of a pad (BTN_GAMEPAD's bit in the fifth word) and of a keyboard.</summary>
    public const string PadKeys = "7cdb000000000000 0 0 0 0", KeyboardKeys = "fffffffffffffffe";
    public const int EvKey = 0x01, EvAbs = 0x03;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int mkfifo(string path, int mode);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, byte[] data, nint count);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    private const int ReadWrite = 2;
    private readonly Dictionary<int, int> _writers = new();

    public FakePadTree()
    {
        Root = Path.Combine(Path.GetTempPath(), "umbrel-pads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Devices);
        Directory.CreateDirectory(Classes);
    }

    public string Root { get; }
    public string Devices => Path.Combine(Root, "dev", "input");
    public string Classes => Path.Combine(Root, "sys", "class", "input");

    /// <summary>Makes /dev/input/eventN as a pipe held open for writing, with its capabilities.</summary>
    public void AddDevice(int number, string keyCapabilities = PadKeys)
    {
        string caps = Path.Combine(Classes, "event" + number, "device", "capabilities");
        Directory.CreateDirectory(caps);
        File.WriteAllText(Path.Combine(caps, "key"), keyCapabilities + "\n");
        string node = Node(number);
        if (mkfifo(node, 0b110_110_110) != 0) throw new IOException($"mkfifo {node} failed ({Marshal.GetLastPInvokeError()})");
        // Read and write: opening a pipe for writing alone waits for a reader.
        int fd = open(node, ReadWrite);
        if (fd < 0) throw new IOException($"open {node} failed ({Marshal.GetLastPInvokeError()})");
        _writers[number] = fd;
    }

    public string Node(int number) => Path.Combine(Devices, "event" + number);

    /// <summary>The device goes away: its pipe is closed and deleted.</summary>
    public void RemoveDevice(int number)
    {
        if (_writers.Remove(number, out int fd)) _ = close(fd);
        File.Delete(Node(number));
    }

    /// <summary>Writes events (type, code, value) to a device in one go, each followed by nothing else:
    /// the reader sees them all in its next poll.</summary>
    public void Send(int number, params (int Type, int Code, int Value)[] events) => Write(number, Encode(events));

    /// <summary>A button's press and release, back to back.</summary>
    public void Tap(int number, int code) => Send(number, (EvKey, code, 1), (EvKey, code, 0));

    public void Write(int number, byte[] bytes)
    {
        if (write(_writers[number], bytes, bytes.Length) != bytes.Length) throw new IOException($"write to event{number} failed");
    }

    /// <summary>Events as the kernel lays them out (a timeval of two longs, type, code, value).</summary>
    public static byte[] Encode(params (int Type, int Code, int Value)[] events)
    {
        int head = 2 * IntPtr.Size, size = head + 8;
        var bytes = new byte[events.Length * size];
        for (int i = 0; i < events.Length; i++)
        {
            var e = bytes.AsSpan(i * size, size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[head..], (ushort)events[i].Type);
            BinaryPrimitives.WriteUInt16LittleEndian(e[(head + 2)..], (ushort)events[i].Code);
            BinaryPrimitives.WriteInt32LittleEndian(e[(head + 4)..], events[i].Value);
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (int fd in _writers.Values) _ = close(fd);
        _writers.Clear();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
