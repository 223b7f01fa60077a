using Rl = Raylib_cs;

namespace Umbrel.WindowTests;

/// <summary>What the sound thread does when device calls fail: the voice goes silent, play goes on, and the first
/// failure of each kind reaches the log, written from the game's thread.</summary>
public sealed class SoundFailureTests
{
    /// <summary>A sound device whose named calls throw; the others pretend to work.</summary>
    private sealed class FailingDevice : ISoundDevice
    {
        private readonly Dictionary<string, Func<Exception>> _failures;
        public int Failures;
        public FailingDevice(Dictionary<string, Func<Exception>> failures) { _failures = failures; }

        // Thrown from the call itself, as a failing native call would be.
        private Exception? Fails(string name)
        {
            if (!_failures.TryGetValue(name, out var fail)) return null;
            Interlocked.Increment(ref Failures);
            return fail();
        }

        public Rl.Sound Load(ReadOnlySpan<float> samples, int sampleRate) =>
            Fails(nameof(Load)) is { } e ? throw e : new Rl.Sound { FrameCount = (uint)samples.Length };
        public Rl.Sound Alias(Rl.Sound source) => Fails(nameof(Alias)) is { } e ? throw e : source;
        public void UnloadAlias(Rl.Sound alias) { if (Fails(nameof(UnloadAlias)) is { } e) throw e; }
        public void Unload(Rl.Sound sound) { if (Fails(nameof(Unload)) is { } e) throw e; }
        public void Play(Rl.Sound sound) { if (Fails(nameof(Play)) is { } e) throw e; }
        public void Stop(Rl.Sound sound) { if (Fails(nameof(Stop)) is { } e) throw e; }
        // A start sets its voice silent first; only the volumes after it are meant to fail.
        public void SetVolume(Rl.Sound sound, float volume) { if (volume > 0 && Fails(nameof(SetVolume)) is { } e) throw e; }
        public void SetPitch(Rl.Sound sound, float pitch) { if (Fails(nameof(SetPitch)) is { } e) throw e; }
        public bool IsPlaying(Rl.Sound sound) => Fails(nameof(IsPlaying)) is { } e ? throw e : false;
    }

    private sealed class Fixture : IDisposable
    {
        public readonly Log Log = new();
        public readonly World World;
        public readonly RaylibAudioBackend Backend;
        public readonly List<AudioSource> Sources = new();
        public readonly string Folder = Directory.CreateTempSubdirectory("umbrel-sound-").FullName;
        public readonly List<int> WarningThreads = new();

        public Fixture(FailingDevice device, int sources)
        {
            Log.OpenFile(Folder);
            Log.Written += e => { if (e.Level == LogLevel.Warning) lock (WarningThreads) WarningThreads.Add(Environment.CurrentManagedThreadId); };
            var list = new BuildList();
            list.Add(0, "Sound failures", scene =>
            {
                TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ).GameObject.AddComponent<AudioListener>();
                for (int i = 0; i < sources; i++) Sources.Add(scene.Create($"Radio {i}").AddComponent<AudioSource>());
            });
            World = new World(list, new WorldOptions { Log = Log, Seed = 1 });
            World.LoadSceneImmediately(0);
            Backend = new RaylibAudioBackend(Log, device);
            World.Audio.Backend = Backend;
        }

        /// <summary>Frames until the sound thread has done what was asked and its failures reached the log.</summary>
        public void Settle(int frames = 3)
        {
            for (int i = 0; i < frames; i++)
            {
                Backend.Flush();
                World.Frame(1f / 60f);
            }
        }

        public string[] Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();

        public void Dispose()
        {
            Backend.Dispose();
            World.Dispose();
            Log.Dispose();
        }
    }

    private static AudioClip Tone() => new("tone", new float[2205]);

    [Fact]
    public void Each_kind_of_failure_is_logged_once_from_the_games_thread_with_its_stack_in_the_file()
    {
        var device = new FailingDevice(new()
        {
            ["Play"] = () => new InvalidOperationException("device lost"),
            ["SetVolume"] = () => new ArgumentException("bad volume"),
            ["Stop"] = () => new InvalidOperationException("device lost"),
        });
        using var f = new Fixture(device, sources: 3);
        var clip = Tone();
        foreach (var s in f.Sources) { s.Clip = clip; s.Loop = true; s.Play(); }
        f.Settle();
        // Moving the listener changes every voice's volume again.
        f.World.MainCamera!.Transform.Position = new Vector3(3, 0, 0);
        f.Settle();
        foreach (var s in f.Sources) s.Stop();
        f.Settle();

        Assert.True(device.Failures >= 9, $"only {device.Failures} calls failed");
        Assert.Equal(new[]
        {
            "Sound device call failed while starting a sound: InvalidOperationException in Play: device lost That sound stays silent; later InvalidOperationException failures while starting a sound are not reported.",
            "Sound device call failed while setting a sound's volume: ArgumentException in SetVolume: bad volume That sound stays silent; later ArgumentException failures while setting a sound's volume are not reported.",
            "Sound device call failed while stopping a sound: InvalidOperationException in Stop: device lost That sound stays silent; later InvalidOperationException failures while stopping a sound are not reported.",
        }, f.Warnings);
        Assert.All(f.WarningThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        var file = File.ReadAllText(Path.Combine(f.Folder, "logs", "umbrel.log"));
        Assert.Contains("Sound thread, while starting a sound: System.InvalidOperationException: device lost", file);
        Assert.Contains(nameof(FailingDevice), file);
        // Play goes on: the voices ran their course in the engine all the same.
        Assert.All(f.Sources, s => Assert.False(s.IsPlaying));
    }

    [Theory]
    [InlineData("Load", "starting a sound")]
    [InlineData("IsPlaying", "restarting a looping sound")]
    [InlineData("Unload", "unloading a clip's sounds")]
    public void A_call_that_fails_over_and_over_is_logged_once(string call, string site)
    {
        var device = new FailingDevice(new() { [call] = () => new DllNotFoundException("no sound library") });
        using var f = new Fixture(device, sources: 2);
        for (int round = 0; round < 3; round++)
        {
            foreach (var s in f.Sources) { s.Clip = Tone(); s.Loop = true; s.Play(); }
            // The sound thread looks at its loops every 50 ms.
            Thread.Sleep(120);
            f.Settle();
            foreach (var s in f.Sources) s.Stop();
            f.Backend.ReleaseUnused();
            f.Settle();
        }
        Assert.True(device.Failures >= 3, $"only {device.Failures} calls failed");
        var warning = Assert.Single(f.Warnings);
        Assert.StartsWith($"Sound device call failed while {site}: DllNotFoundException in {call}: no sound library", warning);
    }
}
