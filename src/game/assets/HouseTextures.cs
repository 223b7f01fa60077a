/*
 * Paints two square textures pixel by pixel on a tiling Canvas and returns each as a Texture2D.
 * Both start with a Fill callback that works out a pixel's colour from its position and seeded
 * noise; the fabric then has soft stains brushed over that base, so its Fill has to come first.
 * Offsets of the seed keep the noise layers from lining up. Nothing is kept between calls.
 */
using System.Numerics;
using Umbrel.Engine.Rendering;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>Tiling textures of the haunted house: wallpaper, a stained mattress.</summary>
public static class HouseTextures
{
    /// <summary>Faded damask wallpaper gone yellow-grey, water stains running down, peeling to plaster. Covers 2 × 2 m.</summary>
    public static Texture2D Wallpaper(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        var paper = Rgb(0.34f, 0.31f, 0.25f); var print = Rgb(0.22f, 0.2f, 0.17f); var plaster = Rgb(0.42f, 0.4f, 0.36f);
        // A whole number, so the lattice meets itself at the edges; at size 256 each cell is 64
        // pixels wide.
        const int repeats = 4;
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            // A damask-like motif: a diamond lattice with a rounded flower in each cell.
            float cu = u * repeats, cvv = v * repeats;
            // Position in the cell, from -0.5 to 0.5 with zero at its centre.
            float fu = cu - MathF.Floor(cu) - 0.5f, fv = cvv - MathF.Floor(cvv) - 0.5f;
            float diamond = MathF.Abs(fu) + MathF.Abs(fv);
            // The sine of three times the angle, taken without sign, gives six petals with a
            // radius between 0.08 and 0.22.
            float petal = MathF.Abs(MathF.Sin(MathF.Atan2(fv, fu) * 3f)) * 0.14f + 0.08f;
            float r = MathF.Sqrt(fu * fu + fv * fv);
            float motif = MathF.Max(Smooth(0.03f, 0f, MathF.Abs(diamond - 0.45f)), Smooth(0.02f, 0f, r - petal));
            var c = Mix(paper, print, motif * 0.75f);
            c = Scale(c, 0.85f + Noise.Fbm(u * 8, v * 8, seed, 3, 0.5f, 8) * 0.3f);
            // Twenty cells across but only two down stretch the noise into vertical runs. The last
            // arguments repeat these scales so that the pattern wraps.
            float stain = Noise.Fbm(u * 20, v * 2, seed + 1, 3, 0.5f, 20, 2);
            c = Mix(c, Rgb(0.2f, 0.16f, 0.1f), Smooth(0.55f, 0.75f, stain) * 0.55f);
            float peel = Noise.Fbm(u * 4, v * 4, seed + 2, 4, 0.55f, 4);
            // Plaster replaces the stained paper above 0.66, and the band from 0.64 to 0.66 is
            // darkened as its rim. Mould comes later, so it can cover both.
            if (peel > 0.66f) c = Scale(Mix(plaster, Rgb(0.25f, 0.24f, 0.22f), Noise.Hash01(x, y, seed) * 0.3f), 0.9f);
            else if (peel > 0.64f) c = Scale(c, 0.45f); // the torn edge's shadow
            float mould = Smooth(0.68f, 0.8f, Noise.Fbm(u * 6, v * 6, seed + 3, 3, 0.5f, 6));
            return Mix(c, Rgb(0.06f, 0.07f, 0.05f), mould * 0.7f);
        });
        return cv.ToTexture("wallpaper");
    }

    /// <summary>Grey-striped ticking, yellowed and spotted with old stains, one of them dark. Covers about 1.4 m.</summary>
    public static Texture2D StainedFabric(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            // Of every 24 pixels 8 are dark. The width is in pixels and does not grow with size.
            float stripe = (x / 8) % 3 == 0 ? 0.78f : 1f;
            var c = Scale(Rgb(0.5f, 0.47f, 0.4f), stripe * (0.9f + Noise.Hash01(x, y, seed) * 0.15f));
            float weave = ((x + y) & 1) == 0 ? 0.97f : 1.03f;
            c = Scale(c, weave);
            float yellow = Noise.Fbm(u * 4, v * 4, seed + 1, 4, 0.5f, 4);
            c = Mix(c, Rgb(0.42f, 0.36f, 0.2f), Smooth(0.45f, 0.7f, yellow) * 0.6f);
            return c;
        });
        var rng = new Rng(seed);
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector2(rng.Range(0, size), rng.Range(0, size));
            float r = rng.Range(10, 40);
            bool dark = i == 0;
            var col = dark ? Rgb(0.16f, 0.05f, 0.04f) : Rgb(0.36f, 0.3f, 0.18f);
            // Fourteen faint, overlapping ellipses build one blot, denser where they pile up. Each
            // draws from rng in turn, so an added draw changes every later stain for the same
            // seed.
            for (int k = 0; k < 14; k++)
                cv.Ellipse(p.X + rng.Range(-r, r) * 0.6f, p.Y + rng.Range(-r, r) * 0.6f, r * rng.Range(0.3f, 0.7f), r * rng.Range(0.2f, 0.5f),
                    rng.Range(0, 3), col, dark ? 0.25f : 0.12f);
        }
        return cv.ToTexture("stained_fabric");
    }
}
