/*
 * Checks the glyph atlases of the sans face, one atlas per pixel size, by reading their alpha maps
 * directly. All the tests share one static FontAtlasSet and only read it, so they do not depend on
 * their order. InkPixels counts the pixels of one glyph that pass a condition, and Printable
 * supplies the characters. The last test leaves the pixels alone and checks text widths and the
 * choice of atlas for a requested size.
 */
using Umbrel.Engine.Rendering.Text;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>The interface face's atlases: every character the game can show has ink at every size, glyphs never
/// overlap in the atlas, and edges are blended rather than hard.</summary>
public class FontAtlasTests
{
    private static readonly FontAtlasSet Face = FontAtlasSet.Sans();

    /// <summary>
    /// The range starts at '!' because a space has no ink and would fail the ink check.
    /// </summary>
    private static IEnumerable<char> Printable()
    {
        for (char c = '!'; c <= '~'; c++) yield return c;
        foreach (char c in "áéíóúñüÁÉÍÓÚÑÜ¡¿") yield return c;
    }

    /// <summary>
    /// Alpha holds one byte per pixel, row after row, so pixel (x, y) of the atlas is at y * Width
    /// + x.
    /// </summary>
    private static int InkPixels(FontAtlas a, AtlasGlyph g, Func<byte, bool> which)
    {
        int n = 0;
        for (int y = g.Y; y < g.Y + g.Height; y++)
            for (int x = g.X; x < g.X + g.Width; x++)
                if (which(a.Alpha[y * a.Width + x])) n++;
        return n;
    }

    [Fact]
    public void Every_character_has_its_own_inked_glyph_at_every_size()
    {
        foreach (var atlas in Face.Atlases)
            foreach (char c in Printable())
            {
                int i = atlas.IndexOf(c);
                var g = atlas.Glyphs[i];
                // IndexOf gives the fallback's index for a character the face lacks, so comparing
                // Character is what proves the glyph is its own.
                Assert.True(g.Character == c, $"'{c}' has a glyph of its own at {atlas.PixelSize} px");
                Assert.True(InkPixels(atlas, g, a => a > 128) > 0, $"'{c}' has ink at {atlas.PixelSize} px");
                Assert.True(Face.Advance(c) > 0.1f && Face.Advance(c) < 1f, $"'{c}' advance {Face.Advance(c)} em");
            }
        // Characters the face lacks draw and measure as the fallback.
        var a0 = Face.Atlases[0];
        Assert.Equal(a0.IndexOf(FontAtlas.Fallback), a0.IndexOf('\u4e00'));
        Assert.Equal(Face.Advance(FontAtlas.Fallback), Face.Advance('\u00b5'));
    }

    [Fact]
    public void Glyphs_do_not_overlap_and_keep_a_clear_border()
    {
        foreach (var atlas in Face.Atlases)
        {
            // One cell per atlas pixel: 0 means free, otherwise the glyph's index plus one, so
            // that glyph 0 can be told from a free cell.
            var owner = new int[atlas.Width * atlas.Height];
            for (int i = 0; i < atlas.Glyphs.Length; i++)
            {
                var g = atlas.Glyphs[i];
                Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.Width <= atlas.Width && g.Y + g.Height <= atlas.Height);
                for (int y = g.Y; y < g.Y + g.Height; y++)
                    for (int x = g.X; x < g.X + g.Width; x++)
                    {
                        Assert.True(owner[y * atlas.Width + x] == 0, $"glyphs overlap at {x},{y} in the {atlas.PixelSize} px atlas");
                        owner[y * atlas.Width + x] = i + 1;
                        bool border = x == g.X || y == g.Y || x == g.X + g.Width - 1 || y == g.Y + g.Height - 1;
                        // With an empty outer ring on each glyph, the ink of two neighbours is at
                        // least two pixels apart.
                        if (border) Assert.Equal(0, atlas.Alpha[y * atlas.Width + x]);
                    }
            }
        }
    }

    [Theory]
    [InlineData('O')]
    [InlineData('e')]
    [InlineData('A')]
    public void Edges_blend_through_grey(char c)
    {
        foreach (var atlas in Face.Atlases)
        {
            var g = atlas.Glyphs[atlas.IndexOf(c)];
            int solid = InkPixels(atlas, g, a => a == 255), grey = InkPixels(atlas, g, a => a > 20 && a < 235);
            // Curved and slanted edges cross every row at least twice; a hard-edged map has no greys at all.
            Assert.True(solid > 0 && grey >= g.Height, $"'{c}' at {atlas.PixelSize} px: {grey} grey pixels in {g.Height} rows");
        }
    }

    [Fact]
    public void Measure_adds_advances_and_scales_with_size()
    {
        Assert.Equal(0f, Face.Measure("", 20));
        // Widths add up only if no pair of letters is kerned, here across the split between "Hi"
        // and "ll".
        Assert.Equal(Face.Measure("Hi", 20) + Face.Measure("ll", 20), Face.Measure("Hill", 20), 3);
        Assert.Equal(2 * Face.Measure("Cargando...", 18), Face.Measure("Cargando...", 36), 3);
        // A size beyond the largest atlas gets the last one, and 23.5 gets 24, the next size up.
        Assert.Equal(Face.Atlases.Length - 1, Face.Pick(500));
        Assert.Equal(24, Face.Atlases[Face.Pick(23.5f)].PixelSize);
        Assert.Equal(24, Face.Atlases[Face.Pick(24)].PixelSize);
    }
}
