/*
 * Renders labels in a test window and measures the pixels they leave, to hold drawn text to the
 * renderer's own measurements. LabelScene builds a black scene with one white-on-black label, and
 * InkBox finds the rectangle its bright pixels cover. The tests compare that rectangle with
 * MeasureText, look for grey glyph edges, and match the label's place between the two eyes of a
 * stereo view.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class TextRenderingTests
{
    private const string Sample = "Haunted Hill";

    /// <summary>
    /// The label is caught from inside the scene builder, and the optional callback adds to the
    /// scene after it. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (WindowRun Run, TextLabel Label) LabelScene(string text, int fontSize, Action<Scene>? more = null)
    {
        TextLabel? label = null;
        var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ, new Color(0, 0, 0, 1));
            label = scene.Create("Label").AddComponent<TextLabel>();
            label.Text = text;
            label.FontSize = fontSize;
            label.Anchor = ScreenAnchor.TopLeft;
            label.Offset = new Vector2(40, 40);
            label.Shadow = false;
            more?.Invoke(scene);
        });
        return (run, label!);
    }

    // Columns and rows holding any pixel brighter than the threshold.
    private static (int Left, int Right, int Top, int Bottom) InkBox(Picture p, int x0, int x1, int y0, int y1, float threshold)
    {
        // With no bright pixel these values come back unchanged, so Right > Left is false and
        // serves as the test for ink. Left, Right, Top and Bottom are inclusive, hence the + 1
        // wherever a width or height is taken.
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (p.Brightness(x, y) <= threshold) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        return (left, right, top, bottom);
    }

    // Font sizes on the window (half of the label's, the test window being 360 high): ladder sizes and one between them.
    [Theory]
    [InlineData(32)]
    [InlineData(56)]
    [InlineData(66)]
    [InlineData(120)]
    public void Label_text_is_anti_aliased_and_as_wide_as_measured(int fontSize)
    {
        // A deconstructed tuple cannot be declared with using, so a second variable takes on the
        // disposal.
        var (run, _) = LabelScene(Sample, fontSize);
        using var _run = run;
        var pic = run.Frame(2);
        WindowRun.Save(pic, $"label-text-{fontSize}");
        // Labels are laid out for a height of 720: at 360, font size 66 draws at 33 pixels and the
        // offset of 40 becomes 20.
        float size = fontSize * pic.Height / 720f;

        var (left, right, top, bottom) = InkBox(pic, 0, pic.Width, 0, pic.Height, 0.5f);
        Assert.True(right > left, "the label drew");
        Assert.InRange(left, 20 + (int)(0.06f * size) - 2, 20 + (int)(0.06f * size) + 2);
        // H starts 0.06 em into its advance, l ends 0.07 em before the end of its own: the rest is the measured width.
        float expected = run.Renderer.MeasureText(Sample, (int)size) - 0.13f * size;
        // At 16 pixels the side gaps take 0.13 x 16, about 2 pixels, off the measured width.
        Assert.InRange(right - left + 1, expected - 1.5f, expected + 1.5f);
        // Capitals stand 0.68 em tall, the ascenders of d and l 0.72 em.
        Assert.InRange(bottom - top + 1, 0.68f * size - 1.5f, 0.72f * size + 1.5f);

        // Anti-aliasing: glyph edges blend through greys into solid strokes.
        int solid = 0, edge = 0;
        // The box was found at half brightness, so the fainter edge pixels can lie just outside
        // it; one more pixel on each side takes them in.
        for (int y = top - 1; y <= bottom + 1; y++)
            for (int x = left - 1; x <= right + 1; x++)
            {
                float b = pic.Brightness(x, y);
                if (b > 0.9f) solid++;
                else if (b > 0.1f) edge++;
            }
        Assert.True(solid > 0, "strokes have solid cores");
        // Hard-edged text would have no greys at all. With 1000 solid pixels, more than 200 grey
        // ones are needed.
        Assert.True(edge > solid / 5, $"edges are grey-blended: {edge} grey pixels to {solid} solid");
    }

    [Fact]
    public void Gui_measure_hook_matches_the_drawn_metrics()
    {
        var (run, _) = LabelScene("x", 30);
        using var _run = run;
        float wide = run.World.Gui.MeasureText("WWWW", 24), narrow = run.World.Gui.MeasureText("iiii", 24);
        Assert.Equal(run.Renderer.MeasureText("WWWW", 24), wide);
        Assert.True(wide > 2.5f * narrow, "proportional face: W is far wider than i");
        // Twice the text must measure twice the width to three decimals, so nothing may be added
        // or rounded away where the copies join.
        Assert.Equal(2 * run.Renderer.MeasureText("Loading", 20), run.Renderer.MeasureText("LoadingLoading", 20), 3);
    }

    [Fact]
    public void Stereo_view_shows_the_labels_in_each_eye()
    {
        var (run, _) = LabelScene("pages: 0/8", 48, scene =>
        {
            var rigObj = scene.Create("Cardboard");
            var head = scene.Create("Head", rigObj.Transform);
            var cam = head.AddComponent<Camera>();
            cam.ClearColor = new Color(0, 0, 0, 1);
            rigObj.AddComponent<VrRig>().HeadCamera = cam;
        });
        using var _run = run;
        var pic = run.Frame(12);
        WindowRun.Save(pic, "stereo-label");
        Assert.True(run.Renderer.StereoActive);
        // Only the top third is searched, where a label anchored top left belongs.
        int half = pic.Width / 2, band = pic.Height / 3;
        var l = InkBox(pic, 0, half, 0, band, 0.5f);
        var r = InkBox(pic, half, pic.Width, 0, band, 0.5f);
        Assert.True(l.Right > l.Left && r.Right > r.Left, "the label shows in both eyes");
        // Each eye shows it at the same place in its own view, inside that half.
        Assert.InRange(r.Left - half, l.Left - 2, l.Left + 2);
        Assert.InRange(r.Top, l.Top - 2, l.Top + 2);
        // The margin of 4 pixels catches a label that runs up to the seam between the eyes or is
        // cut off there.
        Assert.True(l.Right < half - 4 && l.Left > 4, "the left eye's label stays in the left eye");
    }
}
