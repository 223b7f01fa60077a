using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>
/// Gives back to the system what a scene load left behind. A level plays without allocating, so no collection
/// ever runs during it: the garbage of its build (generated content, physics set-up, the scene it replaced) would
/// stay in the process for as long as the level runs. After a load that allocated a lot, one full collection
/// (on a frame that is a load anyway) frees it, and the native heap gives back what the old scene's GPU copies and
/// sounds held. It sweeps rather than compacts: moving the level's tens of megabytes of live content cost most of
/// the collection's time and kept nothing out of play, which allocates nothing and so never collects.
/// </summary>
internal sealed class LoadCleanup
{
    /// <summary>Bytes allocated since the last clean-up that are worth a full collection. A running level allocates
    /// nothing, so what was allocated since then is what the loads in between made, most of it garbage by now.
    /// (Counting allocations rather than the heap's size: a heap that earlier scenes left large and mostly free
    /// would hide a load's garbage.)</summary>
    public const long WorthCollecting = 32L << 20;

    private long _allocatedAtLast = GC.GetTotalAllocatedBytes(false);

    /// <summary>Whether the collection also compacts the heap and hands its free pages back (the benchmark compares).</summary>
    public static bool Compacting { get; set; }

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Starts counting from now (what the host itself allocated while starting is not a load's).</summary>
    public void Reset() => _allocatedAtLast = GC.GetTotalAllocatedBytes(false);

    /// <summary>Called after a scene replaced the previous one; true when it collected.</summary>
    public bool AfterLoad()
    {
        if (GC.GetTotalAllocatedBytes(false) - _allocatedAtLast < WorthCollecting) return false;
        GC.Collect(2, Compacting ? GCCollectionMode.Aggressive : GCCollectionMode.Forced, blocking: true, compacting: Compacting);
        NativeHeap.Trim();
        Reset();
        Collections++;
        return true;
    }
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
