using System.Runtime.InteropServices;
using Umbrel.Engine.Controls;

namespace Umbrel.RaylibHost;

/// <summary>
/// Reads the first pad's input events straight from the kernel (Linux evdev). The window library keeps
/// only each pad button's state at its poll, so a press and release that fall between two polls leave no
/// trace there; the device's event queue still holds both. Pads are found as the window library finds
/// them: event devices whose key capabilities include a gamepad's or a joystick's buttons. Its pad 0 is
/// taken to be the first such node in the order it sorts the nodes it finds at start: by path, character
/// by character (so event10 comes before event2). A pad plugged in later takes its first free number
/// there, which is the same one while only one pad is plugged in.
/// While no pad is open it watches the device folder (inotify) and looks again only when something appears in it
/// or changes its permissions; a pad it found but could not open, one that went away, or a folder it cannot watch
/// (missing, or no inotify) is looked for again every <see cref="RescanPolls"/> polls. Reading and waiting allocate nothing.
/// </summary>
internal sealed unsafe class PadEvents : IDisposable
{
    public const string DeviceRoot = "/dev/input", ClassRoot = "/sys/class/input";

    private const int ReadOnlyNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int TryAgain = 11, Interrupted = 4, Denied = 13;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, byte* buffer, nint count);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int inotify_init1(int flags);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int inotify_add_watch(int fd, string path, uint mask);

    private const int WatchNonBlocking = 0x800 | 0x80000; // IN_NONBLOCK | IN_CLOEXEC
    // A node made or moved in, a node's permissions changed (udev grants them a moment after making it), the folder gone.
    private const uint WatchMask = 0x4 | 0x80 | 0x100 | 0x400 | 0x800; // IN_ATTRIB | IN_MOVED_TO | IN_CREATE | IN_DELETE_SELF | IN_MOVE_SELF

    /// <summary>Bytes of one <c>struct input_event</c>: a timeval of two longs, then type, code and value.</summary>
    public static readonly int EventSize = 2 * IntPtr.Size + 8;

    private readonly string _deviceRoot, _classRoot, _missing, _none;
    private readonly byte[] _buffer = new byte[64 * EventSize];
    private int _kept; // bytes of a part event left from the last read
    private int _fd = -1;
    private int _pollsSinceScan;
    private int _watch = -1; // the inotify descriptor on the device folder, or -1
    private readonly byte[] _changes = new byte[4096];
    private bool _retry = true; // look again when due even without a change seen: something may turn up unannounced
    private readonly int[] _presses = new int[GamepadButtons.Count];
    private readonly bool[] _released = new bool[GamepadButtons.Count];
    private readonly bool[] _down = new bool[GamepadButtons.Count];

    public PadEvents(string deviceRoot = DeviceRoot, string classRoot = ClassRoot, int rescanPolls = 120)
    {
        _deviceRoot = deviceRoot;
        _classRoot = classRoot;
        // Made once: a scan that finds nothing, every couple of seconds, allocates nothing for saying so.
        _missing = $"there is no {deviceRoot}";
        _none = $"no pad in {deviceRoot}";
        RescanPolls = Math.Max(1, rescanPolls);
        _pollsSinceScan = RescanPolls;
    }

    public int RescanPolls { get; }
    /// <summary>The event node being read, or null.</summary>
    public string? DevicePath { get; private set; }
    /// <summary>Why no pad is being read, after a scan found none.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>Presses of a button in the last poll (a press while it already read as down is not one).</summary>
    public int Presses(int button) => _presses[button];
    /// <summary>The button was let go in the last poll.</summary>
    public bool WasReleased(int button) => _released[button];
    /// <summary>The button's state after the last event read.</summary>
    public bool IsDown(int button) => _down[button];

    /// <summary>Reads every event queued since the last poll; true while a pad is open.</summary>
    public bool Poll()
    {
        Array.Clear(_presses);
        Array.Clear(_released);
        if (_pollsSinceScan < RescanPolls) _pollsSinceScan++;
        if (_fd < 0 && (Changed() || ((_watch < 0 || _retry) && _pollsSinceScan >= RescanPolls))) Scan();
        if (_fd < 0) return false;
        fixed (byte* buf = _buffer)
        {
            while (true)
            {
                nint n = read(_fd, buf + _kept, _buffer.Length - _kept);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == TryAgain) break;
                    if (errno == Interrupted) continue;
                }
                if (n <= 0) { Lost(); break; } // unplugged (or, for a pipe, its writer went away)
                int bytes = _kept + (int)n, at = 0;
                for (; at + EventSize <= bytes; at += EventSize) Take(buf + at);
                _kept = bytes - at;
                if (_kept > 0) Buffer.MemoryCopy(buf + at, buf, _buffer.Length, _kept);
            }
        }
        return _fd >= 0;
    }

    private void Take(byte* ev)
    {
        int head = 2 * IntPtr.Size;
        int type = *(ushort*)(ev + head), code = *(ushort*)(ev + head + 2), value = *(int*)(ev + head + 4);
        if (type == PadCodes.EvKey)
        {
            int b = PadCodes.ButtonFor(code);
            // 2 is the keyboard's auto-repeat; pads do not send it, but it is no new press either.
            if (b >= 0 && value != 2) Set(b, value != 0);
        }
        else if (type == PadCodes.EvAbs && code == PadCodes.AbsHat0X)
        {
            Set(GamepadButtons.DpadLeft, value < 0);
            Set(GamepadButtons.DpadRight, value > 0);
        }
        else if (type == PadCodes.EvAbs && code == PadCodes.AbsHat0Y)
        {
            Set(GamepadButtons.DpadUp, value < 0); // the hat's y points down
            Set(GamepadButtons.DpadDown, value > 0);
        }
    }

    private void Set(int button, bool down)
    {
        if (down == _down[button]) return;
        _down[button] = down;
        if (down) _presses[button]++; else _released[button] = true;
    }

    private void Lost()
    {
        _ = close(_fd);
        _fd = -1;
        _kept = 0;
        DevicePath = null;
        Problem = "the pad went away";
        for (int b = 0; b < _down.Length; b++) Set(b, false);
        // Another pad may be there already, which no change in the folder would announce.
        _retry = true;
        if (_pollsSinceScan >= RescanPolls) Scan();
    }

    /// <summary>Drains the folder's change notices; true when there were any.</summary>
    private bool Changed()
    {
        if (_watch < 0) return false;
        bool any = false;
        fixed (byte* buf = _changes)
        {
            while (true)
            {
                nint n = read(_watch, buf, _changes.Length);
                if (n > 0) { any = true; continue; }
                if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                break;
            }
        }
        return any;
    }

    // Set before listing the folder, so a node made while it is listed is not missed.
    private void Watch()
    {
        if (_watch >= 0) return;
        int fd = inotify_init1(WatchNonBlocking);
        if (fd < 0) return;
        if (inotify_add_watch(fd, _deviceRoot, WatchMask) < 0) { _ = close(fd); return; }
        _watch = fd;
    }

    private void Unwatch()
    {
        if (_watch >= 0) _ = close(_watch);
        _watch = -1;
    }

    private void Scan()
    {
        _pollsSinceScan = 0;
        _retry = false;
        try
        {
            if (!Directory.Exists(_deviceRoot)) { Unwatch(); Problem = _missing; return; }
            Watch();
            var nodes = new List<(string Name, string Path)>();
            foreach (var path in Directory.EnumerateFileSystemEntries(_deviceRoot, "event*"))
                if (int.TryParse(Path.GetFileName(path).AsSpan(5), out _)) nodes.Add((Path.GetFileName(path), path));
            nodes.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            string? denied = null;
            foreach (var (name, path) in nodes)
            {
                string caps = Path.Combine(_classRoot, name, "device", "capabilities", "key");
                if (!File.Exists(caps) || !PadCodes.IsPad(File.ReadAllText(caps))) continue;
                int fd = open(path, ReadOnlyNonBlocking);
                if (fd >= 0)
                {
                    _fd = fd;
                    DevicePath = path;
                    Problem = "";
                    return;
                }
                int errno = Marshal.GetLastPInvokeError();
                denied ??= errno == Denied ? $"no permission to read {path}" : $"{path} cannot be opened (error {errno})";
            }
            Problem = denied ?? _none;
            // A pad that cannot be opened yet may be granted later without any notice.
            _retry = denied != null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"{_deviceRoot} cannot be read ({ex.Message})";
            _retry = true;
        }
    }

    public void Dispose()
    {
        if (_fd >= 0) _ = close(_fd);
        _fd = -1;
        Unwatch();
    }
}
