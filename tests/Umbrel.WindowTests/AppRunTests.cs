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
}
