/*
 * Reads three driver strings through libGL and joins them into one line.
 */
using System.Runtime.InteropServices;

namespace Umbrel.RaylibHost;

/// <summary>Names the OpenGL implementation the window draws with (llvmpipe under Xvfb).</summary>
internal static class GlInfo
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    /// <summary>
    /// Returns a raw pointer because the driver owns the text; a string return type would make the
    /// marshaller free it.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(uint name);

    public static string Describe()
    {
        try
        {
            // A null pointer gives null, which prints as an empty field.
            string? Get(uint n) => Marshal.PtrToStringUTF8(GetString(n));
            return $"{Get(GlRenderer)}; OpenGL {Get(GlVersion)}; {Get(GlVendor)}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown OpenGL";
        }
    }
}
