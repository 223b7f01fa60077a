using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost.Scopes;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// Draws one view of a world through the <see cref="ViewPass"/>: the sky dome behind everything, the
/// static batches, the other mesh renderers; then, over the finished view, the screen overlays.
/// </summary>
internal sealed class SceneDrawer : IViewContent, IDisposable
{
    private readonly ViewPass _pass = new();
    private readonly ViewFrame _frame = new();
    private readonly GpuCache _cache;
    private readonly StaticBatcher _batcher = new();
    private readonly GpuMesh _sky = new();
    private readonly WarmupView _warmup = new();
    private RenderSettings? _drawing;
    // The renderers outside the static batches, and the screen overlays, listed again only when the renderers change.
    private readonly List<MeshRenderer> _movers = new();
    private readonly List<ScreenOverlay> _overlays = new();
    private RenderSettings? _listed;
    private int _listedVersion;
    private float[] _overlayKeys = new float[8];
    private ScreenOverlay[] _overlayItems = new ScreenOverlay[8];
    private static readonly Material SkyFallback = new("sky", ShaderKind.UnlitNoFog);

    private bool _debugLines;

    public SceneDrawer(GpuCache cache)
    {
        _cache = cache;
        _batcher.Report = message => _cache.Report?.Invoke(message);
        _pass.Report = message => _cache.Report?.Invoke(message);
        BuildSkyDome();
    }

    /// <summary>Draw calls of the last view (for the debug panel and benchmarks).</summary>
    public int DrawCalls => _pass.DrawCalls;
    public int Triangles => _pass.Triangles;
    public StaticBatcher Batcher => _batcher;

    /// <summary>Triangles drawn into the last shadow map.</summary>
    public int ShadowTriangles => _pass.Shadows?.Triangles ?? 0;
    /// <summary>Meshes drawn into the last shadow map.</summary>
    public int ShadowCasters => _pass.Shadows?.Casters ?? 0;

    /// <summary>Draws the shadow map of the frame's shadow light as seen around <paramref name="pose"/> (the lights
    /// near that view); call once a frame before any view and outside any render target.</summary>
    public void PrepareShadows(World world, ViewPose pose)
    {
        var rs = world.RenderSettings;
        _batcher.Update(rs);
        ListRenderers(rs);
        _frame.Take(rs, pose, world.MainCamera?.ClearColor);
        _drawing = rs;
        _pass.RenderShadows(_frame, this);
        _drawing = null;
    }

    /// <summary>A new scene: the shadow map and what was known of the old scene's meshes are let go, and the
    /// shader variants and shadow map the new one may need are made now rather than during play.</summary>
    /// <returns>How many ways of drawing were warmed up (none without a camera to see them).</returns>
    public int SceneReplaced(World world)
    {
        var rs = world.RenderSettings;
        _pass.ForgetShadows();
        _spheres.Clear();
        _casters.Clear();
        _casterBuild = -1;
        _pass.Prepare(rs);
        var eye = world.MainCamera;
        if (eye == null) return 0;
        if (rs.Skybox is { } sky) SkyFallback.MainTexture = sky.MainTexture;
        _warmup.List(rs, _cache, rs.Skybox != null ? SkyFallback : null);
        _frame.Take(rs, ViewPose.Filling(eye, GetScreenWidth(), GetScreenHeight()), eye.ClearColor);
        _pass.Warm(_frame, _warmup);
        return _warmup.Looks;
    }

    /// <summary>Draws the 3D scene into the current target's viewport, cleared first to <paramref name="clear"/> when given.</summary>
    public void Draw(World world, ViewPose pose, Color? clear = null)
    {
        var rs = world.RenderSettings;
        _batcher.Update(rs);
        ListRenderers(rs);
        _frame.Take(rs, pose, world.MainCamera?.ClearColor);
        _drawing = rs;
        _debugLines = world.Services.DebugPanel.Visible;
        _pass.Draw(_frame, this, clear);
        _drawing = null;
    }

    void IViewContent.DrawBackdrop(ViewPass pass)
    {
        var m = _drawing!.Skybox;
        if (m == null) return;
        SkyFallback.Color = m.EffectiveColor;
        SkyFallback.MainTexture = m.MainTexture;
        SkyFallback.MainTextureOffset = m.MainTextureOffset;
        SkyFallback.MainTextureScale = m.MainTextureScale;
        var pose = _frame.Pose;
        pass.DrawBehind(_sky, SurfaceLook.Of(SkyFallback, _cache.Texture(m.MainTexture)),
            Matrix4x4.CreateScale(pose.Far * 0.5f) * Matrix4x4.CreateTranslation(pose.Position));
    }

    void IViewContent.DrawStatics(ViewPass pass)
    {
        _batcher.Choose(_frame, _picks);
        var picks = _picks;
        for (int i = 0; i < picks.Count; i++)
        {
            var p = picks[i];
            pass.Draw(p.Mesh, SurfaceLook.Of(p.Material, _cache.Texture(p.Material.MainTexture)), Matrix4x4.Identity, p.Center);
        }
    }

    private readonly List<StaticBatcher.Pick> _picks = new();

    private void ListRenderers(RenderSettings rs)
    {
        if (ReferenceEquals(rs, _listed) && rs.StaticVersion == _listedVersion) return;
        _listed = rs;
        _listedVersion = rs.StaticVersion;
        _movers.Clear();
        _overlays.Clear();
        var list = rs.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ScreenOverlay o) _overlays.Add(o);
            else if (list[i] is MeshRenderer r && !StaticBatcher.IsBatchable(r)) _movers.Add(r);
        }
    }

    // Each renderer on its own, static ones too: a merged batch covers a whole cell of trees, and only the few
    // trunks in the beam's reach are worth drawing from the light. The static ones are looked up by where they stand.
    void IViewContent.DrawShadowCasters(ShadowMap map)
    {
        if (_casterBuild != _batcher.Rebuilds)
        {
            _casterBuild = _batcher.Rebuilds;
            _casters.Build(_drawing!.Renderers);
            _casters.LevelScale = _batcher.LevelScale;
        }
        _casters.InBeam(_frame, _near);
        var near = _near;
        for (int i = 0; i < near.Count; i++)
        {
            var c = near[i];
            Cast(map, c.Mesh, c.Material, c.World, c.Scale, c.Center, c.Radius);
        }
        var list = _movers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null || !r.IsVisible || !ShadowMap.Casts(r.Material)) continue;
            var (center, radius) = Sphere(r.Mesh);
            var s = r.Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            // Out of reach it is never uploaded on its own.
            var at = r.Transform.TransformPoint(center);
            if (!map.Reaches(at, radius * scale)) continue;
            Cast(map, r.Mesh, r.Material, r.Transform.LocalToWorld, s, at, radius * scale);
        }
    }

    // Past the view's nearest level the lighter mesh casts: its surfaces lie within the full one's, so the full mesh
    // drawn in the view does not shade itself where the lighter one has no surface.
    private void Cast(ShadowMap map, Mesh full, Material material, in Matrix4x4 world, Vector3 scale, Vector3 at, float radius)
    {
        var mesh = _frame.LevelFor(full, Vector3.Distance(at, _frame.Pose.Position) - radius);
        map.Cast(_cache.Mesh(mesh), SurfaceLook.Of(material, default), world, scale);
    }

    private readonly CasterGrid _casters = new();
    private readonly List<CasterGrid.Caster> _near = new();
    private int _casterBuild = -1;

    // Bounding spheres of the meshes the shadow pass has looked at, kept while their version stands.
    private readonly Dictionary<Mesh, (int Version, Vector3 Center, float Radius)> _spheres = new();

    private (Vector3 Center, float Radius) Sphere(Mesh mesh)
    {
        if (_spheres.TryGetValue(mesh, out var known) && known.Version == mesh.Version) return (known.Center, known.Radius);
        var (min, max) = mesh.Bounds;
        var sphere = ((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
        _spheres[mesh] = (mesh.Version, sphere.Item1, sphere.Item2);
        return sphere;
    }

    void IViewContent.DrawMovers(ViewPass pass)
    {
        var list = _movers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null || !r.IsVisible) continue;
            if (StaticBatcher.IsBatchable(r)) continue;
            var world4 = r.Transform.LocalToWorld;
            var gpu = _cache.Mesh(r.Mesh);
            var scale = r.Transform.LossyScale;
            if (!pass.Visible(gpu, world4, scale, out var center)) continue;
            if (r.Mesh.Lod != null)
            {
                float size = gpu.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                gpu = _cache.Mesh(_frame.LevelFor(r.Mesh, Vector3.Distance(center, _frame.Pose.Position) - size));
            }
            pass.Draw(gpu, SurfaceLook.Of(r.Material, _cache.Texture(r.Material.MainTexture)), world4, center);
        }
    }

    /// <summary>
    /// The development view's lines, over everything (a ray into a wall still shows), each with a cross at its
    /// far end sized to the distance, so a ray cast straight out of the eye shows where it ends.
    /// </summary>
    void IViewContent.DrawOverlayLines(ViewPose pose)
    {
        if (_debugLines) DrawDebugLines(_drawing!.DebugLines, pose);
    }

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
        ListRenderers(world.RenderSettings);
        var list = _overlays;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsVisible) continue;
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
            using (new BlendScope(m.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha))
                DrawTexturePro(tex, src, new Rl.Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Vector2.Zero, 0,
                    TextPainter.ToRl(m.EffectiveColor));
        }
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

    public void Dispose()
    {
        _movers.Clear();
        _overlays.Clear();
        _listed = null;
        _batcher.Dispose();
        _sky.Unload();
        _warmup.Dispose();
        _pass.Dispose();
    }
}
