using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>
/// Checks that an X display can be reached before Raylib tries: Raylib's window set-up crashes the
/// process when its windowing library cannot start, instead of reporting it.
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can open, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display is available to open the game's window (DISPLAY is not set; try --headless)";
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
                return $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be reached to open the game's window (try --headless)";
            _ = XCloseDisplay(d); // only probing: nothing to do if closing fails
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no X11 library is installed to open the game's window (try --headless)";
        }
    }
}
