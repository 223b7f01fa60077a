using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>
/// Gives back to the system what a scene load left behind. A level plays without allocating, so no collection
/// ever runs during it: the garbage of its build (generated content, physics set-up, the scene it replaced) would
/// stay in the process for as long as the level runs. After a load that allocated a lot, one full collection
/// (tens of milliseconds, on a frame that is a load anyway) returns it, and the native heap gives back what the
/// old scene's GPU copies and sounds held.
/// </summary>
internal sealed class LoadCleanup
{
    /// <summary>Growth of the managed heap since the last clean-up that is worth a full collection.</summary>
    public const long WorthCollecting = 32L << 20;

    private long _heldAfterLast = Held();

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Called after a scene replaced the previous one; true when it collected.</summary>
    public bool AfterLoad()
    {
        if (Held() - _heldAfterLast < WorthCollecting) return false;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _heldAfterLast = Held();
        NativeHeap.Trim();
        Collections++;
        return true;
    }

    // What the managed heap holds from the system: objects allocated since the last collection count too, and
    // memory a collection freed stays committed for reuse until one gives it back.
    private static long Held() => Math.Max(GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes);
}

/// <summary>The C library's heap keeps freed memory for reuse; trimming hands its free pages back to the system.</summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")] private static extern int MallocTrim(nuint pad);

    private static bool _missing;

    public static void Trim()
    {
        if (_missing || !OperatingSystem.IsLinux()) return;
        // Only glibc has it; elsewhere the freed memory just stays for reuse.
        try { _ = MallocTrim(0); } // whether anything was given back changes nothing
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }
}
