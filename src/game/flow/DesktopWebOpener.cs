using System.ComponentModel;
using System.Diagnostics;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Flow;

/// <summary>
/// Opens https pages in the desktop's browser through its opener program (xdg-open, or open on
/// macOS), started directly with the address as its only argument and never through a shell.
/// </summary>
public sealed class DesktopWebOpener : IWebOpener
{
    private readonly Log _log;
    private readonly Func<string?> _findOpener;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="findOpener">Finds the opener program; null means the desktop has none.</param>
    /// <param name="start">Starts a process; tests pass a recorder.</param>
    public DesktopWebOpener(Log log, Func<string?>? findOpener = null, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _findOpener = findOpener ?? FindDesktopOpener;
        _start = start ?? StartProcess;
    }

    public bool Open(string url)
    {
        var safe = Validate(url);
        if (safe == null)
        {
            _log.Warning($"Refused to open a web page that is not a plain https address: {Printable(url)}");
            return false;
        }
        var opener = _findOpener();
        if (opener == null)
        {
            _log.Warning($"No program to open web pages was found; open {safe} in a browser to see it.");
            return false;
        }
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(safe);
        try
        {
            if (_start(info)) return true;
            _log.Warning($"The web page opener {opener} did not start.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"The web page opener {opener} could not be started: {ex.Message}");
        }
        return false;
    }

    /// <summary>
    /// The address as it will be handed over, or null when it is not an absolute https address with a
    /// host. Characters a shell would act on are refused as well: the opener never runs a shell, but
    /// xdg-open is itself a shell script and nothing in a store address needs them.
    /// </summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return null;
        foreach (char ch in url)
            if (!IsAllowed(ch)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return null;
        if (uri.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)) return null;
        return uri.AbsoluteUri;
    }

    private static bool IsAllowed(char ch) =>
        ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
            or '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '[' or ']' or '@' or '!' or '&' or '+' or ','
            or '=' or '%' or '*';

    private static string Printable(string url)
    {
        var s = new string(url.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 120 ? s[..120] + "..." : s;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }

    /// <summary>The desktop's opener: open on macOS, xdg-open elsewhere, looked up on the PATH.</summary>
    public static string? FindDesktopOpener()
    {
        if (OperatingSystem.IsMacOS()) return File.Exists("/usr/bin/open") ? "/usr/bin/open" : FindOnPath("open");
        if (OperatingSystem.IsWindows()) return FindOnPath("explorer.exe");
        return FindOnPath("xdg-open");
    }

    public static string? FindOnPath(string program, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would run whatever sits in the working folder
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
