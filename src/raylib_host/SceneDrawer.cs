using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost;

/// <summary>Where an eye stands and how it sees: the camera's pose, or one eye of the stereo view.</summary>
internal readonly record struct ViewPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float Aspect, float Near, float Far);

/// <summary>
/// Draws one view of the scene with the lit shader: sky dome, static batches, other opaque renderers,
/// then transparent ones far to near, then the screen overlays. The engine's world is left-handed
/// (z forward); the view matrix mirrors z into OpenGL's right-handed frame, and meshes are uploaded
/// with their winding reversed so front faces stay front faces.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly LitShader _shader;
    private Rl.Material _material;
    private readonly GpuCache _cache;
    private readonly StaticBatcher _batcher = new();
    private readonly GpuMesh _sky = new();
    private readonly Light[] _lights = new Light[LitShader.MaxLights];
    private readonly float[] _lightScore = new float[LitShader.MaxLights];
    private float[] _sortKeys = new float[64];
    private MeshRenderer[] _sortItems = new MeshRenderer[64];
    private float[] _overlayKeys = new float[8];
    private ScreenOverlay[] _overlayItems = new ScreenOverlay[8];
    private readonly Vector4[] _planes = new Vector4[6];
    private static readonly Material SkyFallback = new("sky", ShaderKind.UnlitNoFog);

    public SceneDrawer(GpuCache cache)
    {
        _cache = cache;
        _shader = new LitShader();
        _material = RaylibNative.NewMaterial(_shader.Shader);
        _batcher.Report = message => _cache.Report?.Invoke(message);
        BuildSkyDome();
    }

    /// <summary>Draw calls of the last view (for the debug panel and benchmarks).</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public StaticBatcher Batcher => _batcher;

    public static ViewPose PoseOf(Camera c, float aspect) =>
        new(c.Transform.Position, c.Transform.Rotation, c.FieldOfView, aspect, MathF.Max(0.01f, c.NearClip), MathF.Max(c.NearClip + 0.1f, c.FarClip));

    /// <summary>Draws the 3D scene into the current target's viewport (already cleared by the caller).</summary>
    public void Draw(World world, ViewPose pose)
    {
        DrawCalls = 0;
        Triangles = 0;
        var rs = world.RenderSettings;
        _batcher.Update(rs);

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.SetMatrixProjection(Raymath(pose));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        var view = Matrix4x4.CreateTranslation(-pose.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(pose.Rotation))
                   * Matrix4x4.CreateScale(1, 1, -1);
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableBackfaceCulling();
        BuildFrustum(pose);

        int lightCount = PickLights(rs, pose);
        _shader.SetFrame(pose.Position, rs, _lights.AsSpan(0, lightCount));

        DrawSky(rs, pose);

        // Fog hides everything past this distance when nothing but the fog colour lies behind it.
        float cullDistance = float.MaxValue;
        if (rs.Fog && rs.FogDensity > 0 && rs.Skybox == null && world.MainCamera is { } mc && Near(mc.ClearColor, rs.FogColor))
            cullDistance = 2.6f / rs.FogDensity;

        foreach (var b in _batcher.Batches)
        {
            if (!Visible(b.Mesh.Center, b.Mesh.Radius, pose, cullDistance)) continue;
            _shader.SetMaterial(b.Material, Vector4.One);
            RaylibNative.SetAlbedo(ref _material, _cache.Texture(b.Material.MainTexture));
            DrawParts(b.Mesh, b.Material.DoubleSided, Matrix4x4.Identity);
        }

        int transparent = 0;
        var list = rs.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || r.Mesh == null || !r.IsVisible) continue;
            if (StaticBatcher.IsBatchable(r)) continue;
            var world4 = r.Transform.LocalToWorld;
            var gpu = _cache.Mesh(r.Mesh);
            var scale = r.Transform.LossyScale;
            var center = Vector3.Transform(gpu.Center, world4);
            float radius = gpu.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!Visible(center, radius, pose, cullDistance)) continue;
            if (r.Material.Transparent || r.Material.Additive)
            {
                if (transparent == _sortKeys.Length) { Array.Resize(ref _sortKeys, transparent * 2); Array.Resize(ref _sortItems, transparent * 2); }
                _sortKeys[transparent] = -Vector3.DistanceSquared(center, pose.Position);
                _sortItems[transparent++] = r;
                continue;
            }
            DrawRenderer(r, gpu, world4);
        }

        if (transparent > 0)
        {
            Array.Sort(_sortKeys, _sortItems, 0, transparent);
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent; i++)
            {
                var r = _sortItems[i];
                Rl.Rlgl.SetBlendMode(r.Material.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
                DrawRenderer(r, _cache.Mesh(r.Mesh!), r.Transform.LocalToWorld);
                _sortItems[i] = null!;
            }
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
            Rl.Rlgl.EnableDepthMask();
        }

        if (world.Services.DebugPanel.Visible) DrawDebugLines(rs.DebugLines, pose);

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The development view's lines, over everything (a ray into a wall still shows), each with a cross at its
    /// far end sized to the distance, so a ray cast straight out of the eye shows where it ends.
    /// </summary>
    private static void DrawDebugLines(DebugLines lines, ViewPose pose)
    {
        if (lines.Count == 0) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        var right = Vector3.Transform(Vector3.UnitX, pose.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, pose.Rotation);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var c = TextPainter.ToRl(l.Color);
            DrawLine3D(l.From, l.To, c);
            float half = 0.012f * Vector3.Distance(pose.Position, l.To);
            DrawLine3D(l.To - right * half, l.To + right * half, c);
            DrawLine3D(l.To - up * half, l.To + up * half, c);
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthTest();
    }

    /// <summary>Draws the screen overlays (fades, flashes, static) over a viewport, lowest order first.</summary>
    public void DrawOverlays(World world, Rect viewport)
    {
        int n = 0;
        var list = world.RenderSettings.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ScreenOverlay o || !o.IsVisible) continue;
            if (o.Material.EffectiveColor.a <= 0.001f) continue;
            if (n == _overlayKeys.Length) { Array.Resize(ref _overlayKeys, n * 2); Array.Resize(ref _overlayItems, n * 2); }
            _overlayKeys[n] = o.Order + n * 1e-4f;
            _overlayItems[n++] = o;
        }
        if (n == 0) return;
        Array.Sort(_overlayKeys, _overlayItems, 0, n);
        for (int i = 0; i < n; i++)
        {
            var m = _overlayItems[i].Material;
            _overlayItems[i] = null!;
            var tex = _cache.Texture(m.MainTexture);
            var s = m.MainTextureScale; var o = m.MainTextureOffset;
            var src = new Rl.Rectangle(o.X * tex.Width, o.Y * tex.Height, s.X * tex.Width, s.Y * tex.Height);
            if (m.Additive) BeginBlendMode(Rl.BlendMode.Additive);
            DrawTexturePro(tex, src, new Rl.Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Vector2.Zero, 0,
                TextPainter.ToRl(m.EffectiveColor));
            if (m.Additive) EndBlendMode();
        }
    }

    private void DrawRenderer(MeshRenderer r, GpuMesh gpu, Matrix4x4 world)
    {
        _shader.SetMaterial(r.Material, Vector4.One);
        RaylibNative.SetAlbedo(ref _material, _cache.Texture(r.Material.MainTexture));
        DrawParts(gpu, r.Material.DoubleSided, world);
    }

    private void DrawParts(GpuMesh gpu, bool doubleSided, Matrix4x4 world)
    {
        if (doubleSided) { Rl.Rlgl.DrawRenderBatchActive(); Rl.Rlgl.DisableBackfaceCulling(); }
        var m = Matrix4x4.Transpose(world);
        foreach (var part in gpu.Parts) { DrawMesh(part, _material, m); DrawCalls++; Triangles += part.TriangleCount; }
        if (doubleSided) Rl.Rlgl.EnableBackfaceCulling();
    }

    private void DrawSky(RenderSettings rs, ViewPose pose)
    {
        if (rs.Skybox == null) return;
        var m = rs.Skybox;
        SkyFallback.Color = m.EffectiveColor;
        SkyFallback.MainTexture = m.MainTexture;
        SkyFallback.MainTextureOffset = m.MainTextureOffset;
        SkyFallback.MainTextureScale = m.MainTextureScale;
        _shader.SetMaterial(SkyFallback, Vector4.One);
        RaylibNative.SetAlbedo(ref _material, _cache.Texture(m.MainTexture));
        Rl.Rlgl.DisableDepthMask();
        float radius = pose.Far * 0.5f;
        DrawParts(_sky, false, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(pose.Position));
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
    }

    // A unit sphere seen from inside, brightest at the zenith and darker towards the horizon and below.
    private void BuildSkyDome()
    {
        const int rings = 12, segments = 24;
        var pos = new List<Vector3>(); var col = new List<Color>(); var tris = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * (i / (float)rings - 0.5f);
            for (int j = 0; j <= segments; j++)
            {
                float lon = 2 * MathF.PI * j / segments;
                var p = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                pos.Add(p);
                float k = Math.Clamp(0.55f + 0.45f * p.Y, 0.25f, 1f);
                col.Add(new Color(k, k, k, 1));
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j, b = a + segments + 1;
                // Clockwise as seen from the centre.
                tris.Add(a); tris.Add(b); tris.Add(a + 1);
                tris.Add(a + 1); tris.Add(b); tris.Add(b + 1);
            }
        var normals = new Vector3[pos.Count];
        for (int i = 0; i < normals.Length; i++) normals[i] = -pos[i];
        MeshUploader.Upload(_sky, pos.ToArray(), normals, null, col.ToArray(), tris.ToArray());
    }

    private int PickLights(RenderSettings rs, ViewPose pose)
    {
        int n = 0;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsLit) continue;
            float score;
            if (l.Type == LightType.Directional) score = -1e9f;
            else
            {
                var p = l.Transform.Position;
                if (!Visible(p, l.Range, pose, float.MaxValue)) continue;
                score = Vector3.Distance(p, pose.Position) - l.Range;
            }
            if (n < _lights.Length) { _lights[n] = l; _lightScore[n] = score; n++; continue; }
            int worst = 0;
            for (int k = 1; k < n; k++) if (_lightScore[k] > _lightScore[worst]) worst = k;
            if (score < _lightScore[worst]) { _lights[worst] = l; _lightScore[worst] = score; }
        }
        return n;
    }

    private static Matrix4x4 Raymath(ViewPose p) =>
        Raylib_cs.Raymath.MatrixPerspective(p.FieldOfView * Mathx.Deg2Rad, p.Aspect, p.Near, p.Far);

    // Frustum planes in the eye's own frame (x right, y up, z forward): a point is inside when dot(n, p) + d <= 0.
    private void BuildFrustum(ViewPose p)
    {
        float ty = MathF.Tan(p.FieldOfView * 0.5f * Mathx.Deg2Rad), tx = ty * p.Aspect;
        _planes[0] = Plane(new Vector3(1, 0, -tx));
        _planes[1] = Plane(new Vector3(-1, 0, -tx));
        _planes[2] = Plane(new Vector3(0, 1, -ty));
        _planes[3] = Plane(new Vector3(0, -1, -ty));
        _planes[4] = new Vector4(0, 0, -1, p.Near);
        _planes[5] = new Vector4(0, 0, 1, -p.Far);
        static Vector4 Plane(Vector3 n) { n = Vector3.Normalize(n); return new Vector4(n, 0); }
    }

    private bool Visible(Vector3 center, float radius, ViewPose p, float maxDistance)
    {
        var local = Vector3.Transform(center - p.Position, Quaternion.Inverse(p.Rotation));
        if (local.Length() - radius > maxDistance) return false;
        for (int i = 0; i < 6; i++)
        {
            var pl = _planes[i];
            if (pl.X * local.X + pl.Y * local.Y + pl.Z * local.Z + pl.W > radius) return false;
        }
        return true;
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.02f;

    public void Dispose()
    {
        _batcher.Dispose();
        _sky.Unload();
        RaylibNative.FreeMaterial(_material);
        _shader.Dispose();
    }
}
