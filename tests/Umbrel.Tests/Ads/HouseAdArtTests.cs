using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;
using Umbrel.Game.Ads;
using Xunit;

namespace Umbrel.Tests.Ads;

/// <summary>The house ad's picture and layout: the name never covers the house, the moon has a face, not a pattern.</summary>
public sealed class HouseAdArtTests
{
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData("rewarded", 1280, 720)]
    [InlineData("rewarded", 1920, 1080)]
    [InlineData("rewarded", 1024, 768)]
    [InlineData("interstitial", 1280, 720)]
    [InlineData("interstitial", 2560, 1080)]
    public void The_name_stays_in_the_sky_clear_of_the_lit_windows_all_through_the_ad(string kind, int width, int height)
    {
        using var stage = new AdStage(Umbrel.Game.Ads.AdCap.None, width, height);
        stage.Prepare(kind);
        stage.RunTo(3);
        Assert.True(stage.TryShow(kind));
        // Early, half way and late: the picture is slowly pushed in on.
        float shown = 0f;
        foreach (float seconds in new[] { 0.1f, 5f, 11f })
        {
            stage.Host.StepSeconds(seconds - shown);
            shown = seconds;
            var gui = stage.World.Gui.Commands;
            var picture = Assert.Single(gui, c => c.Kind == GuiCommandKind.Texture && c.Texture == KolvHousePicture.Get()).Rect;
            var title = Assert.Single(gui, c => c.Kind == GuiCommandKind.Label && c.Text == "KOLV").Rect;
            float k = picture.Width / KolvHousePicture.Width;
            var origin = new Vector2(picture.X, picture.Y);
            foreach (var window in KolvHousePicture.Windows)
                Assert.False(Overlap(title, KolvHouseAd.Map(window, origin, k)), $"the name covers a window at {seconds} s");
            Assert.False(Overlap(title, KolvHouseAd.Map(KolvHousePicture.Attic, origin, k)));
            Assert.True(title.Y >= 0 && title.YMax <= height && title.X >= 0 && title.XMax <= width, "the name is on screen");
        }
    }

    [Fact]
    public void The_moon_is_shaded_smoothly_not_in_a_regular_pattern()
    {
        var pic = KolvHousePicture.Get();
        var moon = KolvHousePicture.Moon;
        const int r = 18; // inside the face, away from its rim
        bool Inside(int x, int y) => Vector2.Distance(new Vector2(x, y), moon) <= r;
        float B(int x, int y) => Brightness(pic.GetPixel(x, y));
        var face = new List<(int X, int Y)>();
        for (int y = (int)moon.Y - r; y <= moon.Y + r; y++)
            for (int x = (int)moon.X - r; x <= moon.X + r; x++)
                if (Inside(x, y)) face.Add((x, y));
        float mean = face.Average(p => B(p.X, p.Y));
        float lo = face.Min(p => B(p.X, p.Y)), hi = face.Max(p => B(p.X, p.Y));
        Assert.True(hi - lo > 0.08f, $"the face should have seas and craters, spread {hi - lo:0.000}");

        // Light and shade that come in a grid of cells a few pixels across turn to their opposite a few pixels
        // on; seas and craters change slowly, so the face stays alike to itself over such short shifts.
        float Alike(int dx, int dy)
        {
            float sum = 0, spread = 0;
            foreach (var (x, y) in face)
            {
                if (!Inside(x + dx, y + dy)) continue;
                sum += (B(x, y) - mean) * (B(x + dx, y + dy) - mean);
                spread += (B(x, y) - mean) * (B(x, y) - mean);
            }
            return sum / spread;
        }
        for (int shift = 1; shift <= 6; shift++)
        {
            Assert.True(Alike(shift, 0) > 0f, $"across, {shift} px on: {Alike(shift, 0):0.00}");
            Assert.True(Alike(0, shift) > 0f, $"down, {shift} px on: {Alike(0, shift):0.00}");
        }
    }

    private static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;
}
