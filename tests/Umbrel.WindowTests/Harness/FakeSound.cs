using Rl = Raylib_cs;

namespace Umbrel.WindowTests.Harness;

/// <summary>A sound device whose named calls throw; the others pretend to work. Counts loads and unloads.</summary>
internal sealed class FakeSoundDevice : ISoundDevice
{
    private readonly Dictionary<string, Func<Exception>> _failures;
    public int Failures, Loads, Unloads;
    public FakeSoundDevice(Dictionary<string, Func<Exception>>? failures = null) { _failures = failures ?? new(); }

    // Thrown from the call itself, as a failing native call would be.
    private Exception? Fails(string name)
    {
        if (!_failures.TryGetValue(name, out var fail)) return null;
        Interlocked.Increment(ref Failures);
        return fail();
    }

    public Rl.Sound Load(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (Fails(nameof(Load)) is { } e) throw e;
        Interlocked.Increment(ref Loads);
        return new Rl.Sound { FrameCount = (uint)samples.Length };
    }
    public Rl.Sound Alias(Rl.Sound source) => Fails(nameof(Alias)) is { } e ? throw e : source;
    public void UnloadAlias(Rl.Sound alias) { if (Fails(nameof(UnloadAlias)) is { } e) throw e; }
    public void Unload(Rl.Sound sound)
    {
        if (Fails(nameof(Unload)) is { } e) throw e;
        Interlocked.Increment(ref Unloads);
    }
    public void Play(Rl.Sound sound) { if (Fails(nameof(Play)) is { } e) throw e; }
    public void Stop(Rl.Sound sound) { if (Fails(nameof(Stop)) is { } e) throw e; }
    // A start sets its voice silent first; only the volumes after it are meant to fail.
    public void SetVolume(Rl.Sound sound, float volume) { if (volume > 0 && Fails(nameof(SetVolume)) is { } e) throw e; }
    public void SetPitch(Rl.Sound sound, float pitch) { if (Fails(nameof(SetPitch)) is { } e) throw e; }
    public void SetPan(Rl.Sound sound, float pan) { if (Fails(nameof(SetPan)) is { } e) throw e; }
    public bool IsPlaying(Rl.Sound sound) => Fails(nameof(IsPlaying)) is { } e ? throw e : false;
    public void Trim() { }
}

/// <summary>A headless world whose sound goes through <see cref="RaylibAudioBackend"/> to a fake device.</summary>
internal sealed class SoundBackendFixture : IDisposable
{
    public readonly Log Log = new();
    public readonly World World;
    public readonly RaylibAudioBackend Backend;
    public readonly List<AudioSource> Sources = new();
    public readonly string Folder = Directory.CreateTempSubdirectory("umbrel-sound-").FullName;
    public readonly List<int> WarningThreads = new();

    public SoundBackendFixture(FakeSoundDevice device, int sources, Func<long>? clock = null)
    {
        Log.OpenFile(Folder);
        Log.Written += e => { if (e.Level == LogLevel.Warning) lock (WarningThreads) WarningThreads.Add(Environment.CurrentManagedThreadId); };
        var list = new BuildList();
        list.Add(0, "Sounds", scene =>
        {
            TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ).GameObject.AddComponent<AudioListener>();
            for (int i = 0; i < sources; i++) Sources.Add(scene.Create($"Radio {i}").AddComponent<AudioSource>());
        });
        World = new World(list, new WorldOptions { Log = Log, Seed = 1 });
        World.LoadSceneImmediately(0);
        Backend = clock == null ? new RaylibAudioBackend(Log, device) : new RaylibAudioBackend(Log, device) { Now = clock };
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
