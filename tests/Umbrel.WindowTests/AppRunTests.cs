using System.Diagnostics;

namespace Umbrel.WindowTests;

/// <summary>The game's executable in a window of its own (a child process, since Raylib allows one window per process).</summary>
[Collection("Window")]
public sealed class AppRunTests
{
    private static (int Code, string Out, string Err) RunApp(IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "umbrel.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Run_without_a_sound_device_warns_once_ends_after_its_frames_and_saves_the_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("umbrel-app-").FullName;
        var shot = Path.Combine(dir, "last.png");
        // The window tests give their own process a null sound device; the game here gets none.
        var (code, output, error) = RunApp(new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = null }, "--frames", "20", "--screenshot", shot, "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.DoesNotContain("ALSA", error);
        int warnings = output.Split('\n').Count(l => l.Contains(WindowSession.NoSoundWarning));
        Assert.Equal(1, warnings);
        Assert.Contains("Window run ended after 20 frames", output);
        Assert.True(Umbrel.Engine.Rendering.PngEncoder.TryReadSize(File.ReadAllBytes(shot), out int w, out int h));
        Assert.Equal((1280, 720), (w, h));
    }

    [Fact]
    public void A_crash_in_the_window_leaves_a_report_naming_the_graphics()
    {
        var dir = Directory.CreateTempSubdirectory("umbrel-app-").FullName;
        var (code, _, error) = RunApp(new Dictionary<string, string?> { [Umbrel.App.ForcedCrash.Variable] = "10" }, "--frames", "60", "--data-dir", dir);
        Assert.Equal(1, code);
        var report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        Assert.Equal($"umbrel: fatal error: {Umbrel.App.ForcedCrash.Message} (crash report in {report})", error.Trim());
        var graphics = File.ReadAllLines(report).Single(l => l.StartsWith("Graphics: ", StringComparison.Ordinal));
        Assert.Contains("; OpenGL ", graphics); // what glGetString named while the window was open
    }

    // Asked for and not saved: a file stands where its folder would go, /proc takes no new files, no frame was drawn.
    [Theory]
    [InlineData("{file}/last.png", "20")]
    [InlineData("/proc/umbrel-last.png", "20")]
    [InlineData("{dir}/last.png", "0")]
    public void A_screenshot_that_was_not_written_exits_with_code_1_and_one_line(string shot, string frames)
    {
        var dir = Directory.CreateTempSubdirectory("umbrel-app-").FullName;
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        shot = shot.Replace("{file}", file).Replace("{dir}", dir);
        var (code, output, error) = RunApp(new Dictionary<string, string?>(), "--frames", frames, "--screenshot", shot, "--data-dir", dir);
        Assert.Equal(1, code);
        Assert.Contains($"Window run ended after {frames} frames", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"umbrel: the screenshot was not written to '{shot}' (details in {Path.Combine(dir, "logs", "umbrel.log")})", line);
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":59999")]
    public void Without_a_display_the_game_exits_with_code_1_and_one_line(string? display)
    {
        var (code, output, error) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = display }, "--frames", "5",
            "--data-dir", Directory.CreateTempSubdirectory("umbrel-app-").FullName);
        Assert.Equal(1, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("umbrel: ", lines[0]);
        Assert.Contains("--headless", lines[0]);
        Assert.DoesNotContain("ALSA", output + error);
    }

    public enum BrokenDisplay { WithoutOpenGl, RefusingEveryConnection, RefusingAfterTheProbe }

    /// <summary>Raylib's window set-up used to crash the process (exit 139, nothing said) on each of these.</summary>
    [Theory]
    [InlineData(BrokenDisplay.WithoutOpenGl, "has no OpenGL support (GLX)", "it has no GLX extension")]
    [InlineData(BrokenDisplay.RefusingEveryConnection, "cannot be reached", RefusingXDisplay.RefusalReason)]
    [InlineData(BrokenDisplay.RefusingAfterTheProbe, "the window library could not start", "GLFW: Error: 65550")]
    public void A_window_that_cannot_open_ends_the_game_with_code_1_one_line_and_the_details_in_the_log(BrokenDisplay broken,
        string reason, string detail)
    {
        using var server = new PrivateXServer(broken == BrokenDisplay.WithoutOpenGl ? new[] { "-extension", "GLX" } : Array.Empty<string>());
        // The probe's own connection is the first; the window library opens the second.
        using var refusing = broken == BrokenDisplay.WithoutOpenGl ? null
            : new RefusingXDisplay(server, letThrough: broken == BrokenDisplay.RefusingAfterTheProbe ? 1 : 0);
        var dir = Directory.CreateTempSubdirectory("umbrel-app-").FullName;
        var (code, output, error) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = refusing?.Display ?? server.Display, ["XAUTHORITY"] = null },
            "--frames", "5", "--data-dir", dir);

        Assert.Equal(1, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        var log = Path.Combine(dir, "logs", "umbrel.log");
        Assert.StartsWith("umbrel: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.EndsWith($"(try --headless; details in {log})", lines[0]);
        var logged = File.ReadAllText(log);
        Assert.Contains("[error] The game's window could not be opened: ", logged);
        Assert.Contains(reason, logged);
        Assert.Contains(detail, logged);
        Assert.Contains("[error] The game's window could not be opened: ", output);
        // The probe's connection is let through or asked for again; then the window library's is refused.
        if (broken == BrokenDisplay.RefusingAfterTheProbe) Assert.Equal(2, refusing!.Connections);
        if (broken == BrokenDisplay.RefusingEveryConnection) Assert.True(refusing!.Connections > 1, "the probe asks again before giving up");
    }

    /// <summary>An X server resets when its last client leaves, and one started with an authority file (as xvfb-run
    /// does) refuses connections meanwhile: the display probe's connection must stay open until the window
    /// library has its own, or the window fails to open one time in ten.</summary>
    [Fact]
    public void A_display_that_resets_when_its_last_client_leaves_still_gets_the_window()
    {
        using var server = new PrivateXServer();
        using var resetting = new RefusingXDisplay(server, resetsWhenLastClientLeaves: true);
        var (code, output, error) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = resetting.Display, ["XAUTHORITY"] = null },
            "--frames", "5", "--data-dir", Directory.CreateTempSubdirectory("umbrel-app-").FullName);
        Assert.True(code == 0, $"exit code {code}: {error}");
        Assert.Contains("Window run ended after 5 frames", output);
        Assert.Equal(0, resetting.Refused);
        Assert.True(resetting.Connections >= 2, $"{resetting.Connections} connections");
    }
}
