/*
 * Drives the sound backend over a fake device whose chosen calls throw, and compares how often
 * calls failed with how little was reported. Each test gives FakeSoundDevice a table from call
 * name to a function making the exception, then plays looping sources through a
 * SoundBackendFixture. Settle follows each stage, so one stage's failures come in before the next
 * begins.
 */
namespace Umbrel.WindowTests;

/// <summary>What the sound thread does when device calls fail: the voice goes silent, play goes on, and the first
/// failure of each kind reaches the log, written from the game's thread.</summary>
public sealed class SoundFailureTests
{
    /// <summary>
    /// 2205 silent samples, a tenth of a second at 22050 a second, so a looping voice soon needs
    /// restarting.
    /// </summary>
    private static AudioClip Tone() => new("tone", new float[2205]);

    [Fact]
    public void Each_kind_of_failure_is_logged_once_from_the_games_thread_with_its_stack_in_the_file()
    {
        var device = new FakeSoundDevice(new()
        {
            ["Play"] = () => new InvalidOperationException("device lost"),
            ["SetVolume"] = () => new ArgumentException("bad volume"),
            ["Stop"] = () => new InvalidOperationException("device lost"),
        });
        using var f = new SoundBackendFixture(device, sources: 3);
        var clip = Tone();
        foreach (var s in f.Sources) { s.Clip = clip; s.Loop = true; s.Play(); }
        f.Settle();
        // Moving the listener changes every voice's volume again.
        f.World.MainCamera!.Transform.Position = new Vector3(3, 0, 0);
        f.Settle();
        // Stopping comes last because the warnings are compared in order: start, volume, stop.
        foreach (var s in f.Sources) s.Stop();
        f.Settle();

        // Three sources each fail at three kinds of call, 3 x 3 = 9, so the three warnings below
        // prove that repeats were dropped.
        Assert.True(device.Failures >= 9, $"only {device.Failures} calls failed");
        Assert.Equal(new[]
        {
            "Sound device call failed while starting a sound: InvalidOperationException in Play: device lost. That sound stays silent; later InvalidOperationException failures while starting a sound are not reported.",
            "Sound device call failed while setting a sound's volume: ArgumentException in SetVolume: bad volume. That sound stays silent; later ArgumentException failures while setting a sound's volume are not reported.",
            "Sound device call failed while stopping a sound: InvalidOperationException in Stop: device lost. That sound stays silent; later InvalidOperationException failures while stopping a sound are not reported.",
        }, f.Warnings);
        Assert.All(f.WarningThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        var file = File.ReadAllText(Path.Combine(f.Folder, "logs", "umbrel.log"));
        Assert.Contains("Sound thread, while starting a sound: System.InvalidOperationException: device lost", file);
        // The warning texts never name the fake device's type, so finding it in the file shows
        // that the stack was written there.
        Assert.Contains(nameof(FakeSoundDevice), file);
        // Play goes on: the voices ran their course in the engine all the same.
        Assert.All(f.Sources, s => Assert.False(s.IsPlaying));
    }

    [Theory]
    [InlineData("Load", "starting a sound")]
    [InlineData("IsPlaying", "restarting a looping sound")]
    [InlineData("Unload", "unloading a clip's sounds")]
    public void A_call_that_fails_over_and_over_is_logged_once(string call, string site)
    {
        var device = new FakeSoundDevice(new() { [call] = () => new DllNotFoundException("no sound library") });
        using var f = new SoundBackendFixture(device, sources: 2);
        for (int round = 0; round < 3; round++)
        {
            // A new clip for each source and round gives the device something fresh to load and,
            // after ReleaseUnused, to unload.
            foreach (var s in f.Sources) { s.Clip = Tone(); s.Loop = true; s.Play(); }
            // The sound thread looks at its loops every 50 ms.
            Thread.Sleep(120);
            f.Settle();
            foreach (var s in f.Sources) s.Stop();
            f.Backend.ReleaseUnused();
            f.Settle();
        }
        Assert.True(device.Failures >= 3, $"only {device.Failures} calls failed");
        // Single fails on no warning as well as on two.
        var warning = Assert.Single(f.Warnings);
        Assert.StartsWith($"Sound device call failed while {site}: DllNotFoundException in {call}: no sound library", warning);
    }
}
