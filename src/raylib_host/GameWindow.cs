using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>The process's one window (Raylib allows one) and its sound device.</summary>
public static class GameWindow
{
    public static bool IsOpen { get; private set; }

    /// <summary>The smallest window a player can drag it to (the menus are laid out to fit it).</summary>
    public const int MinWidth = 300, MinHeight = 180;
    /// <summary>True when a sound device opened.</summary>
    public static bool AudioReady { get; private set; }

    /// <summary>Opens the window; false with a one-line reason when it cannot open.</summary>
    public static bool Open(int width, int height, string title, bool fullscreen, out string error)
    {
        bool open = Open(width, height, title, fullscreen, null, out var failure);
        error = failure == null ? "" : $"{failure.Reason} ({WindowStartFailure.Advice})";
        return open;
    }

    /// <summary>
    /// Opens the window; false with the reason and what was found when it cannot. Some failures of the
    /// windowing library are only heard from inside Raylib's set-up, which would crash the process right
    /// after: then <paramref name="reportFatal"/> is told (standard error gets the reason when it is null)
    /// and the process ends with exit code 1 without returning here.
    /// </summary>
    public static bool Open(int width, int height, string title, bool fullscreen, Action<WindowStartFailure>? reportFatal,
        out WindowStartFailure? failure)
    {
        failure = null;
        if (IsOpen) { SetWindowSize(width, height); return true; }
        // The X library prints a refused connection's reason on standard error: it belongs in the log's details.
        var said = QuietStderr.Keep();
        IDisposable? keep = null;
        try
        {
            if (DisplayProbe.WhyNoWindow(out var found, out keep) is { } why)
            {
                failure = new WindowStartFailure(why, Details(found, Array.Empty<string>(), said.End()));
                return false;
            }
            WindowLibraryLog.BeginStart(Environment.GetEnvironmentVariable("UMBREL_RAYLIB_LOG") == "1", reason =>
            {
                var fatal = new WindowStartFailure(
                    $"the window library could not start on the display '{DisplayProbe.DisplayName}': {reason}",
                    Details(found, WindowLibraryLog.EndStart(), said.End()));
                try
                {
                    if (reportFatal != null) reportFatal(fatal);
                    else Console.Error.WriteLine($"umbrel: {fatal.Reason} ({WindowStartFailure.Advice})");
                }
                finally { Environment.Exit(1); }
            });
            SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint);
            InitWindow(width, height, title);
            var heard = WindowLibraryLog.EndStart();
            string output = said.End();
            if (!IsWindowReady())
            {
                failure = new WindowStartFailure($"the game's window could not be opened on the display '{DisplayProbe.DisplayName}'",
                    Details(found, heard, output));
                return false;
            }
            // A window that opened passes on whatever the libraries had to say.
            if (output.Length > 0) Console.Error.Write(output);
        }
        finally
        {
            keep?.Dispose();
            said.End();
        }
        IsOpen = true;
        SetExitKey(Rl.KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        if (fullscreen) ToggleFullscreenMode();
        QuietStderr.Run(InitAudioDevice);
        AudioReady = IsAudioDeviceReady();
        if (AudioReady) RaylibNative.PaceSoundDevice(true);
        return true;
    }

    private static string Details(string found, IReadOnlyList<string> heard, string stderr)
    {
        var nl = Environment.NewLine;
        var text = $"Window start: DISPLAY='{DisplayProbe.DisplayName}'. {found}";
        if (heard.Count > 0) text += $"{nl}The window library said:{nl}  {string.Join(nl + "  ", heard)}";
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length > 0) text += $"{nl}On standard error:{nl}  {string.Join(nl + "  ", lines)}";
        return text;
    }

    /// <summary>Switches between a window and borderless full screen (steadier on X11 than exclusive mode).</summary>
    public static void ToggleFullscreenMode() => ToggleBorderlessWindowed();

    /// <summary>The OpenGL renderer, version and vendor the open window draws with (benchmark reports name it).</summary>
    public static string GraphicsName() => IsOpen ? GlInfo.Describe() : "no window";

    public static bool IsFullscreen => IsWindowState(Rl.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    public static void Close()
    {
        if (!IsOpen) return;
        if (AudioReady) { RaylibNative.PaceSoundDevice(false); CloseAudioDevice(); }
        AudioReady = false;
        CloseWindow();
        IsOpen = false;
    }
}
