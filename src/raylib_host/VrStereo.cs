using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Ui;
using Umbrel.RaylibHost.Scopes;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// The viewer's side-by-side stereo: both eyes drawn into one target from the rig's head camera, the
/// on-screen text in each eye, a gaze reticle at each eye's centre (unless text is there to read), then a barrel-distortion pass that pre-warps each half for
/// the viewer's lenses. On the desktop the head turns with the mouse and the right stick.
/// </summary>
internal sealed class VrStereo : IDisposable
{
    /// <summary>Degrees of head turn per pixel of mouse motion, and per second at full stick.</summary>
    public const float MouseDegreesPerPixel = 0.15f, StickDegreesPerSecond = 120f;
    public const float LensK1 = 0.22f, LensK2 = 0.24f;

    private const string Distortion = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float eyeAspect;
        uniform vec2 lens;
        out vec4 finalColor;
        void main()
        {
            float eyeX = fragTexCoord.x < 0.5 ? 0.0 : 0.5;
            vec2 local = vec2((fragTexCoord.x - eyeX) * 2.0, fragTexCoord.y) - 0.5;
            local.x *= eyeAspect;
            float r2 = dot(local, local);
            float edge = 0.25 * eyeAspect * eyeAspect;
            float fit = 1.0 + lens.x * edge + lens.y * edge * edge;
            vec2 src = local * (1.0 + lens.x * r2 + lens.y * r2 * r2) / fit;
            src.x /= eyeAspect;
            src += 0.5;
            if (src.x < 0.0 || src.x > 1.0 || src.y < 0.0 || src.y > 1.0) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
            // The filter's taps stay inside this eye: past its edge the texture wraps round to the other side
            // (or runs into the other eye), which strewed light dots along the lens's rim.
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec2 uv = clamp(vec2(src.x * 0.5 + eyeX, src.y), vec2(eyeX, 0.0) + 0.5 * texel, vec2(eyeX + 0.5, 1.0) - 0.5 * texel);
            finalColor = vec4(texture(texture0, uv).rgb, 1.0);
        }
        """;

    private readonly Rl.Shader _shader;
    private readonly int _locAspect, _locLens;
    private Rl.RenderTexture2D _target;
    private int _w, _h;
    private float _yaw, _pitch;

    public VrStereo()
    {
        _shader = LoadShaderFromMemory(null, Distortion);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The lens distortion shader did not compile.");
        _locAspect = GetShaderLocation(_shader, "eyeAspect");
        _locLens = GetShaderLocation(_shader, "lens");
    }

    /// <summary>The active rig of the scene, if any (see <see cref="VrRig.FindActive"/>).</summary>
    public static VrRig? FindRig(World world, ref VrRig? cached, ref int framesToScan) => VrRig.FindActive(world, ref cached, ref framesToScan);

    /// <summary>Turns the head from this frame's mouse motion and right stick, and sets the trigger.</summary>
    public void UpdateHead(World world, VrRig rig)
    {
        var input = world.Input;
        var (yaw, pitch) = HeadTurn(input.MouseDeltaPixels, input.Current.RightStick, world.Time.UnscaledDeltaTime,
            input.LookSensitivity, input.InvertY);
        _yaw += yaw;
        _pitch = Math.Clamp(_pitch + pitch, -85f, 85f);
        _yaw = Mathx.Wrap360(_yaw);
        var head = world.Services.ViewerHead;
        head.Rotation = Mathx.Euler(_pitch, _yaw, 0f);
        head.TriggerHeld = input.GetMouseButton(0) || input.GetGamepadButton(GamepadButtons.Face0)
                           || input.GetGamepadButton(GamepadButtons.RightBumper);
        // Head tracking turns the head camera itself, so gaze casts from it see what the player sees.
        if (rig.HeadCamera != null) rig.HeadCamera.Transform.LocalRotation = head.Rotation;
    }

    /// <summary>Degrees the head turns right and down for one frame's mouse motion (pixels, y down) and right stick
    /// (y up), by the player's look sensitivity and invert-Y choice, the same settings the mouse look follows.</summary>
    public static (float Yaw, float Pitch) HeadTurn(Vector2 mousePixels, Vector2 stick, float dt, float sensitivity, bool invertY)
    {
        float yaw = mousePixels.X * MouseDegreesPerPixel + Dead(stick.X) * StickDegreesPerSecond * dt;
        float pitch = mousePixels.Y * MouseDegreesPerPixel - Dead(stick.Y) * StickDegreesPerSecond * dt;
        return (yaw * sensitivity, pitch * sensitivity * (invertY ? -1f : 1f));
    }

    private static float Dead(float v) => MathF.Abs(v) < Input.StickDeadZone ? 0f : v;

    /// <summary>Draws both eyes into the stereo target; false when there is no camera to look through (the screen is
    /// then cleared black and there is nothing to present).</summary>
    public bool DrawEyes(World world, VrRig rig, SceneDrawer scene, int width, int height)
    {
        var cam = rig.HeadCamera ?? world.MainCamera;
        if (cam == null) { ClearBackground(Rl.Color.Black); return false; }
        EnsureTarget(width, height);
        int half = width / 2;
        float aspect = half / (float)Math.Max(1, height);
        var t = cam.Transform;
        using (new TextureModeScope(_target))
        {
            ClearBackground(TextPainter.ToRl(cam.ClearColor));
            for (int eye = 0; eye < 2; eye++)
            {
                var offset = t.Right * (rig.EyeSeparation * (eye == 0 ? -0.5f : 0.5f));
                var pose = ViewPose.Of(cam, aspect) with { Position = t.Position + offset };
                Rl.Rlgl.Viewport(eye * half, 0, half, height);
                scene.Draw(world, pose);
            }
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.Viewport(0, 0, width, height);
            for (int eye = 0; eye < 2; eye++) scene.DrawOverlays(world, new Rect(eye * half, 0, half, height));
        }
        return true;
    }

    /// <summary>Where on-screen text goes in one eye: the middle of its half, well inside what the lens shows.</summary>
    public static Rect HudArea(int eye, int width, int height)
    {
        float half = width / 2f, w = half * 0.74f, h = height * 0.66f;
        return new Rect(eye * half + (half - w) * 0.5f, (height - h) * 0.5f, w, h);
    }

    /// <summary>Where the GUI of a full screen of <paramref name="width"/> × <paramref name="height"/> is laid into one eye:
    /// its top-left corner in the stereo target and its scale. <paramref name="contentHalfWidth"/> is how far the GUI's
    /// pieces reach either side of the screen's middle (0: all the way): a pause panel in the middle is laid in as
    /// large as the eye's height allows, not shrunk to fit the whole screen's width.</summary>
    public static (Vector2 Origin, float Scale) HudPlacement(int eye, int width, int height, float contentHalfWidth = 0)
    {
        var area = HudArea(eye, width, height);
        float reach = contentHalfWidth > 0 ? MathF.Min(contentHalfWidth, width / 2f) : width / 2f;
        float s = MathF.Min(area.Width / (2f * reach), area.Height / height);
        return (new Vector2(area.X + area.Width * 0.5f - width * 0.5f * s, area.Y + (area.Height - height * s) * 0.5f), s);
    }

    /// <summary>How far the GUI's pieces reach either side of the screen's middle, leaving out fills of the whole
    /// screen (a dimming, drawn over each whole eye).</summary>
    public static float ContentHalfWidth(IReadOnlyList<GuiCommand> commands, int width, int height)
    {
        float mid = width / 2f, reach = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (CoversScreen(c, width, height)) continue;
            reach = MathF.Max(reach, MathF.Max(mid - c.Rect.X, c.Rect.XMax - mid));
        }
        return reach;
    }

    public static bool CoversScreen(in GuiCommand c, int width, int height) =>
        c.Kind == GuiCommandKind.Rect && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.XMax >= width && c.Rect.YMax >= height;

    /// <summary>True when a button, box or label with text lies under the middle of the GUI, where the reticle sits.</summary>
    public static bool TextAtCentre(IReadOnlyList<GuiCommand> commands, int width, int height)
    {
        var centre = new Vector2(width / 2f, height / 2f);
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if ((c.Kind is GuiCommandKind.Label or GuiCommandKind.Button or GuiCommandKind.Box) && c.Text.Length > 0
                && c.Color.a > 0.1f && c.Rect.Contains(centre))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The GUI position under a screen point of the stereo view: the lens pass's own mapping from the screen
    /// to the stereo target, then the eye's HUD placement undone, so clicks land on what is drawn there.
    /// </summary>
    public static Vector2 ScreenToGui(Vector2 screen, int width, int height, float contentHalfWidth = 0)
    {
        if (width <= 1 || height <= 0) return screen;
        float u = screen.X / width, v = screen.Y / height;
        int eye = u < 0.5f ? 0 : 1;
        float eyeX = eye * 0.5f;
        float aspect = width / 2 / (float)height;
        var local = new Vector2((u - eyeX) * 2f - 0.5f, v - 0.5f);
        local.X *= aspect;
        float r2 = Vector2.Dot(local, local);
        float edge = 0.25f * aspect * aspect;
        float fit = 1f + LensK1 * edge + LensK2 * edge * edge;
        var src = local * ((1f + LensK1 * r2 + LensK2 * r2 * r2) / fit);
        src.X /= aspect;
        src += new Vector2(0.5f);
        var target = new Vector2((src.X * 0.5f + eyeX) * width, src.Y * height);
        var (origin, scale) = HudPlacement(eye, width, height, contentHalfWidth);
        return (target - origin) / scale;
    }

    /// <summary>While this is open the GUI draws into the stereo target, over both eyes' views and under the lens pass.</summary>
    public TextureModeScope Hud() => new(_target);

    /// <summary>The lens pass: the stereo target, pre-warped for the viewer's lenses, onto the current screen.</summary>
    public void Present(int width, int height)
    {
        float aspect = width / 2 / (float)Math.Max(1, height);
        SetShaderValue(_shader, _locAspect, aspect, Rl.ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locLens, new Vector2(LensK1, LensK2), Rl.ShaderUniformDataType.Vec2);
        using (new ShaderModeScope(_shader))
            DrawTextureRec(_target.Texture, new Rl.Rectangle(0, 0, width, -height), Vector2.Zero, Rl.Color.White);
    }

    /// <summary>The gaze reticle at each eye's centre, drawn over the GUI (call inside <see cref="Hud"/>).</summary>
    public static void DrawReticles(int width, int height, bool pressed)
    {
        int half = width / 2;
        for (int eye = 0; eye < 2; eye++) DrawReticle(eye * half + half / 2f, height / 2f, height, pressed);
    }

    private static void DrawReticle(float x, float y, int height, bool pressed)
    {
        float r = MathF.Max(3f, height / 110f) * (pressed ? 0.7f : 1f);
        var c = new Rl.Color(235, 225, 210, 220);
        DrawRing(new Vector2(x, y), r, r + MathF.Max(1.5f, r * 0.35f), 0, 360, 24, c);
        DrawCircleV(new Vector2(x, y), MathF.Max(1f, r * 0.25f), c);
    }

    private void EnsureTarget(int w, int h)
    {
        if (_w == w && _h == h && _target.Id != 0) return;
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, Rl.TextureFilter.Bilinear);
        _w = w; _h = h;
    }

    public void Dispose()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        UnloadShader(_shader);
    }
}
