using System.Collections.Concurrent;

namespace Umbrel.WindowTests.Harness;

/// <summary>
/// The test process's one window and the one thread that owns its GL context. Raylib allows one
/// window per process and GL calls must come from the thread that made the context, so every
/// window test hands its work to this thread.
/// </summary>
public static class WindowThread
{
    public const int DefaultWidth = 640, DefaultHeight = 360;

    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<string?> Started = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Why the window could not open, or null when it is open.</summary>
    public static string? OpenError => Started.Value;

    /// <summary>Runs <paramref name="action"/> on the window's thread and waits for it.</summary>
    public static T Invoke<T>(Func<T> action)
    {
        if (Started.Value != null) throw new InvalidOperationException("The test window could not open: " + Started.Value);
        if (Thread.CurrentThread.Name == ThreadName) return action();
        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try { result = action(); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        return result;
    }

    public static void Invoke(Action action) => Invoke(() => { action(); return 0; });

    private const string ThreadName = "umbrel-window";

    [System.Runtime.InteropServices.DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);

    // These machines have no sound card; ALSA's null device lets the real Raylib sound path run anyway.
    private static void UseNullSoundDevice()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") != null) return;
        var conf = Path.Combine(Path.GetTempPath(), "umbrel-null-sound.conf");
        File.WriteAllText(conf, "pcm.!default {\n  type null\n}\nctl.!default {\n  type hw\n  card 0\n}\n");
        if (setenv("ALSA_CONFIG_PATH", conf, 1) != 0) throw new InvalidOperationException("ALSA_CONFIG_PATH could not be set");
    }

    // Close the window on its own thread before the process goes, rather than leaving GL state to the exit path.
    private static void CloseAtExit()
    {
        using var done = new ManualResetEventSlim();
        Work.Add(() => { try { GameWindow.Close(); } finally { done.Set(); } });
        done.Wait(TimeSpan.FromSeconds(5));
        Work.CompleteAdding();
    }

    private static string? Start()
    {
        string? error = null;
        using var opened = new ManualResetEventSlim();
        UseNullSoundDevice();
        var t = new Thread(() =>
        {
            if (!GameWindow.Open(DefaultWidth, DefaultHeight, "Umbrel window tests", false, out var e)) { error = e; opened.Set(); return; }
            opened.Set();
            foreach (var job in Work.GetConsumingEnumerable()) job();
        })
        { IsBackground = true, Name = ThreadName };
        t.Start();
        opened.Wait();
        if (error == null) AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseAtExit();
        return error;
    }
}
