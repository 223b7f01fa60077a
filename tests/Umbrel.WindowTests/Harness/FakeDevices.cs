using System.Runtime.InteropServices;

namespace Umbrel.WindowTests.Harness;

/// <summary>Mouse and key events sent to the X server as if from the devices (its test extension), so they
/// reach the window the way a player's do, through the window library's own event poll.</summary>
public sealed class FakeDevices : IDisposable
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    public const nuint KeysymReturn = 0xff0d;

    private readonly IntPtr _display;

    public FakeDevices()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("No X display for fake device events.");
    }

    public void MovePointer(int x, int y) => Send(() => XTestFakeMotionEvent(_display, -1, x, y, 0));

    /// <summary>Presses and releases a mouse button (1 left) in one go: both reach the window in the same poll.</summary>
    public void Click(uint button) => Send(() => XTestFakeButtonEvent(_display, button, 1, 0) + XTestFakeButtonEvent(_display, button, 0, 0));

    public void Button(uint button, bool press) => Send(() => XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0));

    /// <summary>Presses and releases a key in one go.</summary>
    public void TapKey(nuint keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        Send(() => XTestFakeKeyEvent(_display, code, 1, 0) + XTestFakeKeyEvent(_display, code, 0, 0));
    }

    private void Send(Func<int> events)
    {
        if (events() == 0) throw new InvalidOperationException("The X server refused a fake device event.");
        _ = XSync(_display, 0);
        // The server hands the events on to the window's connection; give it a moment to arrive there.
        Thread.Sleep(30);
    }

    public void Dispose() => _ = XCloseDisplay(_display);
}
