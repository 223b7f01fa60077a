/*
 * Paints seamless surface textures pixel by pixel from seeded noise. Each method opens a tiling
 * canvas, and its fill callback turns the pixel into u, v from 0 up to 1, mixes a base colour,
 * lays wear and stains over it in order and returns the result. Layers offset the seed so that
 * their patterns differ. Callbacks keep no state between pixels; only the planks get a second
 * pass, for nails, once the fill is done.
 */
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>Tiling textures of the man-made things left in the forest: concrete, rusty metal, planks, bricks.</summary>
public static class PropTextures
{
    /// <summary>Stained concrete: rain streaks running down, cracks, moss in the damp parts. Covers 2 × 2 m.</summary>
    public static Texture2D Concrete(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            // The last argument repeats the multiplier of u and v so the noise wraps at the tile's
            // edge; change them together.
            float n = Noise.Fbm(u * 8, v * 8, seed, 4, 0.5f, 8);
            var c = Mix(Rgb(0.22f, 0.215f, 0.20f), Rgb(0.42f, 0.41f, 0.38f), n);
            // Twenty times finer across than down, which stretches the noise into vertical
            // streaks.
            float streak = Noise.Fbm(u * 40, v * 2, seed + 1, 3, 0.5f, 40, 2);
            c = Scale(c, 1f - Smooth(0.5f, 0.8f, streak) * 0.45f);
            float crack = Noise.Ridged(u * 5, v * 5, seed + 2, 3, 5);
            c = Scale(c, 1f - Smooth(0.86f, 0.97f, crack) * 0.75f);
            float moss = Smooth(0.6f, 0.74f, Noise.Fbm(u * 5, v * 5, seed + 3, 4, 0.5f, 5));
            // Laid after the cracks, so moss partly hides them.
            c = Mix(c, Rgb(0.07f, 0.1f, 0.05f), moss * 0.7f);
            float pit = Noise.Hash01(x, y, seed + 4);
            return Scale(c, pit < 0.03f ? 0.55f : 0.93f + pit * 0.14f);
        });
        return cv.ToTexture("concrete");
    }

    /// <summary>Old painted metal eaten by rust: faded paint, rust blooms, drips and pits.</summary>
    public static Texture2D RustyMetal(int seed, Color paint, string name, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        var faded = Desaturate(paint, 0.45f);
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            float rust = Noise.Fbm(u * 6, v * 6, seed, 5, 0.55f, 6);
            float drip = Noise.Fbm(u * 32, v * 3, seed + 1, 2, 0.5f, 32, 3);
            // Drips shift the rust threshold: rust 0.52 with drip 0.7 gives 0.58 and r = 0.5,
            // while drip 0.5 leaves 0.52 and r near 0.04.
            float r = Smooth(0.5f, 0.66f, rust + (drip - 0.5f) * 0.3f);
            var rustCol = Mix(Rgb(0.11f, 0.05f, 0.025f), Rgb(0.27f, 0.13f, 0.06f), Noise.Fbm(u * 24, v * 24, seed + 2, 3, 0.5f, 24));
            var c = Mix(Scale(faded, 0.85f + Noise.Value(u * 16, v * 16, seed + 3, 16) * 0.3f), rustCol, r);
            float pit = Noise.Hash01(x, y, seed + 4);
            // Pits cover about 2% of the pixels on sound paint, rising to 7% where r is 1.
            if (pit < 0.02f + r * 0.05f) c = Scale(c, 0.45f);
            return c;
        });
        return cv.ToTexture(name);
    }

    /// <summary>Weathered grey-brown boards running across, with dark gaps, knots and nail heads. Four boards per repeat.</summary>
    public static Texture2D Planks(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        const int boards = 4;
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            // At size 256, y = 100 gives 1.5625: board 1, a little over halfway across it.
            int b = (int)(v * boards);
            float fv = v * boards - b;
            float tone = Noise.Hash01(b, 3, seed);
            float grain = Noise.Fbm(u * 4, v * 48 + b * 7.3f, seed + b, 3, 0.5f, 4, 48);
            var c = Mix(Rgb(0.13f, 0.105f, 0.08f), Rgb(0.33f, 0.28f, 0.21f), grain * 0.7f + tone * 0.3f);
            c = Desaturate(c, 0.3f);
            // The second call has its edges reversed, so it falls from 1 at 0.95 to 0 at 1; the
            // product is 0 at both board edges.
            float gap = Smooth(0f, 0.05f, fv) * Smooth(1f, 0.95f, fv);
            c = Scale(c, 0.25f + 0.75f * gap);
            // A knot or two per board.
            float kx = Noise.Hash01(b, 7, seed), ky = 0.3f + Noise.Hash01(b, 8, seed) * 0.4f;
            // Distance along u is taken the short way round, so a knot at 0.02 still reaches
            // pixels at 0.98. The factors 6 and 2 make it about 5 by 4 pixels in half-width at
            // size 256.
            float dx = MathF.Min(MathF.Abs(u - kx), 1f - MathF.Abs(u - kx)) * 6f, dy = (fv - ky) * 2f;
            float knot = MathF.Sqrt(dx * dx + dy * dy);
            if (knot < 0.12f) c = Scale(c, 0.45f + knot * 3f);
            float rot = Smooth(0.62f, 0.75f, Noise.Fbm(u * 3, v * 3, seed + 9, 3, 0.5f, 3));
            return Mix(c, Rgb(0.06f, 0.07f, 0.04f), rot * 0.6f);
        });
        var rng = new Rng(seed);
        for (int b = 0; b < boards; b++)
            for (int e = 0; e < 2; e++)
            {
                float nx = (e == 0 ? 0.06f : 0.94f) * size + rng.Range(-3, 3), ny = (b + 0.5f) / boards * size;
                // The dark dab must precede the smaller light one, which sits on it as a
                // highlight. Jitter and dab sizes are in pixels, so they don't grow with size.
                cv.Dab(nx, ny, 2.2f, Rgb(0.12f, 0.06f, 0.03f), 0.9f);
                cv.Dab(nx - 0.6f, ny - 0.6f, 0.9f, Rgb(0.3f, 0.2f, 0.14f), 0.7f);
            }
        return cv.ToTexture("planks");
    }

    /// <summary>Dark brick in stretcher bond with crumbling mortar and soot. Eight courses per repeat.</summary>
    public static Texture2D Bricks(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        const int courses = 8, perCourse = 4;
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            int row = (int)(v * courses);
            float fv = v * courses - row;
            // Odd rows shift by half a brick; an even number of courses keeps the bond intact
            // where the tile repeats vertically.
            float us = u * perCourse + (row % 2) * 0.5f;
            int colI = (int)MathF.Floor(us);
            float fu = us - colI;
            // Wraps the column so a brick cut by the tile's edge keeps one tone: in row 1, u = 0.9
            // gives column 4, hence brick 0, as at u = 0.
            int brick = ((colI % perCourse) + perCourse) % perCourse;
            // 1 inside the brick, 0 in the joint. The widths differ because a brick is twice as
            // long as high.
            float mortar = Smooth(0f, 0.07f, fv) * Smooth(1f, 0.93f, fv) * Smooth(0f, 0.04f, fu) * Smooth(1f, 0.96f, fu);
            float tone = Noise.Hash01(brick, row, seed);
            var brickCol = Mix(Rgb(0.20f, 0.10f, 0.08f), Rgb(0.36f, 0.20f, 0.15f), tone);
            brickCol = Desaturate(Scale(brickCol, 0.85f + Noise.Fbm(u * 32, v * 32, seed + 1, 2, 0.5f, 32) * 0.3f), 0.35f);
            var c = Mix(Rgb(0.22f, 0.21f, 0.19f), brickCol, mortar);
            float soot = Noise.Fbm(u * 3, v * 3, seed + 2, 4, 0.5f, 3);
            c = Scale(c, 1f - Smooth(0.45f, 0.75f, soot) * 0.6f);
            float moss = Smooth(0.63f, 0.75f, Noise.Fbm(u * 6, v * 6, seed + 3, 3, 0.5f, 6));
            return Mix(c, Rgb(0.06f, 0.09f, 0.04f), moss * 0.6f);
        });
        return cv.ToTexture("bricks");
    }
}
