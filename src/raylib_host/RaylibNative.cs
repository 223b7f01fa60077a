using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Umbrel.Engine.Rendering.Text;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// The host's only unsafe code: Raylib hands out raw pointers for mesh buffers, material maps,
/// shader uniform arrays, wave data, pictures and font glyph tables. Everything else stays safe.
/// </summary>
internal static unsafe class RaylibNative
{
    private static Action<int, string>? _logListener;

    /// <summary>Sends each line of Raylib's log (its level and the formatted text) to <paramref name="listener"/>
    /// instead of standard output; Raylib's own level filter still applies.</summary>
    public static void ListenToLog(Action<int, string> listener)
    {
        _logListener = listener;
        SetTraceLogCallback(&OnLogLine);
    }

    /// <summary>Has the sound device's own thread report each buffer it mixed to <see cref="DevicePacer"/>, on or off.</summary>
    public static void PaceSoundDevice(bool on)
    {
        if (on) AttachAudioMixedProcessor(&OnMixed);
        else DetachAudioMixedProcessor(&OnMixed);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMixed(void* buffer, uint frames)
    {
        try { DevicePacer.Mixed(frames); }
        catch (Exception) { /* nothing may be thrown back into native code */ }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLogLine(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try { _logListener?.Invoke(level, Rl.Logging.GetLogMessage((IntPtr)text, (IntPtr)args)); }
        catch (Exception) { /* a log line lost is better than a crash */ }
    }

    /// <summary>Uploads one indexed triangle mesh (at most 65535 vertices) and returns it ready to draw. The GL buffers
    /// are filled straight from the given arrays: Raylib keeps no copy of the vertices on the CPU side (a level's
    /// merged meshes would hold tens of megabytes there for nothing).</summary>
    public static Rl.Mesh UploadMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<uint> colors, ReadOnlySpan<ushort> indices)
    {
        var mesh = new Rl.Mesh(positions.Length, indices.Length / 3);
        fixed (Vector3* p = positions)
        fixed (Vector3* n = normals)
        fixed (Vector2* t = uv)
        fixed (uint* c = colors)
        fixed (ushort* i = indices)
        {
            mesh.Vertices = (float*)p;
            mesh.Normals = (float*)n;
            mesh.TexCoords = (float*)t;
            mesh.Colors = (byte*)c;
            mesh.Indices = i;
            Rl.Raylib.UploadMesh(ref mesh, false);
        }
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        // Raylib's draw only asks whether a mesh has indices (to draw it indexed), and its unload frees the
        // pointer: a token of its own allocator stands in for them.
        mesh.Indices = (ushort*)MemAlloc(sizeof(ushort));
        return mesh;
    }

    public static Rl.Material NewMaterial(Rl.Shader shader)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    public static void SetAlbedo(ref Rl.Material material, Rl.Texture2D texture)
    {
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = new Rl.Color(255, 255, 255, 255);
    }

    /// <summary>The lit shader's shadow map rides in the material's second map; an empty texture binds nothing.</summary>
    public static void SetShadowMap(ref Rl.Material material, Rl.Texture2D depth) =>
        material.Maps[(int)Rl.MaterialMapIndex.Metalness].Texture = depth;

    /// <summary>Frees a material made by <see cref="NewMaterial"/> without unloading its shared shader and textures.</summary>
    public static void FreeMaterial(Rl.Material material) => MemFree(material.Maps);

    public static Rl.Shader LoadShader(string vertex, string fragment) => LoadShaderFromMemory(vertex, fragment);

    public static int ShaderAttribute(Rl.Shader shader, int index) => shader.Locs[index];

    public static void SetShaderLocation(Rl.Shader shader, Rl.ShaderLocationIndex index, int location) => shader.Locs[(int)index] = location;

    public static void SetVec4Array(Rl.Shader shader, int location, ReadOnlySpan<Vector4> values, int count)
    {
        if (location < 0 || count <= 0) return;
        fixed (Vector4* p = values) SetShaderValueV(shader, location, p, Rl.ShaderUniformDataType.Vec4, count);
    }

    /// <summary>A texture from RGBA bytes (rows from the top).</summary>
    public static Rl.Texture2D LoadTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Rl.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            return LoadTextureFromImage(image);
        }
    }

    public static void UpdateTexture(Rl.Texture2D texture, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba) Rl.Raylib.UpdateTexture(texture, p);
    }

    /// <summary>Reads a texture back into RGBA bytes, rows from the top (render targets are stored bottom up).</summary>
    public static void ReadTexture(Rl.Texture2D texture, Span<byte> rgba, bool bottomUp)
    {
        var image = LoadImageFromTexture(texture);
        try
        {
            if (image.Format != Rl.PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            int stride = image.Width * 4;
            var src = new ReadOnlySpan<byte>(image.Data, stride * image.Height);
            for (int y = 0; y < image.Height; y++)
            {
                int from = bottomUp ? image.Height - 1 - y : y;
                src.Slice(from * stride, stride).CopyTo(rgba.Slice(y * stride, stride));
            }
        }
        finally { UnloadImage(image); }
    }

    /// <summary>Reads the frame being drawn (before it is shown) into RGBA bytes, rows from the top.</summary>
    public static void ReadScreen(int width, int height, Span<byte> rgba)
    {
        byte* p = Rl.Rlgl.ReadScreenPixels(width, height);
        try { new ReadOnlySpan<byte>(p, width * height * 4).CopyTo(rgba); }
        finally { MemFree(p); }
    }

    /// <summary>A sound from mono float samples, converted to 16 bits with clamping (never wrapping).</summary>
    public static Rl.Sound LoadSound(ReadOnlySpan<float> samples, int sampleRate)
    {
        // Raylib copies the wave into the sound, so the 16-bit copy lives outside the managed heap: a track
        // first played during play (a minute of music is megabytes) then leaves no garbage behind.
        int n = Math.Max(1, samples.Length);
        var p = (short*)NativeMemory.Alloc((nuint)n, sizeof(short));
        try
        {
            var pcm = new Span<short>(p, n);
            pcm.Clear();
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32767, 32767);
            var wave = new Rl.Wave { SampleCount = (uint)n, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            return LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(p); }
    }

    /// <summary>A Raylib font from one atlas of our face: white glyphs whose alpha is the atlas's coverage. Unloaded
    /// with UnloadFont, which frees the glyph tables made here with Raylib's own allocator.</summary>
    public static Rl.Font LoadAtlasFont(FontAtlas atlas, FontAtlasSet face)
    {
        var pixels = new byte[atlas.Width * atlas.Height * 2];
        for (int i = 0; i < atlas.Alpha.Length; i++) { pixels[2 * i] = 255; pixels[2 * i + 1] = atlas.Alpha[i]; }
        Rl.Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Rl.Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedGrayAlpha };
            texture = LoadTextureFromImage(image);
        }
        int n = atlas.Glyphs.Length;
        var font = new Rl.Font
        {
            BaseSize = atlas.PixelSize,
            GlyphCount = n,
            GlyphPadding = 0,
            Texture = texture,
            Glyphs = (Rl.GlyphInfo*)MemAlloc((uint)(n * sizeof(Rl.GlyphInfo))),
            Recs = (Rl.Rectangle*)MemAlloc((uint)(n * sizeof(Rl.Rectangle))),
        };
        for (int i = 0; i < n; i++)
        {
            var g = atlas.Glyphs[i];
            font.Glyphs[i] = new Rl.GlyphInfo
            {
                Value = g.Character, OffsetX = g.OffsetX, OffsetY = g.OffsetY,
                AdvanceX = (int)MathF.Round(face.Advance(g.Character) * atlas.PixelSize),
            };
            font.Recs[i] = new Rl.Rectangle(g.X, g.Y, g.Width, g.Height);
        }
        return font;
    }
}
