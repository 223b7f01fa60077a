using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>A mesh on the GPU: one or more parts (Raylib indexes with 16 bits) and its local bounds.</summary>
internal sealed class GpuMesh
{
    public readonly List<Rl.Mesh> Parts = new();
    public int Version;
    public long LastUsed;
    public Vector3 Center;
    public float Radius;
    /// <summary>A merged static batch's box in world space (zero for other meshes): tighter than its sphere for
    /// culling and picking a level, since a grove is far wider than it is deep in any one direction but up.</summary>
    public Vector3 Min, Max;

    public void Unload()
    {
        foreach (var p in Parts) UnloadMesh(p);
        Parts.Clear();
    }
}

/// <summary>Turns the engine's triangle lists into GPU meshes: winding flipped for OpenGL's counter-clockwise
/// front faces, split into parts of at most 65535 vertices, missing normals, UVs and colours filled in.</summary>
internal static class MeshUploader
{
    /// <summary>The most vertices one part can have (Raylib indexes with 16 bits).</summary>
    public const int MaxVertices = 65535;

    /// <summary>One part ready for the GPU: OpenGL winding, 16-bit indices, packed colours.</summary>
    internal readonly record struct PartData(Vector3[] Positions, Vector3[] Normals, Vector2[] Uv, uint[] Colors, ushort[] Indices);

    /// <summary>A mesh prepared off the GL thread: its parts and local bounds.</summary>
    internal sealed class Prepared
    {
        public readonly List<PartData> Parts = new();
        public Vector3 Center;
        public float Radius;
    }

    public static void Upload(GpuMesh into, Vector3[] positions, Vector3[]? normals, Vector2[]? uv, Color[]? colors,
        int[] triangles) => Upload(into, Prepare(positions, normals, uv, colors, triangles));

    /// <summary>Sends prepared parts to the GPU (on the GL thread).</summary>
    public static void Upload(GpuMesh into, Prepared prepared)
    {
        into.Unload();
        into.Center = prepared.Center;
        into.Radius = prepared.Radius;
        foreach (var p in prepared.Parts) into.Parts.Add(RaylibNative.UploadMesh(p.Positions, p.Normals, p.Uv, p.Colors, p.Indices));
    }

    /// <summary>The CPU side of an upload; safe on any thread (it only reads the arrays).</summary>
    public static Prepared Prepare(Vector3[] positions, Vector3[]? normals, Vector2[]? uv, Color[]? colors, int[] triangles)
    {
        var prepared = new Prepared();
        int n = positions.Length;
        if (n == 0 || triangles.Length < 3) return prepared;
        if (Problem(n, triangles) is { } problem) throw new ArgumentException(problem);
        if (normals == null || normals.Length != n) normals = Mesh.ComputeNormals(positions, triangles);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        prepared.Center = (min + max) * 0.5f;
        prepared.Radius = Vector3.Distance(min, max) * 0.5f;

        int triCount = triangles.Length / 3;
        if (n <= MaxVertices)
        {
            var idx = new ushort[triCount * 3];
            for (int t = 0; t < triCount; t++)
            {
                idx[t * 3] = (ushort)triangles[t * 3];
                idx[t * 3 + 1] = (ushort)triangles[t * 3 + 2];
                idx[t * 3 + 2] = (ushort)triangles[t * 3 + 1];
            }
            prepared.Parts.Add(new PartData(positions, normals, UvOrZero(uv, n), PackColors(colors, n), idx));
            return prepared;
        }

        // Large meshes (terrain, batches): split by triangles, each part with its own vertices.
        var remap = new Dictionary<int, ushort>();
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var tex = new List<Vector2>(); var col = new List<uint>();
        var ind = new List<ushort>();
        var allUv = UvOrZero(uv, n); var allCol = PackColors(colors, n);
        for (int t = 0; t < triCount; t++)
        {
            if (pos.Count + 3 > MaxVertices) Flush();
            int a = triangles[t * 3], b = triangles[t * 3 + 2], c = triangles[t * 3 + 1];
            ind.Add(Map(a)); ind.Add(Map(b)); ind.Add(Map(c));
        }
        Flush();
        return prepared;

        ushort Map(int v)
        {
            if (remap.TryGetValue(v, out var i)) return i;
            i = (ushort)pos.Count;
            remap[v] = i;
            pos.Add(positions[v]); nor.Add(normals[v]); tex.Add(allUv[v]); col.Add(allCol[v]);
            return i;
        }

        void Flush()
        {
            if (ind.Count == 0) return;
            prepared.Parts.Add(new PartData(pos.ToArray(), nor.ToArray(), tex.ToArray(), col.ToArray(), ind.ToArray()));
            remap.Clear(); pos.Clear(); nor.Clear(); tex.Clear(); col.Clear(); ind.Clear();
        }
    }

    /// <summary>Why a triangle list cannot be drawn over <paramref name="vertexCount"/> vertices, or null.
    /// A bad index would make the GPU read past the vertex buffer.</summary>
    public static string? Problem(int vertexCount, int[] triangles)
    {
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertexCount) return $"triangle index {i} is outside its {vertexCount} vertices";
        return null;
    }

    private static Vector2[] UvOrZero(Vector2[]? uv, int n) => uv != null && uv.Length == n ? uv : new Vector2[n];

    private static uint[] PackColors(Color[]? colors, int n)
    {
        var packed = new uint[n];
        if (colors == null || colors.Length != n) { Array.Fill(packed, 0xFFFFFFFFu); return packed; }
        for (int i = 0; i < n; i++) packed[i] = Pack(colors[i]);
        return packed;
    }

    public static uint Pack(Color c) => Texture2D.ToByte(c.r) | (uint)Texture2D.ToByte(c.g) << 8
                                        | (uint)Texture2D.ToByte(c.b) << 16 | (uint)Texture2D.ToByte(c.a) << 24;
}

/// <summary>GPU copies of the engine's meshes, textures and render targets, uploaded again when their version
/// changes and dropped when unused for a while.</summary>
internal sealed class GpuCache : IDisposable
{
    private sealed class GpuTexture
    {
        public Rl.Texture2D Texture;
        public int Version = -1;
        public long LastUsed;
    }

    internal sealed class GpuTarget
    {
        public Rl.RenderTexture2D Target;
        public int Width, Height;
    }

    private const int ForgetAfterFrames = 600;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _targets = new();
    private readonly List<Mesh> _dropMeshes = new();
    private readonly List<Texture2D> _dropTextures = new();
    private readonly HashSet<object> _used = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public Rl.Texture2D White { get; } = new()
    {
        Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
        Format = Rl.PixelFormat.UncompressedR8G8B8A8
    };

    public int MeshCount => _meshes.Count;

    /// <summary>Where problems with content are reported (the world's error log).</summary>
    public Action<string>? Report { get; set; }
    public int TextureCount => _textures.Count;
    public int TargetCount => _targets.Count;

    public GpuMesh Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g)) { g = new GpuMesh { Version = -1 }; _meshes[mesh] = g; }
        if (g.Version != mesh.Version)
        {
            g.Version = mesh.Version;
            try { MeshUploader.Upload(g, mesh.Vertices, mesh.Normals, mesh.UV, mesh.Colors, mesh.Triangles); }
            catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException)
            {
                // Broken content is skipped (and reported once per version), not fatal to the frame.
                g.Unload();
                Report?.Invoke($"Mesh '{mesh.Name}' cannot be drawn: {ex.Message}");
            }
        }
        g.LastUsed = _frame;
        return g;
    }

    public Rl.Texture2D Texture(Texture2D? texture)
    {
        if (texture == null) return White;
        if (!_textures.TryGetValue(texture, out var g)) { g = new GpuTexture(); _textures[texture] = g; }
        if (g.Version != texture.Version)
        {
            if (g.Version == -1)
            {
                g.Texture = RaylibNative.LoadTexture(texture.Width, texture.Height, texture.Pixels);
                SetTextureWrap(g.Texture, texture.Wrap == WrapMode.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
            }
            else RaylibNative.UpdateTexture(g.Texture, texture.Pixels);
            var filter = Rl.TextureFilter.Point;
            if (texture.Filter == FilterMode.Bilinear)
            {
                // One mip level a pixel, blended within it (not between two levels): half the taps of trilinear.
                if (texture.Mipmaps) { var t = g.Texture; GenTextureMipmaps(ref t); g.Texture = t; filter = Rl.TextureFilter.Bilinear; }
                else filter = Rl.TextureFilter.Bilinear;
            }
            SetTextureFilter(g.Texture, filter);
            g.Version = texture.Version;
        }
        g.LastUsed = _frame;
        return g.Texture;
    }

    /// <summary>The GPU target of a render texture, created at its size on first use.</summary>
    public Rl.RenderTexture2D Target(RenderTexture rt)
    {
        if (rt.HostHandle is GpuTarget g) return g.Target;
        g = new GpuTarget { Target = LoadRenderTexture(rt.Width, rt.Height), Width = rt.Width, Height = rt.Height };
        if (!IsRenderTextureValid(g.Target)) throw new InvalidOperationException($"A {rt.Width}x{rt.Height} render target could not be made.");
        SetTextureFilter(g.Target.Texture, Rl.TextureFilter.Bilinear);
        rt.HostHandle = g;
        _targets.Add(rt);
        return g.Target;
    }

    public void ReleaseTarget(RenderTexture rt)
    {
        if (rt.HostHandle is GpuTarget g) { UnloadRenderTexture(g.Target); rt.HostHandle = null; }
        _targets.Remove(rt);
    }

    /// <summary>After a scene change: uploads the meshes and textures of the new scene's renderers and sky now,
    /// so none is first uploaded (a stall) when it comes into view during play, and frees the rest, so nothing
    /// of an unloaded scene stays on the GPU. What the GUI draws is uploaded again when next drawn.</summary>
    public void PrepareFor(RenderSettings rs)
    {
        MarkUsed(rs, upload: true);
        foreach (var c in rs.Cameras) if (c.TargetTexture is { } target) _used.Add(target);
        for (int i = _targets.Count - 1; i >= 0; i--) if (!_used.Contains(_targets[i])) ReleaseTarget(_targets[i]);
        foreach (var m in _meshes.Keys) if (!_used.Contains(m)) _dropMeshes.Add(m);
        foreach (var t in _textures.Keys) if (!_used.Contains(t)) _dropTextures.Add(t);
        DropMarked();
    }

    // What the scene's renderers and sky use (kept in a set that is reused, so marking allocates nothing once sized).
    private void MarkUsed(RenderSettings rs, bool upload)
    {
        _used.Clear();
        var list = rs.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A static one's own meshes are drawn only into the shadow map (the lighter ones farther off), and only
            // if its surface throws shadows.
            if (r is MeshRenderer { Mesh: { } mesh } mr && (!StaticBatcher.IsBatchable(mr) || ShadowMap.Casts(mr.Material)))
            {
                // A broken static one is left to the batcher, which reports it once (looked for at load only: it reads every index).
                bool up = upload && (!StaticBatcher.IsBatchable(mr) || CasterGrid.Files(mr));
                for (var m = mesh; m != null; m = m.Lod) { _used.Add(m); if (up) Mesh(m); }
            }
            // A lighter version's own surface (a textured card) is drawn from afar by the static batches.
            for (var m = (r as MeshRenderer)?.Mesh; m != null; m = m.Lod)
                if (m.LevelMaterial?.MainTexture is { } own) { _used.Add(own); if (upload) Texture(own); }
            if (r.Material.MainTexture is { } tex) { _used.Add(tex); if (upload) Texture(tex); }
        }
        if (rs.Skybox?.MainTexture is { } sky) { _used.Add(sky); if (upload) Texture(sky); }
        var gui = rs.GuiTextures;
        for (int i = 0; i < gui.Count; i++) { _used.Add(gui[i]); if (upload) Texture(gui[i]); }
        // Content for the scene to come is kept, and uploaded a little at a time by UploadAhead, never all at once here.
        for (int i = 0; i < rs.AheadTextures.Count; i++) _used.Add(rs.AheadTextures[i]);
        for (int i = 0; i < rs.AheadMeshes.Count; i++) _used.Add(rs.AheadMeshes[i]);
    }

    private void DropMarked()
    {
        foreach (var m in _dropMeshes) { _meshes[m].Unload(); _meshes.Remove(m); }
        _dropMeshes.Clear();
        foreach (var t in _dropTextures) { UnloadTexture(_textures[t].Texture); _textures.Remove(t); }
        _dropTextures.Clear();
    }

    /// <summary>Uploads what the scene to come will draw (<see cref="RenderSettings.AheadTextures"/>), for at most
    /// <paramref name="budgetMs"/> of this frame; a frame with nothing left to upload only looks the lists over.</summary>
    public void UploadAhead(RenderSettings rs, double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = (long)(budgetMs * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        var textures = rs.AheadTextures;
        for (int i = 0; i < textures.Count; i++)
        {
            if (_textures.TryGetValue(textures[i], out var t) && t.Version == textures[i].Version) continue;
            Texture(textures[i]);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start > budget) return;
        }
        var meshes = rs.AheadMeshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            if (_meshes.TryGetValue(meshes[i], out var m) && m.Version == meshes[i].Version) continue;
            Mesh(meshes[i]);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start > budget) return;
        }
    }

    /// <summary>How many of the scene to come's textures and meshes are on the GPU now.</summary>
    public int HeldAhead(RenderSettings rs)
    {
        int n = 0;
        foreach (var t in rs.AheadTextures) if (_textures.ContainsKey(t)) n++;
        foreach (var m in rs.AheadMeshes) if (_meshes.ContainsKey(m)) n++;
        return n;
    }

    /// <summary>Called once a frame: frees released targets and anything not drawn for a while that no renderer
    /// of the scene uses (a page out of sight stays, so it is not uploaded again when it comes back into view).</summary>
    public void EndFrame(RenderSettings rs)
    {
        _frame++;
        for (int i = _targets.Count - 1; i >= 0; i--) if (_targets[i].Released) ReleaseTarget(_targets[i]);
        if (_frame % 120 != 0) return;
        MarkUsed(rs, upload: false);
        foreach (var kv in _meshes) if (_frame - kv.Value.LastUsed > ForgetAfterFrames && !_used.Contains(kv.Key)) _dropMeshes.Add(kv.Key);
        foreach (var kv in _textures) if (_frame - kv.Value.LastUsed > ForgetAfterFrames && !_used.Contains(kv.Key)) _dropTextures.Add(kv.Key);
        DropMarked();
    }

    public void Dispose() => DropAll();

    /// <summary>Frees everything on the GPU (a new scene uploads what it draws).</summary>
    public void DropAll()
    {
        foreach (var g in _meshes.Values) g.Unload();
        _meshes.Clear();
        foreach (var g in _textures.Values) UnloadTexture(g.Texture);
        _textures.Clear();
        foreach (var rt in _targets.ToArray()) ReleaseTarget(rt);
    }
}
