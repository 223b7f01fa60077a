using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Rendering.Text;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>Tiling textures of the stairwell: its painted walls, worn steps, floor plates and a warning scrawled in paint.</summary>
public static class StairwayTextures
{
    /// <summary>Floor plates in the sign atlas: "-1" to "-12", four across, three down.</summary>
    public const int SignColumns = 4, SignRows = 3, SignCount = SignColumns * SignRows;

    /// <summary>
    /// Institutional paint on plaster: a dark skirting, dark green up to a brown stripe, dirty cream above, damp running
    /// down, cracks, grime, patches peeled to bare concrete. The picture is one half-floor high with its
    /// bottom row at a landing's floor, so the stripe runs at the same height round every landing.
    /// </summary>
    public static Texture2D Wall(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        var cream = Rgb(0.4f, 0.39f, 0.33f); var green = Rgb(0.2f, 0.25f, 0.2f); var stripe = Rgb(0.22f, 0.1f, 0.07f);
        var skirting = Rgb(0.11f, 0.1f, 0.085f);
        var bare = Rgb(0.3f, 0.295f, 0.28f); var damp = Rgb(0.13f, 0.13f, 0.1f);
        // Heights above the landing, as rows: the stripe from 1.0 to 1.07 m of the 1.85 m the picture spans.
        // A dark skirting along the floor line, where the cream of the wall below meets the green.
        float stripeTop = 1f - 1.07f / 1.85f, stripeBottom = 1f - 1f / 1.85f, skirtingTop = 1f - 0.12f / 1.85f;
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            var paint = v < stripeTop ? cream : v < stripeBottom ? stripe : v < skirtingTop ? green : skirting;
            var c = Mix(Scale(paint, 0.8f), paint, Noise.Fbm(u * 6, v * 6, seed, 4, 0.5f, 6));
            c = Scale(c, 0.92f + Noise.Hash01(x, y, seed) * 0.1f);
            float peel = Noise.Fbm(u * 5, v * 5, seed + 1, 4, 0.55f, 5);
            if (peel > 0.7f) c = Scale(bare, 0.85f + Noise.Fbm(u * 30, v * 30, seed + 2, 2, 0.5f, 30) * 0.3f);
            else if (peel > 0.69f) c = Scale(c, 0.7f); // the paint's torn edge
            // Damp runs down in places, not all over.
            float run = Noise.Fbm(u * 28, v * 2f, seed + 3, 3, 0.5f, 28, 2);
            float wet = Smooth(0.45f, 0.7f, Noise.Fbm(u * 3, v * 2f, seed + 6, 2, 0.5f, 3, 2));
            c = Mix(c, damp, Smooth(0.52f, 0.78f, run) * 0.55f * wet);
            float crack = Noise.Ridged(u * 4, v * 4, seed + 4, 3, 4);
            c = Scale(c, 1f - Smooth(0.88f, 0.97f, crack) * 0.7f);
            float grime = Noise.Fbm(u * 3, v * 3, seed + 5, 3, 0.5f, 3);
            return Scale(c, 0.75f + grime * 0.35f);
        });
        return cv.ToTexture("stairwell_wall");
    }

    /// <summary>Worn grey concrete: scuffed paler where feet land, gritty, dark in the pores.</summary>
    public static Texture2D Steps(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            float n = Noise.Fbm(u * 10, v * 10, seed, 4, 0.5f, 10);
            var c = Mix(Rgb(0.15f, 0.145f, 0.135f), Rgb(0.3f, 0.29f, 0.27f), n);
            float scuff = Noise.Fbm(u * 3, v * 3, seed + 1, 3, 0.5f, 3);
            c = Mix(c, Rgb(0.36f, 0.35f, 0.33f), Smooth(0.55f, 0.75f, scuff) * 0.4f);
            float stain = Noise.Fbm(u * 4, v * 4, seed + 2, 4, 0.55f, 4);
            c = Mix(c, Rgb(0.09f, 0.08f, 0.07f), Smooth(0.62f, 0.8f, stain) * 0.6f);
            float pit = Noise.Hash01(x, y, seed + 3);
            return Scale(c, pit < 0.04f ? 0.6f : 0.94f + pit * 0.1f);
        });
        return cv.ToTexture("stair_concrete");
    }

    /// <summary>
    /// Enamelled floor plates, chipped and rusting, each with its number stencilled in black: cell i
    /// (left to right, top to bottom) reads "-(i + 1)". Each cell is 128 × 96 pixels.
    /// </summary>
    public static Texture2D FloorSigns(int seed)
    {
        const int cw = 128, ch = 96;
        var cv = new Canvas(cw * SignColumns, ch * SignRows);
        var enamel = Rgb(0.66f, 0.64f, 0.56f); var rust = Rgb(0.25f, 0.12f, 0.06f); var ink = Rgb(0.05f, 0.05f, 0.05f);
        cv.Fill((x, y) =>
        {
            int lx = x % cw, ly = y % ch;
            float u = x / (float)cw, v = y / (float)ch;
            var c = Scale(enamel, 0.85f + Noise.Fbm(u * 4, v * 4, seed, 3) * 0.25f);
            float edge = MathF.Min(MathF.Min(lx, cw - 1 - lx), MathF.Min(ly, ch - 1 - ly));
            if (edge < 6 && edge >= 3) c = ink;
            float chip = Noise.Fbm(u * 6, v * 6, seed + 1, 4, 0.55f);
            float rim = 1f - Smooth(0f, 18f, edge);
            if (chip + rim * 0.35f > 0.72f) c = Mix(rust, Rgb(0.12f, 0.07f, 0.05f), Noise.Hash01(x, y, seed));
            return Scale(c, 0.8f + Noise.Fbm(u * 2, v * 2, seed + 2, 2) * 0.25f);
        });
        var font = FontAtlas.Build(UmbrelSans.Glyphs, 64, UmbrelSans.Ascent, UmbrelSans.Pen * 2.2f);
        for (int i = 0; i < SignCount; i++)
        {
            string text = "-" + (i + 1);
            int width = 0, top = int.MaxValue, bottom = int.MinValue;
            foreach (char c in text)
            {
                var g = font.Glyphs[font.IndexOf(c)];
                width += g.Width + 4;
                top = Math.Min(top, g.OffsetY);
                bottom = Math.Max(bottom, g.OffsetY + g.Height);
            }
            int x0 = (i % SignColumns) * cw + (cw - width) / 2, y0 = (i / SignColumns) * ch + (ch - (bottom - top)) / 2 - top;
            foreach (char c in text)
            {
                var g = font.Glyphs[font.IndexOf(c)];
                for (int gy = 0; gy < g.Height; gy++)
                    for (int gx = 0; gx < g.Width; gx++)
                    {
                        float cover = font.Alpha[(g.Y + gy) * font.Width + g.X + gx] / 255f;
                        // Stencil paint does not cover evenly.
                        cover *= 0.75f + 0.25f * Noise.Value((x0 + gx) * 0.2f, (y0 + gy) * 0.2f, seed + 3);
                        cv.Blend(x0 + gx, y0 + g.OffsetY + gy, ink, cover);
                    }
                x0 += g.Width + 4;
            }
        }
        return cv.ToTexture("floor_signs", tiling: false);
    }

    /// <summary>"DON'T LOOK DOWN" daubed in dark red paint that ran, on a transparent ground (512 × 256).</summary>
    public static Texture2D Warning(int seed)
    {
        var cv = new Canvas(512, 256);
        var paint = new Color(0.26f, 0.03f, 0.02f, 1f);
        var rng = new Rng(seed);
        var pen = new ScrawlPen(cv, rng.Fork(1), paint) { Messiness = 2.2f, Weight = 0.75f };
        pen.Write("DON'T", 90, 100, 62, 330);
        pen.Write("LOOK DOWN", 40, 200, 62, 440);
        // Runs of paint from the bottom of the letters.
        for (int i = 0; i < 22; i++)
        {
            float x = rng.Range(50, 470), y = rng.Chance(0.5f) ? rng.Range(95, 105) : rng.Range(195, 205);
            float len = rng.Range(8, 50);
            cv.Line(new Vector2(x, y), new Vector2(x + rng.Range(-2, 2), y + len), rng.Range(1.5f, 3f), 0.8f, paint, 0.8f);
        }
        return cv.ToTexture("warning_scrawl", tiling: false);
    }
}
