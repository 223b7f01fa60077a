using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>The process's one window (Raylib allows one) and its sound device.</summary>
public static class GameWindow
{
    public static bool IsOpen { get; private set; }
    /// <summary>True when a sound device opened.</summary>
    public static bool AudioReady { get; private set; }

    /// <summary>Opens the window; false with a one-line reason when no display can be reached.</summary>
    public static bool Open(int width, int height, string title, bool fullscreen, out string error)
    {
        error = "";
        if (IsOpen) { SetWindowSize(width, height); return true; }
        if (DisplayProbe.WhyNoDisplay() is { } why) { error = why; return false; }
        // Raylib's own chatter stays off unless asked for; the game's log says what matters.
        SetTraceLogLevel(Environment.GetEnvironmentVariable("UMBREL_RAYLIB_LOG") == "1" ? Rl.TraceLogLevel.Info : Rl.TraceLogLevel.None);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint);
        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            error = "no display is available to open the game's window (try --headless)";
            return false;
        }
        IsOpen = true;
        SetExitKey(Rl.KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        if (fullscreen) ToggleFullscreenMode();
        QuietStderr.Run(InitAudioDevice);
        AudioReady = IsAudioDeviceReady();
        return true;
    }

    /// <summary>Switches between a window and borderless full screen (steadier on X11 than exclusive mode).</summary>
    public static void ToggleFullscreenMode() => ToggleBorderlessWindowed();

    /// <summary>The OpenGL renderer, version and vendor the open window draws with (benchmark reports name it).</summary>
    public static string GraphicsName() => IsOpen ? GlInfo.Describe() : "no window";

    public static bool IsFullscreen => IsWindowState(Rl.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    public static void Close()
    {
        if (!IsOpen) return;
        if (AudioReady) CloseAudioDevice();
        AudioReady = false;
        CloseWindow();
        IsOpen = false;
    }
}
