using System.Globalization;

namespace Umbrel.RaylibHost;

/// <summary>Why the game's window did not open: one line for the player, and what was found, for the log.</summary>
public sealed record WindowStartFailure(string Reason, string Details)
{
    /// <summary>The advice every start failure ends with.</summary>
    public const string Advice = "try --headless";
}

/// <summary>
/// Reads Raylib's log (its own lines and its windowing library's errors) while the window opens. Raylib goes on
/// after its windowing library failed to start or to make the window, and crashes a moment later on the missing
/// window or OpenGL calls that were never loaded; the only sign beforehand is a line of its log. A fatal line
/// there is handed to whoever opened the window, who must end the process.
/// </summary>
internal static class WindowLibraryLog
{
    // Raylib's levels.
    private const int Info = 3, Warning = 4;
    private const string GlfwError = "GLFW: Error: ";

    // Errors of the windowing library that leave the window usable: an unknown hint, a feature this
    // platform lacks (a window icon on some desktops, say), a cursor shape it has not got.
    private static readonly int[] Harmless = { 65539, 65540, 65547, 65548, 65549 };

    private static readonly object Gate = new();
    private static List<string>? _heard;
    private static Action<string>? _onFatal;
    private static bool _installed, _echo;

    /// <summary>Starts listening (once per process); <paramref name="onFatal"/> gets the fatal line, which
    /// arrives from inside Raylib's window set-up, so it must not return into it.</summary>
    public static void BeginStart(bool echo, Action<string> onFatal)
    {
        lock (Gate)
        {
            _echo = echo;
            _heard = new List<string>();
            _onFatal = onFatal;
        }
        if (!_installed) { RaylibNative.ListenToLog(Heard); _installed = true; }
        Raylib_cs.Raylib.SetTraceLogLevel(echo ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.Warning);
    }

    /// <summary>Stops watching and returns the warnings heard since <see cref="BeginStart"/>; afterwards Raylib's
    /// chatter stays off unless asked for (the game's log says what matters).</summary>
    public static IReadOnlyList<string> EndStart()
    {
        List<string> heard;
        lock (Gate)
        {
            heard = _heard ?? new List<string>();
            _heard = null;
            _onFatal = null;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(_echo ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.None);
        return heard;
    }

    /// <summary>Why the window cannot open, when Raylib's log line <paramref name="text"/> at
    /// <paramref name="level"/> says so during the set-up; else null.</summary>
    public static string? FatalReason(int level, string text)
    {
        if (level < Warning) return null;
        if (text.StartsWith(GlfwError, StringComparison.Ordinal))
        {
            // "GLFW: Error: 65542 Description: GLX: GLX extension not found"
            var rest = text.AsSpan(GlfwError.Length);
            int space = rest.IndexOf(' ');
            if (space <= 0 || !int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return null;
            if (Array.IndexOf(Harmless, code) >= 0) return null;
            const string description = "Description: ";
            int at = text.IndexOf(description, StringComparison.Ordinal);
            return at >= 0 ? text[(at + description.Length)..].Trim() : text;
        }
        if (text.StartsWith("GLFW: Failed to", StringComparison.Ordinal) || text.StartsWith("GLAD: Cannot load", StringComparison.Ordinal)
            || text.StartsWith("SYSTEM: Failed to initialize", StringComparison.Ordinal))
            return text;
        return null;
    }

    private static void Heard(int level, string text)
    {
        Action<string>? fatal = null;
        string? reason = null;
        lock (Gate)
        {
            if (_echo) Console.Out.WriteLine($"{LevelName(level)}: {text}");
            if (_heard != null)
            {
                if (level >= Warning) _heard.Add(text);
                reason = FatalReason(level, text);
                if (reason != null) { fatal = _onFatal; _onFatal = null; }
            }
        }
        fatal?.Invoke(reason!);
    }

    private static string LevelName(int level) => level switch
    {
        <= Info - 1 => "DEBUG",
        Info => "INFO",
        Warning => "WARNING",
        _ => "ERROR",
    };
}
