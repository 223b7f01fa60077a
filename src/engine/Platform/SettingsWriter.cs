namespace Umbrel.Engine.Platform;

/// <summary>
/// The one thread that writes settings files for every store, started with the first store that has a file. Stores
/// with a save to write are linked through themselves and the thread is woken by a semaphore, so handing a save over
/// allocates nothing (the thread pool's queue allocated now and then).
/// </summary>
internal static class SettingsWriter
{
    private static readonly Lock Gate = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static SettingsStore? _pending;
    private static Thread? _thread;

    public static void EnsureStarted()
    {
        using (Gate.EnterScope())
        {
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
            _thread.Start();
        }
    }

    /// <summary>Queues a store that is not queued yet (the store's own busy flag sees to that).</summary>
    public static void Enqueue(SettingsStore store)
    {
        using (Gate.EnterScope())
        {
            store.NextPending = _pending;
            _pending = store;
        }
        Wake.Release();
    }

    private static void Run()
    {
        while (true)
        {
            Wake.Wait();
            SettingsStore? store;
            using (Gate.EnterScope()) { store = _pending; _pending = null; }
            while (store != null)
            {
                var next = store.NextPending;
                store.NextPending = null;
                store.RunWrites();
                store = next;
            }
        }
    }
}
