using System.Diagnostics;
using System.Numerics;
using Umbrel.Bench.Report;
using Umbrel.Bench.Walk;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost;
using Umbrel.RaylibHost.Scopes;

namespace Umbrel.Bench.Baseline;

/// <summary>
/// The floor the game's frame time is compared with: the same meshes, textures and lights drawn along the same
/// camera path, with no world, components, physics or scene graph. After every frame of the game's walk it copies
/// what that frame showed into plain values and draws it itself in the same window, timed on its own: each game
/// frame has its baseline twin drawn a moment later, so a machine shared with other work weighs on both alike.
/// It draws through the window host's own <see cref="ViewPass"/> (the same order, the same shader setup), from
/// what it copied alone; load-time work (uploads, merging the static meshes) borrows the host's uploaders too.
/// </summary>
internal sealed class BareBaseline : IWalkCompanion, IViewContent, IDisposable
{
    private struct Drawable
    {
        public GpuMesh Mesh;
        public SurfaceLook Look;
        public Mesh Source;
    }

    private readonly GpuCache _uploads = new();
    private readonly StaticBatcher _batcher = new();
    private readonly List<MeshRenderer> _movers = new();
    // The static batches' looks, captured per material; the batcher picks the cells and levels as the game's does.
    private readonly Dictionary<Material, SurfaceLook> _staticLooks = new();
    private readonly List<StaticBatcher.Pick> _picks = new();
    private Drawable[] _moving = Array.Empty<Drawable>();
    // The static renderers that may throw a flashlight shadow, filed by place as the game files them.
    private readonly CasterGrid _staticCasters = new();
    private readonly List<CasterGrid.Caster> _near = new();
    private readonly Dictionary<Material, SurfaceLook> _casterLooks = new();
    private ViewPass? _pass;
    private ViewSample? _view;
    private BenchFrameLog? _log, _floorLog, _shadowLog, _viewsLog;
    private FloorFrame? _floor;
    private readonly FrameTimes _times = new();
    private WalkFigures? _figures, _floorFigures;
    private long _drawCalls;

    /// <summary>Also times, after each twin frame, the shadow pass alone (waited for) and the views without its map.</summary>
    public static bool Split { get; set; }

    public int WarmupFrames { get; init; } = 120;
    /// <summary>Room for a minute of frames at 2000 a second.</summary>
    public int MaxFrames { get; init; } = 120_000;

    public void WalkStarted(World world)
    {
        var rs = world.RenderSettings;
        _batcher.Update(rs);
        foreach (var region in _batcher.Regions)
        {
            _staticLooks.TryAdd(region.Material, Capture(region.Material));
            _staticLooks.TryAdd(region.FarMaterial, Capture(region.FarMaterial));
        }
        var moving = new List<Drawable>();
        foreach (var r in rs.Renderers)
        {
            if (r is MeshRenderer { Mesh: { } mesh } sr && StaticBatcher.IsBatchable(sr) && ShadowMap.Casts(sr.Material))
            {
                for (var m = mesh; m != null; m = m.Lod) _uploads.Mesh(m);
                _casterLooks.TryAdd(sr.Material, Capture(sr.Material));
            }
            if (r is not MeshRenderer mr || mr.Mesh == null || StaticBatcher.IsBatchable(mr)) continue;
            _movers.Add(mr);
            for (var m = mr.Mesh.Lod; m != null; m = m.Lod) _uploads.Mesh(m);
            moving.Add(new Drawable { Mesh = _uploads.Mesh(mr.Mesh), Look = Capture(mr.Material), Source = mr.Mesh });
        }
        _moving = moving.ToArray();
        _staticCasters.Build(rs.Renderers);
        _view = new ViewSample(_movers.Count);
        _pass = new ViewPass();
        _pass.Prepare(rs);
        if (!_view.Take(world, _movers)) return;
        _floor = new FloorFrame(Capture(FloorFrame.Surface));
        for (int i = 0; i < WarmupFrames; i++) { DrawFrame(_view); DrawFloor(_view); }
        _log = new BenchFrameLog(MaxFrames);
        _floorLog = new BenchFrameLog(MaxFrames);
        _log.Begin();
        _floorLog.Begin();
        if (Split)
        {
            _shadowLog = new BenchFrameLog(MaxFrames);
            _viewsLog = new BenchFrameLog(MaxFrames);
            _shadowLog.Begin();
            _viewsLog.Begin();
        }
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
        _drawCalls += _pass!.DrawCalls;

        before = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        DrawFloor(_view);
        ticks = Stopwatch.GetTimestamp() - start;
        _times.Draw = ticks;
        _times.Total = ticks;
        _floorLog!.Add(ticks, _times, GC.GetAllocatedBytesForCurrentThread() - before);
        if (_shadowLog != null) TimeSplit(_view);
    }

    // The frame's two parts on their own: the shadow map drawn and waited for, then the views presented without it.
    private void TimeSplit(ViewSample sample)
    {
        GlFlush.Wait();
        long start = Stopwatch.GetTimestamp();
        _pass!.RenderShadows(sample.Frame, this);
        GlFlush.Wait();
        long ticks = Stopwatch.GetTimestamp() - start;
        _times.Draw = ticks;
        _times.Total = ticks;
        _shadowLog!.Add(ticks, _times, 0);
        _pass.ForgetShadows();
        start = Stopwatch.GetTimestamp();
        using (new DrawingScope()) _pass.Draw(sample.Frame, this, clear: sample.ClearColor);
        ticks = Stopwatch.GetTimestamp() - start;
        _times.Draw = ticks;
        _times.Total = ticks;
        _viewsLog!.Add(ticks, _times, 0);
    }

    public void WalkEnded(World world)
    {
        if (_log == null) return;
        _log.End();
        _floorLog!.End();
        _figures = _log.Summarise(WalkRunner.FrameBudgetMs, WalkRunner.HitchMs, WalkRunner.HitchRatio);
        _floorFigures = _floorLog.Summarise(WalkRunner.FrameBudgetMs, WalkRunner.HitchMs, WalkRunner.HitchRatio);
        if (_shadowLog != null)
        {
            _shadowLog.End();
            _viewsLog!.End();
            var shadow = _shadowLog.Summarise(WalkRunner.FrameBudgetMs, WalkRunner.HitchMs, WalkRunner.HitchRatio).FrameMs;
            var views = _viewsLog.Summarise(WalkRunner.FrameBudgetMs, WalkRunner.HitchMs, WalkRunner.HitchRatio).FrameMs;
            _split = $"split: shadow pass alone median {shadow.Median} ms (p99 {shadow.P99}), views without shadows median {views.Median} ms (p99 {views.P99})";
        }
        _figures.DrawCallsMean = _figures.Frames > 0 ? Math.Round(_drawCalls / (double)_figures.Frames, 1) : 0;
    }

    // Materials are read once, at the start of the walk: the replay keeps their looks, not the materials.
    private SurfaceLook Capture(Material m) => SurfaceLook.Of(m, _uploads.Texture(m.MainTexture));

    private string? _split;

    public void AfterGame(BenchReport report)
    {
        if (_split != null) report.Route.Notes.Add(_split);
        if (_figures == null || _figures.Frames == 0) report.Route.Notes.Add("the bare baseline drew no frame alongside the walk");
        else
        {
            report.Baseline = _figures;
            if (report.Walk != null && _figures.FrameMs.Median > 0)
                report.GameToBaselineMedianRatio = Math.Round(report.Walk.FrameMs.Median / _figures.FrameMs.Median, 3);
            report.Floor = _floorFigures;
            if (report.Walk != null && _floorFigures is { FrameMs.Median: > 0 } f)
                report.GameToFloorMedianRatio = Math.Round(report.Walk.FrameMs.Median / f.FrameMs.Median, 3);
            if (report.Walk != null && _floorFigures != null && LongFrames.Compare(report.Walk, _figures, _floorFigures) is { } longFrames)
                report.Route.Notes.Add(longFrames);
        }
        Dispose(); // while the window, and so the GL context, is still open
    }

    private void DrawFrame(ViewSample sample)
    {
        _pass!.RenderShadows(sample.Frame, this);
        using (new DrawingScope()) _pass!.Draw(sample.Frame, this, clear: sample.ClearColor);
    }

    private void DrawFloor(ViewSample sample)
    {
        using (new DrawingScope()) _floor!.Draw(_pass!, sample.Frame, sample.ClearColor);
    }

    // The level walked has no sky dome; one would show in the report as draw calls the baseline lacks.
    void IViewContent.DrawBackdrop(ViewPass pass) { }

    void IViewContent.DrawStatics(ViewPass pass)
    {
        _batcher.Choose(_view!.Frame, _picks);
        for (int i = 0; i < _picks.Count; i++)
        {
            var p = _picks[i];
            pass.Draw(p.Mesh, _staticLooks[p.Material], Matrix4x4.Identity, p.Center);
        }
    }

    // The game draws its development lines only with the debug panel up; the walk never shows it.

    void IViewContent.DrawOverlayLines(ViewPose pose) { }


    // The static casters near the beam, looked up as the game does.
    void IViewContent.DrawShadowCasters(ShadowMap map)
    {
        var frame = _view!.Frame;
        _staticCasters.InBeam(frame, _near);
        for (int i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            // The level the game casts at: the lighter mesh past the view's nearest level.
            var level = frame.LevelFor(c.Mesh, Vector3.Distance(c.Center, frame.Pose.Position) - c.Radius);
            map.Cast(_uploads.Mesh(level), _casterLooks[c.Material], c.World, c.Scale);
        }
        var v = _view!;
        for (int m = 0; m < _moving.Length; m++)
            if (v.MoverShown[m]) map.Cast(Level(_moving[m], v.MoverPose[m], v.MoverScale[m]), _moving[m].Look, v.MoverPose[m], v.MoverScale[m]);
    }

    void IViewContent.DrawMovers(ViewPass pass)
    {
        var v = _view!;
        for (int m = 0; m < _moving.Length; m++)
        {
            if (!v.MoverShown[m]) continue;
            ref var d = ref _moving[m];
            if (pass.Visible(d.Mesh, v.MoverPose[m], v.MoverScale[m], out var center)) pass.Draw(Level(d, v.MoverPose[m], v.MoverScale[m]), d.Look, v.MoverPose[m], center);
        }
    }

    // The mesh a mover is drawn with at its distance, as the game picks it.
    private GpuMesh Level(in Drawable d, in Matrix4x4 world, Vector3 s)
    {
        if (d.Source.Lod == null) return d.Mesh;
        var center = Vector3.Transform(d.Mesh.Center, world);
        float radius = d.Mesh.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var frame = _view!.Frame;
        var level = frame.LevelFor(d.Source, Vector3.Distance(center, frame.Pose.Position) - radius);
        return ReferenceEquals(level, d.Source) ? d.Mesh : _uploads.Mesh(level);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _floor?.Dispose();
        _pass?.Dispose();
        _batcher.Dispose();
        _uploads.Dispose();
    }
}
