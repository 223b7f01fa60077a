using System.Diagnostics;

namespace Umbrel.Tests.Engine;

/// <summary>Starts the app (or another program the tests drive) built next to the tests as a child process, with its output redirected.</summary>
internal static class BuiltApp
{
    public static Process Start(IEnumerable<string> args) => Start("umbrel.dll", args);

    public static Process Start(string assembly, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
