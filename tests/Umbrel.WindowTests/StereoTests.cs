namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class StereoTests
{
    private static WindowRun VrScene() => WindowRun.Scene(scene =>
    {
        var rigObj = scene.Create("Cardboard");
        var head = scene.Create("Head", rigObj.Transform);
        head.Tag = "MainCamera";
        var cam = head.AddComponent<Camera>();
        cam.ClearColor = new Color(0, 0, 0, 1);
        head.Transform.LocalPosition = new Vector3(0, 0, -5);
        rigObj.AddComponent<VrRig>().HeadCamera = cam;
        TestScenes.Prop(scene, "Box", TestScenes.Cube(), Vector3.Zero, new Material("red", ShaderKind.Unlit) { Color = new Color(1, 0, 0, 1) });
    });

    // Mean x of the red pixels in one half of the picture.
    private static float RedCentroid(Picture p, int x0, int x1)
    {
        double sum = 0; int n = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = p.GetPixel(x, y);
                if (c.r > 0.5f && c.g < 0.3f) { sum += x; n++; }
            }
        Assert.True(n > 50, "the box shows in this eye");
        return (float)(sum / n);
    }

    [Fact]
    public void Active_rig_draws_two_eyes_with_reticles_and_the_mouse_turns_the_head()
    {
        using var run = VrScene();
        var pic = run.Frame(2);
        WindowRun.Save(pic, "stereo");
        Assert.True(run.Renderer.StereoActive);
        int w = pic.Width, h = pic.Height, half = w / 2;
        // Each eye sees the box straight ahead, a little apart from each other (the eyes stand apart).
        float left = RedCentroid(pic, 0, half), right = RedCentroid(pic, half, w);
        Assert.InRange(left, half * 0.5f - 12, half * 0.5f + 12);
        Assert.InRange(right, half * 1.5f - 12, half * 1.5f + 12);
        // The gaze reticle: a light dot at each eye's centre, over the red box.
        foreach (int cx in new[] { half / 2, half + half / 2 })
        {
            var c = pic.GetPixel(cx, h / 2);
            Assert.True(c.g > 0.7f && c.b > 0.7f, $"reticle at {cx}: {c}");
        }
        // The lens pass leaves the outer corners black.
        Assert.True(pic.Brightness(1, 1) < 0.02f && pic.Brightness(w - 2, h - 2) < 0.02f);

        // Turning the head right moves the box to the left in both eyes; the trigger follows the mouse button.
        run.Input.MoveMouse(new Vector2(60, 0));
        run.Input.HoldMouse(0);
        var turned = run.Frame(1);
        Assert.True(RedCentroid(turned, 0, half) < left - 20 && RedCentroid(turned, half, w) < right - 20);
        var head = run.World.Services.ViewerHead;
        Assert.True(head.TriggerHeld);
        Assert.InRange(Mathx.ToEuler(head.Rotation).Y, 8.9f, 9.1f);
        run.Input.ReleaseMouse(0);
        run.Step(1);
        Assert.False(head.TriggerHeld);
    }

    [Fact]
    public void Inactive_rig_leaves_the_single_view()
    {
        using var run = VrScene();
        run.OnWindow(w => { w.FindIncludingInactive("Cardboard")!.GetComponent<VrRig>()!.enabled = false; return 0; });
        var pic = run.Frame(2);
        Assert.False(run.Renderer.StereoActive);
        Assert.InRange(RedCentroid(pic, 0, pic.Width), pic.Width / 2f - 4, pic.Width / 2f + 4);
    }
    [Fact]
    public void Below_the_lenses_the_screen_stays_dark_when_the_top_of_the_view_is_bright()
    {
        // White across the top of the view over black: a lens pass that samples past an eye's bottom edge
        // wraps round to its top and strews light dots along the lens's curved rim.
        using var run = WindowRun.Scene(scene =>
        {
            var rigObj = scene.Create("Cardboard");
            var head = scene.Create("Head", rigObj.Transform);
            head.Tag = "MainCamera";
            var cam = head.AddComponent<Camera>();
            cam.ClearColor = new Color(0, 0, 0, 1);
            rigObj.AddComponent<VrRig>().HeadCamera = cam;
            TestScenes.Prop(scene, "Sky", TestScenes.Cube(), new Vector3(0, 5f, 5f), new Material("white", ShaderKind.Unlit) { Color = new Color(1, 1, 1, 1) },
                new Vector3(60f, 5f, 1f));
        });
        var pic = run.Frame(2);
        WindowRun.Save(pic, "stereo-lens-rim");
        int w = pic.Width, h = pic.Height;
        Assert.True(pic.MeanBrightness(0, 0, w, h / 10) > 0.5f, "the top of each eye should be white");
        int lit = 0, firstX = -1, firstY = -1;
        for (int y = h - h / 8; y < h; y++)
            for (int x = 0; x < w; x++)
                if (pic.Brightness(x, y) > 0.03f)
                {
                    if (lit++ == 0) (firstX, firstY) = (x, y);
                }
        Assert.True(lit == 0, $"{lit} lit pixels along the bottom of the lenses, the first at ({firstX}, {firstY})");
    }
}
