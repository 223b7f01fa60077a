/*
 * Checks two ways a camera draws away from the window: a single capture at a chosen size, and a
 * lasting target texture. The first test captures far more pixels than the 640 by 360 window has,
 * checks which way up they are, then reads the size back from the saved PNG. The second gives one
 * of two cameras a target and looks for its colour both there and on the screen.
 */
namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class PictureExportTests
{
    [Fact]
    public void Camera_capture_of_4096_by_2232_is_upright_and_encodes_to_a_png_of_that_size()
    {
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 0, -5), Vector3.Zero, new Color(0, 0, 0, 1));
            // A white box in the upper half of the view only.
            TestScenes.Prop(scene, "Top", TestScenes.Cube(), new Vector3(0, 1.2f, 0), new Material("white", ShaderKind.Unlit));
        }, 640, 360);
        run.Step(1);
        var shot = run.OnWindow(w => w.MainCamera!.Capture(4096, 2232));
        Assert.Equal(4096, shot.Width);
        Assert.Equal(2232, shot.Height);
        Assert.True(shot.GetPixel(2048, 2232 / 2 - 600).r > 0.9f, "the box above the centre is in the picture's upper half");
        Assert.True(shot.GetPixel(2048, 2232 / 2 + 600).r < 0.1f, "and nothing below");
        // The capture must leave no target on the camera, or later frames would miss the window.
        Assert.Null(run.World.MainCamera!.TargetTexture);

        var png = shot.EncodeToPngRgb();
        var path = Path.Combine(WindowRun.ScreensFolder, "capture-4096x2232.png");
        Directory.CreateDirectory(WindowRun.ScreensFolder);
        File.WriteAllBytes(path, png);
        var bytes = File.ReadAllBytes(path);
        Assert.True(PngEncoder.TryReadSize(bytes, out int w, out int h));
        Assert.Equal((4096, 2232), (w, h));
        // Offset 25 is 8 signature bytes, 8 for the chunk's length and type, 4 each for width and
        // height, and 1 for bit depth.
        Assert.Equal(2, bytes[25]); // colour type: RGB without alpha
    }

    [Fact]
    public void Camera_with_a_target_draws_into_it_every_frame_not_onto_the_screen()
    {
        Camera? feed = null;
        var target = new RenderTexture(128, 64);
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, new Vector3(0, 0, -5), Vector3.Zero, new Color(0, 0, 0, 1));
            var go = scene.Create("Security camera");
            go.Transform.Position = new Vector3(0, 0, -5);
            feed = go.AddComponent<Camera>();
            // The main camera clears to black, so blue tells which camera drew a pixel.
            feed.ClearColor = new Color(0, 0, 1, 1);
            feed.TargetTexture = target;
        });
        var screen = run.Frame(2);
        Assert.True(screen.GetPixel(5, 5).b < 0.1f, "the screen keeps the main camera's clear colour");
        var picture = new Texture2D(128, 64);
        run.OnWindow(_ => { feed!.ReadTargetPixels(picture); return 0; });
        Assert.True(picture.GetPixel(64, 32).b > 0.9f, "the target holds the feed camera's view");
    }
}
