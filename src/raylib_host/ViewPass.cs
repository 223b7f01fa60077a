using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost.Scopes;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// The one order a view of the scene is drawn in, shared by the window host and the bare benchmark
/// baseline so the two cannot drift apart: the target cleared, the 3D view set up, the frame's lights and
/// fog into the lit shader, what lies behind everything, the static batches, the other meshes (opaque ones
/// at once, transparent ones held back), then the transparent ones far to near without writing depth.
/// Counts the draw calls and triangles of the last view.
/// </summary>
internal sealed class ViewPass : IDisposable
{
    private struct Held
    {
        public GpuMesh Mesh;
        public SurfaceLook Look;
        public Matrix4x4 World;
    }

    private readonly LitShader _shader = new();
    private Rl.Material _material;
    private ViewFrame? _frame;
    private float[] _heldKeys = new float[64];
    private Held[] _held = new Held[64];
    private int _heldCount;
    private ShadowMap? _shadows;
    private bool _shadowsReady, _shadowsBroken;
    // This view's lit draws in the shadow light's reach take the shadow tap; the warm-up gives it to all of them.
    private bool _beamShadows, _warming;

    public ViewPass() => _material = RaylibNative.NewMaterial(_shader.Shader);

    /// <summary>Draws between two flushes to the GPU, so rasterising overlaps submission; 0 never flushes mid-view.</summary>
    public static int FlushEvery { get; set; } = 8;

    /// <summary>Whether lit draws out of the shadow light's cone and reach go without the shadow tap (the benchmark compares).</summary>
    public static bool ShadowCull { get; set; } = true;

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>The shadow map, once a frame has needed one.</summary>
    public ShadowMap? Shadows => _shadows;
    /// <summary>Where a shadow map that cannot be made is reported (once; the views then go without shadows).</summary>
    public Action<string>? Report { get; set; }

    /// <summary>
    /// Draws the shadow map for the frame's shadow light, or notes that this frame has none. Done once a frame,
    /// before any view and outside any render target; every view drawn after it until the next call uses it.
    /// </summary>
    public void RenderShadows(ViewFrame frame, IViewContent content)
    {
        _shadowsReady = false;
        if (frame.ShadowIndex < 0 || _shadowsBroken) return;
        try { _shadows ??= new ShadowMap(); }
        catch (InvalidOperationException e)
        {
            _shadowsBroken = true;
            Report?.Invoke("No shadows: " + e.Message);
            return;
        }
        _shadows.Render(frame, content);
        _shadowsReady = true;
    }

    /// <summary>
    /// Readies, while a level loads, what its frames may need, so that none is first made during play: the
    /// shadow map if one of its lights may throw shadows.
    /// </summary>
    public void Prepare(RenderSettings rs)
    {
        var lights = rs.Lights;
        bool spot = false;
        for (int i = 0; i < lights.Count; i++) spot |= lights[i].Type == LightType.Spot;
        if (!spot || _shadows != null || _shadowsBroken) return;
        try { _shadows = new ShadowMap(); }
        catch (InvalidOperationException e)
        {
            _shadowsBroken = true;
            Report?.Invoke("No shadows: " + e.Message);
        }
    }

    /// <summary>
    /// Draws <paramref name="content"/> into the shadow map, then in <paramref name="frame"/>'s view twice, with
    /// the shadow map bound and without: the software rasteriser compiles a program anew for each pipeline state
    /// (blending, depth writes, the kinds of texture) the first time a draw meets it, a tenth of a second or more,
    /// so a level's surfaces are drawn once while it loads (on nothing, so nothing shows) rather than first in play.
    /// </summary>
    public void Warm(ViewFrame frame, IViewContent content)
    {
        bool ready = _shadowsReady;
        // The shadow pass's own program too, with the frame's own light or none (the map then draws from the eye).
        if (_shadows != null) _shadows.Render(frame, content);
        _shadowsReady = false;
        Draw(frame, content);
        _shadowsReady = _shadows != null;
        _warming = true;
        if (_shadowsReady) Draw(frame, content);
        _warming = false;
        _shadowsReady = ready;
        Rl.Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The shadow map stays unused until the next <see cref="RenderShadows"/> (a new scene).</summary>
    public void ForgetShadows() => _shadowsReady = false;

    /// <summary>Draws one view into the current target's viewport, cleared first to <paramref name="clear"/> when given.</summary>
    public void Draw(ViewFrame frame, IViewContent content, Color? clear = null)
    {
        DrawCalls = 0;
        Triangles = 0;
        if (clear is { } c) ClearBackground(TextPainter.ToRl(c));
        PassClock.Done(PassClock.Part.Clear);
        _frame = frame;
        using (new PerspectiveScope(frame.Pose))
        {
            var shadows = _shadowsReady ? _shadows : null;
            _shader.SetFrame(frame, shadows);
            _beamShadows = shadows != null && (_warming || (frame.ShadowIndex == 0 && frame.LightCount > 0));
            RaylibNative.SetShadowMap(ref _material, shadows?.Texture ?? default);
            content.DrawBackdrop(this);
            PassClock.Done(PassClock.Part.Backdrop);
            content.DrawStatics(this);
            PassClock.Done(PassClock.Part.Statics);
            content.DrawMovers(this);
            PassClock.Done(PassClock.Part.Movers);
            DrawHeldFarToNear();
            PassClock.Done(PassClock.Part.Transparent);
            content.DrawOverlayLines(frame.Pose);
        }
        _frame = null;
    }

    /// <summary>Whether a mesh placed in the world can be seen; <paramref name="center"/> is where it stands for sorting.</summary>
    public bool Visible(GpuMesh mesh, in Matrix4x4 world, Vector3 lossyScale, out Vector3 center)
    {
        center = Vector3.Transform(mesh.Center, world);
        float scale = MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z)));
        return _frame!.Visible(center, mesh.Radius * scale);
    }

    /// <summary>Draws an opaque mesh at once; holds a transparent one back for the far-to-near pass.</summary>
    public void Draw(GpuMesh mesh, in SurfaceLook look, in Matrix4x4 world, Vector3 center)
    {
        if (!look.Blended) { DrawNow(mesh, look, world); return; }
        if (_heldCount == _held.Length) { Array.Resize(ref _heldKeys, _heldCount * 2); Array.Resize(ref _held, _heldCount * 2); }
        _heldKeys[_heldCount] = -Vector3.DistanceSquared(center, _frame!.Pose.Position);
        _held[_heldCount++] = new Held { Mesh = mesh, Look = look, World = world };
    }

    /// <summary>Draws a mesh behind everything else: depth is tested but not written.</summary>
    public void DrawBehind(GpuMesh mesh, in SurfaceLook look, in Matrix4x4 world)
    {
        using (new DepthWriteOffScope()) DrawNow(mesh, look, world);
    }

    private void DrawHeldFarToNear()
    {
        int n = _heldCount;
        _heldCount = 0;
        if (n == 0) return;
        Array.Sort(_heldKeys, _held, 0, n);
        Rl.Rlgl.DrawRenderBatchActive();
        using (new DepthWriteOffScope())
        using (var blend = new BlendScope(Rl.BlendMode.Alpha))
        {
            for (int i = 0; i < n; i++)
            {
                ref var h = ref _held[i];
                blend.Switch(h.Look.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
                DrawNow(h.Mesh, h.Look, h.World);
                h = default; // the meshes of a level gone must not stay reachable from here
            }
        }
    }

    private void DrawNow(GpuMesh mesh, in SurfaceLook look, in Matrix4x4 world)
    {
        _material.Shader = _shader.SetSurface(look, _beamShadows && (_warming || !ShadowCull || InBeam(mesh, world)));
        RaylibNative.SetAlbedo(ref _material, look.Texture);
        using (new CullingOffScope(look.DoubleSided))
        {
            var m = Matrix4x4.Transpose(world);
            var parts = mesh.Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                DrawMesh(parts[i], _material, m);
                DrawCalls++;
                Triangles += parts[i].TriangleCount;
                if (FlushEvery > 0 && DrawCalls % FlushEvery == 0) GlFlush.Now();
            }
        }
    }

    // Out of the shadow light's cone and reach no pixel of the mesh can be in its shadow.
    private bool InBeam(GpuMesh mesh, in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return _frame!.CastsShadow(Vector3.Transform(mesh.Center, world), mesh.Radius * scale);
    }

    public void Dispose()
    {
        RaylibNative.FreeMaterial(_material);
        _shader.Dispose();
        _shadows?.Dispose();
    }
}
