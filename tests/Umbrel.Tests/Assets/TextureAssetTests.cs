/*
 * Generated textures are judged by their raw pixels, four bytes each with alpha last. Tiling ones
 * are compared across their wrapping edges and must stay dark, the note pages must hold some ink
 * and differ from one another, and the menu title must be mostly transparent. A last check repeats
 * generation with equal and different seeds.
 */
using Umbrel.Engine.Rendering;
using Umbrel.Game.Assets;
using Xunit;

namespace Umbrel.Tests.Assets;

public class TextureAssetTests
{
    /// <summary>
    /// Factories rather than finished textures, so a picture is made only when its own test case
    /// calls for it.
    /// </summary>
    public static TheoryData<string, Func<Texture2D>> Tiling => new()
    {
        { "ground", () => GameAssets.GroundTexture },
        { "pine bark", () => ForestTextures.Bark(2, dead: false) },
        { "dead bark", () => ForestTextures.Bark(3, dead: true) },
        { "rock", () => ForestTextures.Rock(4) },
        { "concrete", () => PropTextures.Concrete(5) },
        { "planks", () => PropTextures.Planks(6) },
        { "bricks", () => PropTextures.Bricks(7) },
        { "static", () => GameAssets.StaticTexture },
        { "wallpaper", () => HouseTextures.Wallpaper(8) },
        { "fabric", () => HouseTextures.StainedFabric(9) },
        { "stair concrete", () => StairwayTextures.Steps(10) },
    };

    /// <summary>
    /// Sums the absolute red, green and blue differences down two columns and divides by the
    /// height, leaving alpha out. Columns that differ by 2 in each channel give 6.
    /// </summary>
    private static float ColumnDiff(Texture2D t, int a, int b)
    {
        float d = 0;
        for (int y = 0; y < t.Height; y++)
            for (int c = 0; c < 3; c++) d += MathF.Abs(t.Pixels[(y * t.Width + a) * 4 + c] - t.Pixels[(y * t.Width + b) * 4 + c]);
        return d / t.Height;
    }

    /// <summary>
    /// The same measure for two rows, averaged over the width.
    /// </summary>
    private static float RowDiff(Texture2D t, int a, int b)
    {
        float d = 0;
        for (int x = 0; x < t.Width; x++)
            for (int c = 0; c < 3; c++) d += MathF.Abs(t.Pixels[(a * t.Width + x) * 4 + c] - t.Pixels[(b * t.Width + x) * 4 + c]);
        return d / t.Width;
    }

    [Theory]
    [MemberData(nameof(Tiling))]
    public void Tiling_textures_have_no_seam_and_are_dark(string name, Func<Texture2D> make)
    {
        var t = make();
        // Across the wrap the picture must change no more than between most neighbouring lines inside it.
        var cols = Enumerable.Range(0, t.Width - 1).Select(x => ColumnDiff(t, x, x + 1)).Order().ToArray();
        var rows = Enumerable.Range(0, t.Height - 1).Select(y => RowDiff(t, y, y + 1)).Order().ToArray();
        // The neighbour differences are sorted, so this index picks the 95th percentile; the
        // factor and the added 1 leave room for noise and for nearly flat pictures. With a
        // percentile of 10 the edge may differ by up to 13.
        Assert.True(ColumnDiff(t, t.Width - 1, 0) <= cols[(int)(cols.Length * 0.95)] * 1.2f + 1, $"{name}: seam between the right and left edge");
        Assert.True(RowDiff(t, t.Height - 1, 0) <= rows[(int)(rows.Length * 0.95)] * 1.2f + 1, $"{name}: seam between the bottom and top edge");
        double mean = 0;
        for (int i = 0; i < t.Pixels.Length; i += 4) mean += (t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2]) / 3.0;
        mean /= t.Pixels.Length / 4;
        Assert.True(mean < 140, $"{name}: mean brightness {mean:0} is too bright for the night forest");
        Assert.Equal(WrapMode.Repeat, t.Wrap);
    }

    [Fact]
    public void Every_page_has_its_own_marks_on_paper()
    {
        var pages = GameAssets.PageTextures;
        Assert.Equal(8, pages.Length);
        for (int i = 0; i < pages.Length; i++)
        {
            var p = pages[i];
            Assert.Equal((PageArt.Width, PageArt.Height), (p.Width, p.Height));
            int ink = 0;
            // Ink is a pixel dark in both red and green; blue is not looked at.
            for (int k = 0; k < p.Pixels.Length; k += 4) if (p.Pixels[k] < 60 && p.Pixels[k + 1] < 60) ink++;
            float share = ink / (float)(p.Width * p.Height);
            Assert.InRange(share, 0.015f, 0.35f); // some writing, still mostly paper
            // Comparing with earlier pages covers each pair once.
            for (int j = 0; j < i; j++)
            {
                long d = 0;
                // Alpha bytes count here too, so where alpha is equal the colour channels must
                // differ by more than 8 on average to pass 6.
                for (int k = 0; k < p.Pixels.Length; k++) d += Math.Abs(p.Pixels[k] - pages[j].Pixels[k]);
                Assert.True(d / (double)p.Pixels.Length > 6, $"pages {j + 1} and {i + 1} look alike");
            }
        }
    }

    [Fact]
    public void Menu_title_is_ink_on_a_transparent_ground()
    {
        var t = GameAssets.MenuTitle;
        int opaque = 0, clear = 0;
        // Starts at 3 to read alpha alone; half-transparent edge pixels count as neither.
        for (int i = 3; i < t.Pixels.Length; i += 4) { if (t.Pixels[i] > 200) opaque++; else if (t.Pixels[i] == 0) clear++; }
        int n = t.Width * t.Height;
        Assert.InRange(opaque, n / 40, n / 3);
        Assert.True(clear > n / 2, "the title's ground is not transparent");
        Assert.Equal(0, t.Pixels[3]); // top-left corner
    }

    [Fact]
    public void Textures_are_the_same_for_the_same_seed_only()
    {
        Assert.Equal(PageArt.Page(2, 9).Pixels, PageArt.Page(2, 9).Pixels);
        // Guards against a generator that ignores its seed, which the equality checks alone would
        // let through.
        Assert.NotEqual(PageArt.Page(2, 9).Pixels, PageArt.Page(2, 10).Pixels);
        Assert.Equal(ForestTextures.Ground(4, 128).Pixels, ForestTextures.Ground(4, 128).Pixels);
    }
}
