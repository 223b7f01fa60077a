/*
 * Plays the VR scene in a 1280x720 window and judges the pause by pixels read from both eye
 * halves. The order matters: a grey wall is hung before the camera, a picture is taken unpaused
 * and another paused, and only after the pause is closed is the game-over animation triggered.
 * NearWhite looks for the reticle at each eye's centre, while brightness means at the eye's edges
 * show the dimming.
 */
using Umbrel.Engine.Animation;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.Flow;

[Collection("Window")]
public sealed class VrPauseWindowTests(ITestOutputHelper output)
{
    private const int W = 1280, H = 720, Half = W / 2;

    // A plain grey wall before the head camera, so a dimming shows as a clear drop in brightness.
    private static void WallBeforeTheEyes(World w)
    {
        var head = w.FindObjectOfType<VrRig>()!.HeadCamera!;
        // Parented to the head camera, the wall stays 3 units ahead however the head turns.
        var go = w.CurrentScene.Create("Wall", head.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, 3);
        go.Transform.LocalScale = new Vector3(40, 40, 0.1f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = TestScenes.Cube();
        // Unlit and without fog, the wall keeps its grey whatever the scene's lights do.
        r.Material = new Material("wall", ShaderKind.UnlitNoFog) { Color = new Color(0.6f, 0.6f, 0.6f, 1) };
    }

    // Inside each lens, outside the middle where the GUI is laid: the corners of the eye's picture.
    private static readonly (float X, float Y)[] EyeEdges = { (0.1f, 0.14f), (0.9f, 0.14f), (0.1f, 0.86f), (0.9f, 0.86f), (0.06f, 0.5f), (0.94f, 0.5f) };

    private static int NearWhite(Picture p, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = p.GetPixel(x, y);
                // The limits lie above the wall's 0.6 grey, so the wall itself is not counted.
                if (c.r > 0.8f && c.g > 0.8f && c.b > 0.75f) n++;
            }
        return n;
    }

    [Fact]
    public void The_vr_pause_dims_each_whole_eye_lays_its_buttons_in_readably_and_the_reticle_leaves_the_game_over_words()
    {
        using var run = WindowRun.Game("VR Cardboard", W, H);
        run.Step(50);
        Assert.True(run.Renderer.StereoActive);
        run.Press.Tap(Key.Escape);
        WindowRun.Save(run.Frame(2), "vr-pause-forest"); // as a player sees it, for a look
        // Closes the pause opened for the saved picture, so that the "before" frame is taken
        // unpaused.
        run.Press.Tap(Key.Escape);
        run.OnWindow(w => { WallBeforeTheEyes(w); return 0; });
        var before = run.Frame(2);
        // The eye centres are x = 320 and x = 960; the box around each is 24 px square.
        foreach (int cx in new[] { Half / 2, Half + Half / 2 })
            Assert.True(NearWhite(before, cx - 12, H / 2 - 12, 24, 24) > 10, $"the reticle shows at {cx} while nothing is on screen");

        run.Press.Tap(Key.Escape);
        var paused = run.Frame(2);
        WindowRun.Save(before, "vr-before-pause");
        WindowRun.Save(paused, "vr-pause");
        for (int eye = 0; eye < 2; eye++)
            foreach (var (fx, fy) in EyeEdges)
            {
                // For example, eye 1 at (0.1, 0.14) gives x = 640 + 64 = 704 and y = 100.
                int x = (int)(eye * Half + fx * Half), y = (int)(fy * H);
                float b0 = before.MeanBrightness(x - 3, y - 3, 6, 6), b1 = paused.MeanBrightness(x - 3, y - 3, 6, 6);
                // The first condition proves the wall is lit at this point, without which a drop
                // to 60% would mean little.
                Assert.True(b0 > 0.3f && b1 < b0 * 0.6f, $"eye {eye} at ({fx}, {fy}): {b0:F3} before, {b1:F3} paused");
            }

        // The buttons are laid in at a size to read: "Resume" at least 28 px high in a 720 px window, its caption in both eyes.
        var resume = run.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button && c.Text == "Resume").Rect;
        for (int eye = 0; eye < 2; eye++)
        {
            // GUI coordinates become window pixels as origin + coordinate * s, separately for each
            // eye.
            var (origin, s) = VrStereo.HudPlacement(eye, W, H, run.Renderer.StereoGuiHalfWidth);
            var r = new Rect(origin.X + resume.X * s, origin.Y + resume.Y * s, resume.Width * s, resume.Height * s);
            output.WriteLine($"eye {eye}: Resume at {r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0}");
            Assert.True(r.Height >= 28, $"Resume is {r.Height:F1} px high in eye {eye}");
            int caption = 0;
            for (int y = (int)r.Y; y < (int)r.YMax; y++)
                for (int x = (int)r.X; x < (int)r.XMax; x++)
                    if (paused.Brightness(x, y) > 0.6f) caption++;
            Assert.True(caption > 60, $"the caption of Resume should show in eye {eye} ({caption} bright pixels)");
        }

        run.Press.Tap(Key.Escape);
        Assert.Equal(1f, run.World.Time.TimeScale); // the pause closed
        run.OnWindow(w => { w.Find("GameOver")!.GetComponent<Animator>()!.SetTrigger("GameOver"); return 0; });
        var over = run.Frame(200);
        WindowRun.Save(over, "vr-game-over");
        // Zero is stricter than a missing reticle: no near-white pixel of the words may fall in
        // the box either.
        foreach (int cx in new[] { Half / 2, Half + Half / 2 })
            Assert.True(NearWhite(over, cx - 12, H / 2 - 12, 24, 24) == 0, $"no reticle on the GAME OVER words at {cx}");
    }
}
