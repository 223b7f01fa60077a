using Umbrel.Game.Player;
using Umbrel.Game.Scenes;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.Player;

[Collection("Window")]
public sealed class PlayerWindowTests(ITestOutputHelper output)
{
    private const int W = 960, H = 540;

    /// <summary>Mean brightness of each column over the band where the trees stand against the sky.</summary>
    private static float[] Columns(Picture p)
    {
        var c = new float[p.Width];
        int top = p.Height / 10, bottom = p.Height * 55 / 100;
        for (int x = 0; x < p.Width; x++)
        {
            float sum = 0;
            for (int y = top; y < bottom; y++) sum += p.Brightness(x, y);
            c[x] = sum / (bottom - top);
        }
        return c;
    }

    /// <summary>The sideways shift in pixels that best lays the second picture's trees over the first's.</summary>
    private static (int Shift, float Mismatch, float Unshifted) BestShift(Picture before, Picture after)
    {
        var a = Columns(before);
        var b = Columns(after);
        float Mismatch(int s)
        {
            float sum = 0; int n = 0;
            for (int x = 0; x < b.Length; x++)
            {
                int xa = x - s;
                if (xa < 0 || xa >= a.Length) continue;
                sum += MathF.Abs(b[x] - a[xa]); n++;
            }
            return sum / n;
        }
        int best = 0; float bestMismatch = float.MaxValue;
        for (int s = -before.Width * 3 / 4; s <= before.Width * 3 / 4; s++)
        {
            float m = Mismatch(s);
            if (m < bestMismatch) { bestMismatch = m; best = s; }
        }
        return (best, bestMismatch, Mismatch(0));
    }

    [Fact]
    public void In_the_main_level_W_walks_forward_at_the_motors_speed_and_the_mouse_turns_the_view()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", W, H);
        run.Step(30); // come to rest on the ground
        var player = run.World.Find("Player")!;
        var motor = player.GetComponent<CharacterMotor>()!;
        var start = player.Transform.Position;
        var forward = player.Transform.Forward;

        run.Input.Hold(Key.W);
        run.Step(120);
        run.Input.Release(Key.W);
        var moved = player.Transform.Position - start;
        float along = Vector3.Dot(moved, forward);
        float expected = motor.MaxForwardSpeed * 2f;
        output.WriteLine($"walked {along:F2} m in 2 s with W held (motor speed {motor.MaxForwardSpeed} m/s)");
        Assert.InRange(along, expected * 0.85f, expected * 1.02f);
        Assert.True(MathF.Abs(Vector3.Dot(moved, player.Transform.Right)) < 0.2f, $"drifted sideways: {moved}");

        run.Step(20); // stop
        var before = run.Frame();
        float yaw = player.Transform.EulerAngles.Y;
        run.Input.MoveMouse(new Vector2(300, 0)); // 45 degrees right at 0.15 per pixel
        var after = run.Frame(2);
        WindowRun.Save(before, "main-level-before-turn");
        WindowRun.Save(after, "main-level-after-turn");
        Assert.Equal(Mathx.Wrap360(yaw + 45f), player.Transform.EulerAngles.Y, 1);
        // Turning 45 degrees right moves the trees left by about 0.42 of the width (a 98 degree wide view).
        var (shift, mismatch, unshifted) = BestShift(before, after);
        output.WriteLine($"a 300 px mouse motion turned the view {shift} px (mismatch {mismatch:F4}, unshifted {unshifted:F4})");
        Assert.InRange(shift, -W / 2, -W / 3);
        Assert.True(mismatch < unshifted * 0.6f, $"the shifted trees should line up: {mismatch} against {unshifted} unshifted");
    }

    [Fact]
    public void Vr_cardboard_shows_two_lens_distorted_eye_views_once_the_viewer_is_up()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "VR Cardboard", W, H);
        run.OnWindow(w => { w.Services.Register<IVrViewer>(new DesktopVrViewer(w.Services.ViewerHead)); return 0; });
        var mono = run.Frame(12); // 0.2 s: the viewer rig is still off
        Assert.False(run.Renderer.StereoActive);
        run.Step(30);
        Assert.True(run.Renderer.StereoActive);
        run.Input.MoveMouse(new Vector2(-100, 0)); // the head turns 15 degrees left, to the pine in the flashlight
        var stereo = run.Frame(3);
        WindowRun.Save(mono, "vr-cardboard-before-viewer");
        WindowRun.Save(stereo, "vr-cardboard");

        int half = W / 2;
        // Outside each lens the distortion pass leaves pure black; the mono view has none of that.
        foreach (var (x, y) in new[] { (1, 1), (half - 2, 1), (1, H - 2), (half - 2, H - 2), (half + 1, 1), (W - 2, 1), (half + 1, H - 2), (W - 2, H - 2) })
        {
            var c = stereo.GetPixel(x, y);
            Assert.True(c.r == 0 && c.g == 0 && c.b == 0, $"({x}, {y}) should be outside the lens, got {c}");
            var m = mono.GetPixel(x, y);
            Assert.False(m.r == 0 && m.g == 0 && m.b == 0, $"({x}, {y}) of the single view should show the scene");
        }
        // Each eye's centre carries the gaze reticle.
        foreach (int cx in new[] { half / 2, half + half / 2 })
            Assert.True(MaxBrightness(stereo, cx - 12, H / 2 - 12, 24, 24) > 0.7f, $"no reticle at ({cx}, {H / 2})");
        // The two eyes see the same forest: their column profiles match closely, and the forest is not empty.
        float same = 0, level = 0;
        for (int x = half / 8; x < half - half / 8; x++)
        {
            float l = stereo.MeanBrightness(x, H / 8, 1, H / 3), r = stereo.MeanBrightness(x + half, H / 8, 1, H / 3);
            same += MathF.Abs(l - r); level += l;
        }
        int cols = half - half / 4;
        output.WriteLine($"eye mismatch {same / cols:F4}, eye brightness {level / cols:F4}");
        Assert.True(level / cols > 0.01f, "the eyes should show the forest");
        Assert.True(same / cols < level / cols * 0.25f, "the two eye views should agree");
    }

    private static float MaxBrightness(Picture p, int x0, int y0, int w, int h)
    {
        float max = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) max = MathF.Max(max, p.Brightness(x, y));
        return max;
    }
}
