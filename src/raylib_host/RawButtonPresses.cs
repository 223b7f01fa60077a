using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>
/// Counts mouse button presses as the X server sends them, on a connection of its own. Raylib keeps only
/// each button's state at the end of its event poll, so a press and release that fall into one poll (a
/// touchpad tap, a fast click) leave no trace there; the server's raw press events still count them.
/// Raw events come from every window, so the caller counts only those while the pointer is over the game.
/// Off X (or without the input extension) it stays off and the caller falls back to Raylib's state alone.
/// </summary>
internal sealed unsafe class RawButtonPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    private const int EventBytes = 192; // sizeof(XEvent) on 64-bit Linux

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XiEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct XiEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private readonly IntPtr _display, _root;
    private readonly int _opcode;

    private RawButtonPresses(IntPtr display, int opcode) { _display = display; _opcode = opcode; _root = XDefaultRootWindow(display); }

    /// <summary>Whether the pointer is inside the given rectangle of the screen now (the game window's).</summary>
    public bool PointerInside(int x, int y, int width, int height)
    {
        if (XQueryPointer(_display, _root, out _, out _, out int px, out int py, out _, out _, out _) == 0) return false;
        return px >= x && px < x + width && py >= y && py < y + height;
    }

    /// <summary>The listener, or null when raw presses cannot be had here (and why, in <paramref name="why"/>).</summary>
    public static RawButtonPresses? Open(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { why = "the X display refused a second connection"; return null; }
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(d);
                why = "the X server has no raw input events (XInput 2.1)";
                return null;
            }
            // XISetMask for one event type below 16: two mask bytes.
            byte* bits = stackalloc byte[2];
            bits[0] = 0;
            bits[1] = 0;
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var mask = new XiEventMask { DeviceId = XiAllMasterDevices, MaskLength = 2, Mask = bits };
            if (XISelectEvents(d, XDefaultRootWindow(d), &mask, 1) != 0)
            {
                _ = XCloseDisplay(d);
                why = "the X server refused raw button events";
                return null;
            }
            _ = XFlush(d);
            return new RawButtonPresses(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"an X library is missing ({ex.Message})";
            return null;
        }
    }

    /// <summary>Adds the presses that arrived since the last call to <paramref name="counts"/>, indexed by the
    /// engine's mouse buttons (0 left, 1 right, 2 middle); wheel steps are not presses.</summary>
    public void TakePresses(Span<int> counts)
    {
        byte* ev = stackalloc byte[EventBytes];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode || *(int*)(ev + 36) != XiRawButtonPress) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            byte* data = *(byte**)(ev + 48);
            int detail = *(int*)(data + 56); // XIRawEvent.detail: the X button number
            XFreeEventData(_display, ev);
            int button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0 && button < counts.Length) counts[button]++;
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);
}
