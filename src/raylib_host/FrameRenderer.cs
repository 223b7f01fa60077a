using System.Diagnostics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost.Scopes;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>A picture read back from the window or a render target: RGBA bytes, rows from the top.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Mean of red, green and blue at a pixel, 0..1.</summary>
    public float Brightness(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i] + Rgba[i + 1] + Rgba[i + 2]) / (3f * 255f);
    }

    /// <summary>Mean brightness over a rectangle of pixels.</summary>
    public float MeanBrightness(int x, int y, int w, int h)
    {
        double sum = 0;
        for (int yy = y; yy < y + h; yy++) for (int xx = x; xx < x + w; xx++) sum += Brightness(xx, yy);
        return (float)(sum / Math.Max(1, w * h));
    }

    /// <summary>Number of pixels in a rectangle brighter than <paramref name="threshold"/> (0..1).</summary>
    public int CountBrighter(int x, int y, int w, int h, float threshold)
    {
        int n = 0;
        for (int yy = y; yy < y + h; yy++) for (int xx = x; xx < x + w; xx++) if (Brightness(xx, yy) > threshold) n++;
        return n;
    }

    public byte[] EncodePng() => PngEncoder.Encode(Width, Height, Rgba, withAlpha: false);

    public void SavePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, EncodePng());
    }
}

/// <summary>
/// Draws a world's state each frame: render-target cameras, then the main camera (or the stereo view while
/// a VR rig is active) with its overlays, then labels, the GUI pass and the debug panel. Also draws single
/// cameras on demand for screenshots.
/// </summary>
public sealed class FrameRenderer : IFrameRenderer, ICameraRenderer, IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly SceneDrawer _scene;
    private readonly TextPainter _text = new();
    private readonly GuiPainter _gui;
    private VrStereo? _vr;
    private VrRig? _rig;
    private int _rigScan;
    private bool _drawing, _stereoPending;
    private readonly Stopwatch _frameClock = new();
    // The debug panel's figures: drawing time and whole frames (end of one frame to the end of the next), over the
    // same frames, so its frames per second follow from the frame time it shows.
    private readonly Stopwatch _betweenFrames = new();
    private double _frameMsSum, _intervalMsSum;
    private int _frameCount, _intervalCount;

    public FrameRenderer()
    {
        _scene = new SceneDrawer(_cache);
        _gui = new GuiPainter(_text, _cache);
    }

    /// <summary>When this returns true during a frame, the finished frame is read back into <see cref="LastCapture"/>.</summary>
    public Func<bool>? CaptureWhen { get; set; }
    public bool CaptureNext { get; set; }
    public Picture? LastCapture { get; private set; }

    /// <summary>Milliseconds spent drawing the last frame (scene, GUI and present), and draw calls of the last view.</summary>
    public double LastFrameMs { get; private set; }
    public int DrawCalls => _scene.DrawCalls;
    public int Triangles => _scene.Triangles;
    public int ShadowCasters => _scene.ShadowCasters;
    public int ShadowTriangles => _scene.ShadowTriangles;
    public int StaticBatches => _scene.Batcher.BatchCount;
    /// <summary>Triangles of the last view's static picks by level: full, lighter, lightest, far regions.</summary>
    public int[] StaticLevelTriangles => _scene.Batcher.LevelTriangles;
    public int StaticBatchRebuilds => _scene.Batcher.Rebuilds;
    /// <summary>GPU meshes, textures, render targets and static batches held for the scene (benchmarks check they are let go).</summary>
    public int HeldGpuResources => _cache.MeshCount + _cache.TextureCount + _cache.TargetCount + _scene.Batcher.BatchCount;
    /// <summary>Of those, the ones uploaded ahead for the scene to come (see <see cref="RenderSettings.AheadTextures"/>).</summary>
    public int HeldAheadResources(RenderSettings rs) => _cache.HeldAhead(rs);
    public bool StereoActive { get; private set; }
    /// <summary>How far the stereo view's last GUI reached either side of the middle (see <see cref="VrStereo.HudPlacement"/>).</summary>
    public float StereoGuiHalfWidth { get; private set; }

    public float MeasureText(string text, int size) => _text.Measure(text, size);
    /// <summary>Milliseconds the interface face took to build at start-up.</summary>
    public double FontBuildMilliseconds => _text.BuildMilliseconds;

    /// <summary>A new scene replaced the old one: what only the old one drew leaves the GPU, its static batches
    /// included (even when the new scene has no camera to draw them).</summary>
    /// <summary>Of each frame, the time given to uploading the next scene's content ahead (a menu frame has plenty to spare).</summary>
    private const double AheadBudgetMs = 4;

    public void SceneReplaced(World world)
    {
        ReportTo(world);
        _cache.PrepareFor(world.RenderSettings);
        world.LoadSteps.Mark("uploads");
        long start = Stopwatch.GetTimestamp();
        int looks = _scene.SceneReplaced(world);
        if (looks > 0) world.Log.Info($"Drawing warmed up for {looks} surface looks in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms.");
        world.LoadSteps.Mark("warm-up");
        int rebuilds = _scene.Batcher.Rebuilds;
        _scene.Batcher.Update(world.RenderSettings);
        if (_scene.Batcher.Rebuilds != rebuilds)
        {
            var (group, merge, upload) = _scene.Batcher.LastRebuildTicks;
            world.LoadSteps.AddPart("grouping", group);
            world.LoadSteps.AddPart("merging", merge);
            world.LoadSteps.AddPart("uploads", upload);
        }
        world.LoadSteps.Mark("static batches");
    }

    // One window serves world after world (the window tests do that): content problems go to the log of the world drawn now.
    private World? _reportingWorld;

    private void ReportTo(World world)
    {
        if (ReferenceEquals(_reportingWorld, world)) return;
        _reportingWorld = world;
        _cache.Report = world.Log.Error;
    }

    public void RenderScene(World world)
    {
        _frameClock.Restart();
        PassClock.FrameBegins();
        ReportTo(world);
        int w = GetScreenWidth(), h = GetScreenHeight();
        var rig = VrStereo.FindRig(world, ref _rig, ref _rigScan);
        var main = world.MainCamera ?? FirstScreenCamera(world);
        if (rig != null)
        {
            // The head turns first: the flashlight hangs from it, and its shadows must match this frame's beam.
            _vr ??= new VrStereo();
            _vr.UpdateHead(world, rig);
        }
        var eye = rig?.HeadCamera ?? main;
        if (eye != null) _scene.PrepareShadows(world, ViewPose.Filling(eye, w, h));
        PassClock.Done(PassClock.Part.Shadows);
        var cams = world.RenderSettings.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.TargetTexture != null && !c.TargetTexture.Released && c.IsActiveAndEnabled) RenderCamera(c, c.TargetTexture);
        }

        BeginDrawing();
        _drawing = true;
        StereoActive = rig != null;
        if (rig != null)
        {
            _stereoPending = _vr!.DrawEyes(world, rig, _scene, w, h);
            return;
        }
        if (main == null) { ClearBackground(Rl.Color.Black); return; }
        _scene.Draw(world, ViewPose.Filling(main, w, h), clear: main.ClearColor);
        _scene.DrawOverlays(world, new Rect(0, 0, w, h));
        PassClock.Done(PassClock.Part.Overlays);
    }

    private static Camera? FirstScreenCamera(World world)
    {
        Camera? best = null;
        var cams = world.RenderSettings.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.TargetTexture == null && c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
        }
        return best;
    }

    public void RenderGui(World world)
    {
        if (!_drawing) { BeginDrawing(); _drawing = true; }
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        if (_stereoPending && _vr != null)
        {
            // Text goes into each eye, laid out in that eye's middle, and goes through the lens pass with the scene.
            _stereoPending = false;
            // The GUI is laid in as large as its pieces allow, clipped to each eye; the reticle hides where text is to be read.
            var commands = world.Gui.Commands;
            StereoGuiHalfWidth = VrStereo.ContentHalfWidth(commands, sw, sh);
            bool textAtCentre = VrStereo.TextAtCentre(commands, sw, sh);
            int half = sw / 2;
            using (_vr.Hud())
            {
                for (int eye = 0; eye < 2; eye++)
                {
                    textAtCentre |= _gui.DrawLabels(world, VrStereo.HudArea(eye, sw, sh));
                    var (origin, s) = VrStereo.HudPlacement(eye, sw, sh, StereoGuiHalfWidth);
                    var eyeRect = new Rect(eye * half, 0, half, sh);
                    using (new ScissorScope(eyeRect))
                        _gui.DrawCommands(commands, origin, s, eyeRect, sw, sh);
                }
                if (!textAtCentre) VrStereo.DrawReticles(sw, sh, world.Services.ViewerHead.TriggerHeld);
            }
            _vr.Present(sw, sh);
        }
        else
        {
            _gui.DrawLabels(world, new Rect(0, 0, sw, sh));
            _gui.DrawCommands(world.Gui.Commands, System.Numerics.Vector2.Zero, 1f);
        }
        PassClock.Done(PassClock.Part.Gui);
        BrightnessPass.Apply(world.RenderSettings.Brightness, GetRenderWidth(), GetRenderHeight());
        PassClock.Done(PassClock.Part.Brightness);
        var panel = world.Services.DebugPanel;
        if (panel.Visible)
        {
            if (_frameCount >= 15) FillDebugPanel(world, panel);
            _gui.DrawDebugPanel(panel, sw, sh);
        }
        else { _frameMsSum = 0; _frameCount = 0; _intervalMsSum = 0; _intervalCount = 0; }
        if (CaptureNext || (CaptureWhen?.Invoke() ?? false))
        {
            CaptureNext = false;
            Rl.Rlgl.DrawRenderBatchActive();
            int w = GetRenderWidth(), h = GetRenderHeight();
            var rgba = new byte[w * h * 4];
            RaylibNative.ReadScreen(w, h, rgba);
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            LastCapture = new Picture(w, h, rgba);
        }
        EndDrawing();
        PassClock.Done(PassClock.Part.Present);
        _drawing = false;
        // Debug lines live for the frame that drew them.
        world.RenderSettings.DebugLines.Clear();
        _cache.EndFrame(world.RenderSettings);
        _cache.UploadAhead(world.RenderSettings, AheadBudgetMs);
        LastFrameMs = _frameClock.Elapsed.TotalMilliseconds;
        _frameMsSum += LastFrameMs;
        _frameCount++;
        if (_betweenFrames.IsRunning) { _intervalMsSum += _betweenFrames.Elapsed.TotalMilliseconds; _intervalCount++; }
        _betweenFrames.Restart();
    }

    private void FillDebugPanel(World world, DebugPanel panel)
    {
        double draw = _frameCount > 0 ? _frameMsSum / _frameCount : 0;
        double frame = _intervalCount > 0 ? _intervalMsSum / _intervalCount : 0;
        _frameMsSum = 0; _frameCount = 0; _intervalMsSum = 0; _intervalCount = 0;
        panel.Set("Renderer", "frame ms", frame.ToString("0.00"));
        panel.Set("Renderer", "fps", frame > 0 ? (1000.0 / frame).ToString("0") : "-");
        panel.Set("Renderer", "draw ms", draw.ToString("0.00"));
        panel.Set("Renderer", "draw calls", _scene.DrawCalls.ToString());
        panel.Set("Renderer", "triangles", _scene.Triangles.ToString());
        panel.Set("Renderer", "shadow triangles", _scene.ShadowTriangles.ToString());
        panel.Set("Renderer", "static batches", _scene.Batcher.BatchCount.ToString());
        panel.Set("Renderer", "meshes / textures", $"{_cache.MeshCount} / {_cache.TextureCount}");
        panel.Set("Renderer", "screen", $"{world.Screen.Width}x{world.Screen.Height}");
        panel.Set("Renderer", "font build ms", _text.BuildMilliseconds.ToString("0.0"));
    }

    public void RenderCamera(Camera camera, RenderTexture target)
    {
        using (new TextureModeScope(_cache.Target(target)))
        {
            _scene.Draw(camera.World, ViewPose.Filling(camera, target.Width, target.Height), clear: camera.ClearColor);
            if (camera == camera.World.MainCamera) _scene.DrawOverlays(camera.World, new Rect(0, 0, target.Width, target.Height));
        }
    }

    public void ReadPixels(RenderTexture target, Texture2D destination)
    {
        var rt = _cache.Target(target);
        Rl.Rlgl.DrawRenderBatchActive();
        RaylibNative.ReadTexture(rt.Texture, destination.Pixels, bottomUp: true);
    }

    public void ReleaseTarget(RenderTexture target) => _cache.ReleaseTarget(target);

    public void Dispose()
    {
        _vr?.Dispose();
        _text.Dispose();
        _scene.Dispose();
        _cache.Dispose();
    }
}
