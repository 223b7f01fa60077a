using System.Diagnostics;
using System.Numerics;
using Umbrel.Bench.Report;
using Umbrel.Bench.Walk;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Umbrel.Bench.Baseline;

/// <summary>
/// The floor the game's frame time is compared with: the same meshes, textures and lights drawn with the same
/// shader along the same camera path, by bare Raylib calls, with no world, components, physics or scene graph.
/// After every frame of the game's walk it copies what that frame showed into plain values and draws it
/// itself in the same window, timed on its own: each game frame has its baseline twin drawn a moment later,
/// so a machine shared with other work weighs on both alike. Load-time work (uploads, merging the static
/// meshes) borrows the host's uploaders; the per-frame drawing is its own.
/// </summary>
internal sealed class BareBaseline : IWalkCompanion
{
    private struct BareMaterial
    {
        public Vector4 Color, Uv, Emission;
        public int Mode, Opaque;
        public bool DoubleSided, Blended, Additive;
        public Rl.Texture2D Texture;
    }

    private struct Drawable
    {
        public GpuMesh Mesh;
        public BareMaterial Material;
    }

    private readonly GpuCache _uploads = new();
    private readonly StaticBatcher _batcher = new();
    private readonly List<MeshRenderer> _movers = new();
    private Drawable[] _statics = Array.Empty<Drawable>();
    private Drawable[] _moving = Array.Empty<Drawable>();
    private ViewSample? _view;
    private BenchFrameLog? _log;
    private readonly FrameTimes _times = new();
    private WalkFigures? _figures;
    private Rl.Color _clear;
    private Vector3 _clearRgb;
    private bool _skybox;

    // Replay state.
    private Rl.Shader _shader;
    private Rl.Material _material;
    private int _locColor, _locUv, _locMode, _locOpaque, _locEmission, _locViewPos, _locAmbient, _locFogColor, _locFogDensity,
        _locLightCount, _locPosType, _locDirRange, _locLightColor, _locCone;
    private readonly Vector4[] _planes = new Vector4[6];
    private int[] _blendOrder = new int[16];
    private float[] _blendKeys = new float[16];
    private long _drawCalls;

    public int WarmupFrames { get; init; } = 120;
    /// <summary>Room for a minute of frames at 2000 a second.</summary>
    public int MaxFrames { get; init; } = 120_000;

    public void WalkStarted(World world)
    {
        var rs = world.RenderSettings;
        _batcher.Update(rs);
        var batches = _batcher.Batches;
        _statics = new Drawable[batches.Count];
        for (int i = 0; i < batches.Count; i++) _statics[i] = new Drawable { Mesh = batches[i].Mesh, Material = Capture(batches[i].Material) };
        var moving = new List<Drawable>();
        foreach (var r in rs.Renderers)
        {
            if (r is not MeshRenderer mr || mr.Mesh == null || StaticBatcher.IsBatchable(mr)) continue;
            _movers.Add(mr);
            moving.Add(new Drawable { Mesh = _uploads.Mesh(mr.Mesh), Material = Capture(mr.Material) });
        }
        _moving = moving.ToArray();
        var cam = world.MainCamera;
        var clear = cam?.ClearColor ?? Umbrel.Engine.Maths.Color.Black;
        _clear = new Rl.Color(Texture2D.ToByte(clear.r), Texture2D.ToByte(clear.g), Texture2D.ToByte(clear.b), (byte)255);
        _clearRgb = new Vector3(clear.r, clear.g, clear.b);
        _skybox = rs.Skybox != null;
        _view = new ViewSample(_movers.Count);
        LoadShader();
        if (!_view.Take(world, _movers)) return;
        for (int i = 0; i < WarmupFrames; i++) DrawFrame(_view);
        _log = new BenchFrameLog(MaxFrames);
        _log.Begin();
        _drawCalls = 0;
    }

    public void WalkFrame(World world)
    {
        if (_log == null || !_view!.Take(world, _movers)) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        DrawFrame(_view);
        long ticks = Stopwatch.GetTimestamp() - start;
        _times.Draw = ticks;
        _times.Total = ticks;
        _log.Add(ticks, _times, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public void WalkEnded(World world)
    {
        if (_log == null) return;
        _log.End();
        _figures = _log.Summarise(WalkRunner.FrameBudgetMs, WalkRunner.HitchMs, WalkRunner.HitchRatio);
        _figures.DrawCallsMean = _figures.Frames > 0 ? Math.Round(_drawCalls / (double)_figures.Frames, 1) : 0;
    }

    private BareMaterial Capture(Material m)
    {
        var c = m.EffectiveColor;
        return new BareMaterial
        {
            Color = new Vector4(c.r, c.g, c.b, c.a),
            Uv = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y),
            Emission = new Vector4(m.Emission.r, m.Emission.g, m.Emission.b, 0),
            Mode = m.Shader switch { ShaderKind.Lit => 0, ShaderKind.Unlit => 1, ShaderKind.UnlitNoFog => 2, _ => 3 },
            Opaque = m.Transparent || m.Additive ? 0 : 1,
            DoubleSided = m.DoubleSided, Blended = m.Transparent || m.Additive, Additive = m.Additive,
            Texture = _uploads.Texture(m.MainTexture),
        };
    }

    public void AfterGame(BenchReport report)
    {
        if (_figures == null || _figures.Frames == 0) report.Route.Notes.Add("the bare baseline drew no frame alongside the walk");
        else
        {
            report.Baseline = _figures;
            if (report.Walk != null && _figures.FrameMs.Median > 0)
                report.GameToBaselineMedianRatio = Math.Round(report.Walk.FrameMs.Median / _figures.FrameMs.Median, 3);
        }
        Release();
    }

    private void LoadShader()
    {
        _shader = RaylibNative.LoadShader(LitShader.Vertex, LitShader.Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The baseline's shader did not compile.");
        RaylibNative.SetShaderLocation(_shader, Rl.ShaderLocationIndex.MatrixModel, GetShaderLocation(_shader, "matModel"));
        RaylibNative.SetShaderLocation(_shader, Rl.ShaderLocationIndex.MatrixNormal, GetShaderLocation(_shader, "matNormal"));
        _locColor = GetShaderLocation(_shader, "materialColor");
        _locUv = GetShaderLocation(_shader, "uvTransform");
        _locMode = GetShaderLocation(_shader, "mode");
        _locOpaque = GetShaderLocation(_shader, "opaque");
        _locEmission = GetShaderLocation(_shader, "emission");
        _locViewPos = GetShaderLocation(_shader, "viewPos");
        _locAmbient = GetShaderLocation(_shader, "ambient");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogDensity = GetShaderLocation(_shader, "fogDensity");
        _locLightCount = GetShaderLocation(_shader, "lightCount");
        _locPosType = GetShaderLocation(_shader, "lightPosType");
        _locDirRange = GetShaderLocation(_shader, "lightDirRange");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locCone = GetShaderLocation(_shader, "lightCone");
        _material = RaylibNative.NewMaterial(_shader);
    }

    private void DrawFrame(ViewSample p)
    {
        BeginDrawing();
        ClearBackground(_clear);
        var eye = p.EyePosition;
        var proj = Rl.Raymath.MatrixPerspective(p.FieldOfView * (MathF.PI / 180f), p.Aspect, p.Near, p.Far);
        // Left-handed world, z mirrored into OpenGL's frame.
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(p.EyeRotation))
                   * Matrix4x4.CreateScale(1, 1, -1);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.SetMatrixProjection(proj);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableBackfaceCulling();
        ExtractPlanes(view * Matrix4x4.Transpose(proj));

        SetShaderValue(_shader, _locViewPos, eye, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, p.Ambient, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogColor, p.FogColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogDensity, p.FogDensity, Rl.ShaderUniformDataType.Float);
        int lights = p.LightCount;
        SetShaderValue(_shader, _locLightCount, lights, Rl.ShaderUniformDataType.Int);
        RaylibNative.SetVec4Array(_shader, _locPosType, p.LightPosType, lights);
        RaylibNative.SetVec4Array(_shader, _locDirRange, p.LightDirRange, lights);
        RaylibNative.SetVec4Array(_shader, _locLightColor, p.LightColor, lights);
        RaylibNative.SetVec4Array(_shader, _locCone, p.LightCone, lights);

        // Past this distance the fog leaves nothing but its own colour, which the clear colour already is.
        bool fogHides = p.FogDensity > 0 && !_skybox && Vector3.Distance(_clearRgb, p.FogColor) < 0.02f;
        float farthest = fogHides ? 2.6f / p.FogDensity : float.MaxValue;

        for (int i = 0; i < _statics.Length; i++)
        {
            ref var d = ref _statics[i];
            if (Seen(d.Mesh.Center, d.Mesh.Radius, eye, farthest)) Draw(ref d, Matrix4x4.Identity);
        }

        int blended = 0;
        for (int m = 0; m < _moving.Length; m++)
        {
            if (!p.MoverShown[m]) continue;
            ref var d = ref _moving[m];
            var pose = p.MoverPose[m];
            var centre = Vector3.Transform(d.Mesh.Center, pose);
            float scale = MathF.Sqrt(MathF.Max(new Vector3(pose.M11, pose.M12, pose.M13).LengthSquared(),
                MathF.Max(new Vector3(pose.M21, pose.M22, pose.M23).LengthSquared(), new Vector3(pose.M31, pose.M32, pose.M33).LengthSquared())));
            if (!Seen(centre, d.Mesh.Radius * scale, eye, farthest)) continue;
            if (!d.Material.Blended) { Draw(ref d, pose); continue; }
            if (blended == _blendOrder.Length) { Array.Resize(ref _blendOrder, blended * 2); Array.Resize(ref _blendKeys, blended * 2); }
            _blendKeys[blended] = -Vector3.DistanceSquared(centre, eye);
            _blendOrder[blended++] = m;
        }
        if (blended > 0)
        {
            Array.Sort(_blendKeys, _blendOrder, 0, blended);
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.DisableDepthMask();
            for (int i = 0; i < blended; i++)
            {
                int m = _blendOrder[i];
                Rl.Rlgl.SetBlendMode(_moving[m].Material.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
                Draw(ref _moving[m], p.MoverPose[m]);
            }
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
            Rl.Rlgl.EnableDepthMask();
        }

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.DisableDepthTest();
        EndDrawing();
    }

    private void Draw(ref Drawable d, Matrix4x4 pose)
    {
        ref var m = ref d.Material;
        SetShaderValue(_shader, _locColor, m.Color, Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locUv, m.Uv, Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, _locMode, m.Mode, Rl.ShaderUniformDataType.Int);
        SetShaderValue(_shader, _locOpaque, m.Opaque, Rl.ShaderUniformDataType.Int);
        if (m.Mode == 3) SetShaderValue(_shader, _locEmission, m.Emission, Rl.ShaderUniformDataType.Vec4);
        RaylibNative.SetAlbedo(ref _material, m.Texture);
        if (m.DoubleSided) { Rl.Rlgl.DrawRenderBatchActive(); Rl.Rlgl.DisableBackfaceCulling(); }
        var t = Matrix4x4.Transpose(pose);
        var parts = d.Mesh.Parts;
        for (int i = 0; i < parts.Count; i++) { DrawMesh(parts[i], _material, t); _drawCalls++; }
        if (m.DoubleSided) Rl.Rlgl.EnableBackfaceCulling();
    }

    // Clip planes of a row-vector view-projection matrix (Gribb and Hartmann), normalised so distances are in metres.
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1; _planes[2] = c4 + c2;
        _planes[3] = c4 - c2; _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            _planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
        }
    }

    private bool Seen(Vector3 centre, float radius, Vector3 eye, float farthest)
    {
        if (Vector3.Distance(centre, eye) - radius > farthest) return false;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    private void Release()
    {
        if (_shader.Id != 0) RaylibNative.FreeMaterial(_material);
        if (_shader.Id != 0) UnloadShader(_shader);
        _batcher.Dispose();
        _uploads.Dispose();
    }
}
