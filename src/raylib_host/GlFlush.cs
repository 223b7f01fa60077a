using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>
/// Hands the draws queued so far to the GPU without waiting for them. A software rasteriser (llvmpipe) otherwise
/// starts shading only at the frame's end, after the last draw was submitted; flushed every few draws, its threads
/// shade the first meshes while the main thread is still submitting the rest.
/// </summary>
internal static partial class GlFlush
{
    private static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();

    public static void Now()
    {
        if (_missing) return;
        try { Flush(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }

    /// <summary>Waits until the GPU has drawn everything queued (for timing one part of a frame on its own).</summary>
    public static void Wait()
    {
        if (_missing) return;
        try { Finish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }
}
