using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>
/// Checks, through the X client libraries, that the game's window can open before Raylib tries: Raylib's
/// window set-up crashes the process when its windowing library cannot start (no display, or a display
/// without OpenGL), instead of reporting it.
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern IntPtr XServerVendor(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XVendorRelease(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GlxQueryVersion(IntPtr display, out int major, out int minor);

    // The libraries the window library tries for GLX, in its order.
    private static readonly string[] GlxLibraries = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    /// <summary>The display the window would open on, as the log names it.</summary>
    public static string DisplayName => Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    /// <summary>Null when a window can open, else why not (one line, without advice); <paramref name="found"/>
    /// says what was looked at, for the log. When a window can open, <paramref name="keep"/> holds the probe's
    /// connection: dispose it once the window library has its own. An X server resets when its last client
    /// leaves, and one started with an authority file (as xvfb-run does) refuses connections while it resets:
    /// closing the probe's connection first had the window library's refused one time in ten.</summary>
    public static string? WhyNoWindow(out string found, out IDisposable? keep)
    {
        found = "";
        keep = null;
        if (!OperatingSystem.IsLinux()) return null;
        string name = DisplayName;
        if (name.Length == 0)
        {
            found = "DISPLAY is not set.";
            return "no display is available to open the game's window (DISPLAY is not set)";
        }
        IntPtr d;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            // A server that is resetting (its last client just left) refuses for a moment: ask again before giving up.
            for (int wait = 50; d == IntPtr.Zero && wait <= 200; wait *= 2)
            {
                Thread.Sleep(wait);
                d = XOpenDisplay(IntPtr.Zero);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            found = $"libX11 could not be loaded: {ex.Message}";
            return "no X11 library is installed to open the game's window";
        }
        if (d == IntPtr.Zero)
        {
            found = $"XOpenDisplay failed for DISPLAY '{name}', four times in 350 ms.";
            return $"the display '{name}' cannot be reached to open the game's window";
        }
        var connection = new Connection(d);
        string server = $"X server on '{name}': {Marshal.PtrToStringAnsi(XServerVendor(d))} {XVendorRelease(d)}";
        string? why;
        if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
        {
            found = $"{server}; it has no GLX extension.";
            why = $"the display '{name}' has no OpenGL support (GLX) to open the game's window";
        }
        else
        {
            why = WhyNoGlx(d, name, out var glx);
            found = $"{server}; {glx}";
        }
        if (why != null) connection.Dispose();
        else keep = connection;
        return why;
    }

    private sealed class Connection : IDisposable
    {
        private IntPtr _display;
        public Connection(IntPtr display) { _display = display; }

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            _ = XCloseDisplay(_display); // nothing to do if closing our probe connection fails
            _display = IntPtr.Zero;
        }
    }

    // The window library needs an OpenGL library that speaks GLX 1.3 or newer with this server.
    private static string? WhyNoGlx(IntPtr display, string name, out string found)
    {
        foreach (var lib in GlxLibraries)
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glXQueryVersion", out var fn)) continue;
            var query = Marshal.GetDelegateForFunctionPointer<GlxQueryVersion>(fn);
            if (query(display, out int major, out int minor) == 0)
            {
                found = $"GLX extension present, but {lib} cannot query its version.";
                return $"the display '{name}' has no working OpenGL support (GLX) to open the game's window";
            }
            found = $"GLX {major}.{minor} through {lib}.";
            if (major > 1 || (major == 1 && minor >= 3)) return null;
            return $"the display '{name}' offers GLX {major}.{minor}, and the game's window needs 1.3 or newer";
        }
        found = $"GLX extension present, but none of {string.Join(", ", GlxLibraries)} could be loaded.";
        return "no OpenGL library is installed to open the game's window";
    }
}
