using System.Diagnostics;

namespace Umbrel.Tests.Engine;

/// <summary>Starts the app (or another program the tests drive) built next to the tests as a child process, with its output redirected.</summary>
internal static class BuiltApp
{
    public static Process Start(IEnumerable<string> args) => Start("umbrel.dll", args);

    /// <summary>The app with variables added to its environment.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment) =>
        Start("dotnet", Array.Empty<string>(), "umbrel.dll", args, environment);

    public static Process Start(string assembly, IEnumerable<string> args) => Start("dotnet", Array.Empty<string>(), assembly, args);

    /// <summary>Starts <paramref name="assembly"/> in a working folder that is deleted just before it runs.</summary>
    public static Process StartInDeletedFolder(string assembly, IEnumerable<string> args)
    {
        var folder = Directory.CreateTempSubdirectory("umbrel-gone-").FullName;
        return Start("/bin/sh", new[] { "-c", "cd \"$1\" && rmdir \"$1\" && shift && exec dotnet \"$@\"", "sh", folder }, assembly, args);
    }

    private static Process Start(string program, IEnumerable<string> before, string assembly, IEnumerable<string> args,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in before) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }
}
