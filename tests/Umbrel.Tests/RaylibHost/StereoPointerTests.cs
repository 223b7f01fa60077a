using System.Numerics;
using Umbrel.RaylibHost;
using Xunit;

namespace Umbrel.Tests.RaylibHost;

public sealed class StereoPointerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_middle_of_either_eye_points_at_the_middle_of_the_gui(int w, int h)
    {
        // The GUI is shrunk into the middle of each eye; the lens leaves the eye's centre where it is.
        foreach (var eyeCentre in new[] { new Vector2(w * 0.25f, h * 0.5f), new Vector2(w * 0.75f, h * 0.5f) })
        {
            var gui = VrStereo.ScreenToGui(eyeCentre, w, h);
            Assert.InRange(gui.X, w * 0.5f - 2f, w * 0.5f + 2f);
            Assert.InRange(gui.Y, h * 0.5f - 2f, h * 0.5f + 2f);
        }
    }

    [Fact]
    public void Moving_across_an_eye_moves_across_the_gui_faster_than_across_the_screen()
    {
        const int w = 1280, h = 720;
        float last = float.MinValue;
        for (float x = w * 0.1f; x < w * 0.45f; x += 8f)
        {
            var gui = VrStereo.ScreenToGui(new Vector2(x, h * 0.5f), w, h);
            Assert.True(gui.X > last, $"GUI x must grow with the pointer (at screen x {x})");
            last = gui.X;
        }
        // A step on the screen near an eye's centre is a larger step in the shrunk GUI.
        var a = VrStereo.ScreenToGui(new Vector2(w * 0.25f, h * 0.5f), w, h);
        var b = VrStereo.ScreenToGui(new Vector2(w * 0.25f + 10f, h * 0.5f), w, h);
        Assert.True(b.X - a.X > 20f, $"10 px on screen moved {b.X - a.X} px in the GUI");
    }
}
