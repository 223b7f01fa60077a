using Umbrel.Tests.Support;

namespace Umbrel.WindowTests.Harness;

/// <summary>
/// A world running in the test window: build it from a scene builder or a build list, step it frame
/// by frame with scripted input, and read frames back as pictures (saved as PNGs for a look).
/// Only one run exists at a time; dispose it before starting the next.
/// </summary>
public sealed class WindowRun : IDisposable
{
    private readonly WindowSession _session;

    private WindowRun(BuildList list, int startScene, int width, int height, Action<WorldOptions>? configure = null, IInputSource? source = null)
    {
        Input = new ScriptedInput();
        Log = new Log();
        _session = WindowThread.Invoke(() =>
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            // The window system applies a new size on the next events poll.
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
            var options = new WorldOptions { Log = Log, Seed = 1 };
            configure?.Invoke(options);
            return new WindowSession(list, options, startScene, source ?? Input);
        });
        Press = new ScriptedPresses(World, Input, frames => Step(frames));
    }

    /// <summary>A run of one scene built by <paramref name="build"/>.</summary>
    public static WindowRun Scene(Action<Scene> build, int width = WindowThread.DefaultWidth, int height = WindowThread.DefaultHeight)
    {
        var list = new BuildList();
        list.Add(0, "Window test", build);
        return new WindowRun(list, 0, width, height);
    }

    /// <summary>A run of one scene of a build list (the game's own, say), by name.</summary>
    public static WindowRun Scene(BuildList list, string sceneName, int width = WindowThread.DefaultWidth, int height = WindowThread.DefaultHeight)
    {
        int index = list.IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"No scene '{sceneName}' in the build list.");
        return new WindowRun(list, index, width, height);
    }

    /// <summary>
    /// A run of one scene of the game's build list with the game's own services registered as the app
    /// registers them (house ads, pause overlay, VR viewer); <paramref name="adjust"/> may change them first.
    /// Input is scripted unless <paramref name="source"/> is given (the window's own, say; the caller disposes it).
    /// </summary>
    public static WindowRun Game(string sceneName, int width, int height, Action<Services>? adjust = null, IInputSource? source = null)
    {
        var list = Umbrel.Game.Scenes.GameBuildList.Create();
        int index = list.IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"No scene '{sceneName}' in the build list.");
        return new WindowRun(list, index, width, height, options =>
        {
            options.Settings = SettingsStore.InMemory();
            options.Services = new Services();
            Umbrel.Game.GameServices.Configure(options.Services, options.Settings, options.Log!);
            adjust?.Invoke(options.Services);
        }, source);
    }

    public World World => _session.World;
    public ScriptedInput Input { get; }
    /// <summary>Taps and clicks on <see cref="Input"/>, a frame at a time.</summary>
    public ScriptedPresses Press { get; }
    public Log Log { get; }
    public FrameRenderer Renderer => _session.Renderer;
    public int LoadCollections => _session.LoadCollections;

    /// <summary>Runs frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f) =>
        WindowThread.Invoke(() => { for (int i = 0; i < frames && !World.QuitRequested; i++) _session.Frame(frameTime); });

    /// <summary>Runs frames and returns the last one as drawn (scene, overlays, labels and GUI).</summary>
    public Picture Frame(int frames = 1, float frameTime = 1f / 60f)
    {
        return WindowThread.Invoke(() =>
        {
            for (int i = 0; i < frames; i++)
            {
                if (i == frames - 1) _session.Renderer.CaptureNext = true;
                _session.Frame(frameTime);
            }
            return _session.Renderer.LastCapture ?? throw new InvalidOperationException("No frame was captured.");
        });
    }

    /// <summary>Runs frames and returns the bytes the window's thread allocated meanwhile (game, engine and drawing).</summary>
    public long AllocatedBytesOver(int frames, float frameTime = 1f / 60f) => WindowThread.Invoke(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) _session.Frame(frameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    });

    /// <summary>Runs code that needs the GL context (a camera capture, say) on the window's thread.</summary>
    public T OnWindow<T>(Func<World, T> action) => WindowThread.Invoke(() => action(World));

    /// <summary>Folder where the tests' pictures are written for inspection.</summary>
    public static string ScreensFolder =>
        Environment.GetEnvironmentVariable("UMBREL_SCREENS") is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "screens");

    /// <summary>Saves a picture as screens/NAME.png and returns the path.</summary>
    public static string Save(Picture picture, string name)
    {
        var path = Path.Combine(ScreensFolder, name + ".png");
        picture.SavePng(path);
        return path;
    }

    public void Dispose() => WindowThread.Invoke(() => _session.Dispose());
}
