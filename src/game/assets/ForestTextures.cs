using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>Tiling textures of the forest: the ground, bark, needles and rock.</summary>
public static class ForestTextures
{
    /// <summary>Mud with dark grass patches, fallen leaves, pine needles, twigs and pebbles.</summary>
    public static Texture2D Ground(int seed, int size = 512)
    {
        var cv = new Canvas(size, size, tiling: true);
        var mudDark = Rgb(0.085f, 0.07f, 0.055f); var mudLight = Rgb(0.20f, 0.16f, 0.115f);
        var grassDark = Rgb(0.07f, 0.09f, 0.05f); var grassLight = Rgb(0.15f, 0.17f, 0.09f);
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            float m = Noise.Fbm(u * 6, v * 6, seed, 5, 0.55f, 6);
            float fine = Noise.Hash01(x, y, seed + 5);
            var c = Mix(mudDark, mudLight, (m - 0.3f) * 2.2f);
            float g = Smooth(0.5f, 0.66f, Noise.Fbm(u * 3, v * 3, seed + 9, 4, 0.5f, 3));
            var grass = Mix(grassDark, grassLight, Noise.Value(u * 64, v * 64, seed + 11, 64));
            c = Mix(c, grass, g * 0.85f);
            return Scale(c, 0.9f + fine * 0.2f);
        });
        var rng = new Rng(seed);
        // Grass blades in the grassy patches: short strokes leaning a little.
        for (int i = 0; i < size * 10; i++)
        {
            float x = rng.Range(0, size), y = rng.Range(0, size);
            float mask = Noise.Fbm(x / size * 3, y / size * 3, seed + 9, 4, 0.5f, 3);
            if (mask < 0.55f) continue;
            float ang = rng.Range(-0.6f, 0.6f) - MathF.PI / 2, len = rng.Range(4, 10);
            var tip = new Vector2(x + MathF.Cos(ang) * len, y + MathF.Sin(ang) * len);
            cv.Line(new Vector2(x, y), tip, 0.7f, 0.3f, Rgb(0.10f + rng.Value() * 0.08f, 0.13f + rng.Value() * 0.07f, 0.06f), 0.8f);
        }
        // Twigs first so leaves fall over them.
        for (int i = 0; i < size / 6; i++)
        {
            var p = new Vector2(rng.Range(0, size), rng.Range(0, size));
            float ang = rng.Range(0, MathF.Tau), len = rng.Range(15, 60), w = rng.Range(0.7f, 1.8f);
            var col = Rgb(0.10f, 0.075f, 0.05f);
            for (int s = 0; s < 4; s++)
            {
                ang += rng.Range(-0.4f, 0.4f);
                var q = p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * len / 4;
                cv.Line(p + new Vector2(1, 1), q + new Vector2(1, 1), w + 0.5f, w + 0.5f, Rgb(0.03f, 0.025f, 0.02f), 0.5f);
                cv.Line(p, q, w, w * 0.8f, col, 0.9f);
                p = q;
            }
        }
        var leafColours = new[] { Rgb(0.27f, 0.16f, 0.08f), Rgb(0.21f, 0.12f, 0.07f), Rgb(0.30f, 0.23f, 0.11f), Rgb(0.13f, 0.09f, 0.05f), Rgb(0.24f, 0.10f, 0.07f) };
        for (int i = 0; i < size * 5; i++)
        {
            float x = rng.Range(0, size), y = rng.Range(0, size);
            float rx = rng.Range(3f, 7.5f), ry = rx * rng.Range(0.35f, 0.55f), ang = rng.Range(0, MathF.PI);
            var col = Desaturate(leafColours[rng.Range(0, leafColours.Length)], 0.25f);
            col = Scale(col, rng.Range(0.6f, 1.1f));
            cv.Ellipse(x + 1.2f, y + 1.5f, rx, ry, ang, Rgb(0.03f, 0.025f, 0.02f), 0.45f);
            cv.Ellipse(x, y, rx, ry, ang, col, 0.95f);
            var axis = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * rx * 0.85f;
            cv.Line(new Vector2(x, y) - axis, new Vector2(x, y) + axis * 1.3f, 0.45f, 0.3f, Scale(col, 0.6f), 0.7f);
        }
        // Pine needles: thin, straight, rust brown.
        for (int i = 0; i < size * 6; i++)
        {
            var p = new Vector2(rng.Range(0, size), rng.Range(0, size));
            float ang = rng.Range(0, MathF.Tau), len = rng.Range(5, 12);
            var q = p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * len;
            cv.Line(p, q, 0.45f, 0.4f, Rgb(0.22f + rng.Value() * 0.08f, 0.14f, 0.08f), 0.75f);
        }
        for (int i = 0; i < size / 5; i++)
        {
            float x = rng.Range(0, size), y = rng.Range(0, size), r = rng.Range(1.2f, 3.5f);
            float gr = rng.Range(0.16f, 0.28f);
            cv.Dab(x + 0.8f, y + 0.8f, r, Rgb(0.03f, 0.03f, 0.02f), 0.5f);
            cv.Dab(x, y, r, Rgb(gr, gr * 0.97f, gr * 0.92f), 0.9f);
        }
        return cv.ToTexture("ground");
    }

    /// <summary>Vertical furrowed bark. Pale and grey for dead wood, dark brown for living pines.</summary>
    public static Texture2D Bark(int seed, bool dead, int width = 256, int height = 512)
    {
        var cv = new Canvas(width, height, tiling: true);
        var dark = dead ? Rgb(0.12f, 0.115f, 0.11f) : Rgb(0.07f, 0.05f, 0.04f);
        var light = dead ? Rgb(0.3f, 0.285f, 0.26f) : Rgb(0.27f, 0.21f, 0.16f);
        int columns = dead ? 7 : 10, rows = dead ? 3 : 7;
        cv.Fill((x, y) =>
        {
            float u = x / (float)width, v = y / (float)height;
            // Bark plates: wavy vertical columns split into rows, dark furrows between them.
            float xs = u * columns + (Noise.Fbm(v * 3, u * 2, seed + 2, 3, 0.5f, 3, 2) - 0.5f) * (dead ? 0.8f : 1.6f);
            int col = (int)MathF.Floor(xs);
            // Ragged plate edges, so the pattern reads as bark and not as masonry.
            float rag = Noise.Fbm(u * 24, v * 24, seed + 8, 2, 0.5f, 24) - 0.5f;
            float fx = xs - col + rag * 0.35f;
            int colW = ((col % columns) + columns) % columns;
            float ys = v * rows + Noise.Hash01(colW, 0, seed) * 3f;
            int row = (int)MathF.Floor(ys);
            float fy = ys - row + rag * 0.6f;
            fx -= MathF.Floor(fx); fy -= MathF.Floor(fy);
            float edgeX = Smooth(0f, 0.18f, fx) * Smooth(1f, 0.82f, fx);
            float edgeY = dead ? 1f : 0.35f + 0.65f * Smooth(0f, 0.08f, fy) * Smooth(1f, 0.92f, fy);
            float plate = 0.5f + Noise.Hash01(colW, ((row % rows) + rows) % rows, seed + 4) * 0.3f
                + Noise.Fbm(u * 6, v * 6, seed + 9, 3, 0.5f, 6) * 0.3f;
            float grain = dead ? Noise.Ridged(u * 48, v * 4, seed + 5, 2, 48, 4) : Noise.Value(u * 96, v * 12, seed + 5, 96, 12);
            float t = edgeX * edgeY * plate * (0.7f + grain * 0.45f);
            var c = Mix(dark, light, t);
            float moss = Smooth(0.62f, 0.75f, Noise.Fbm(u * 4, v * 2, seed + 7, 3, 0.5f, 4, 2));
            c = Mix(c, Rgb(0.08f, 0.11f, 0.05f), moss * (dead ? 0.35f : 0.6f) * (1f - edgeX * 0.5f));
            return Scale(c, 0.88f + Noise.Hash01(x, y, seed + 1) * 0.24f);
        });
        return cv.ToTexture(dead ? "bark_dead" : "bark_pine");
    }

    /// <summary>Dense dark needles for pine foliage (almost black green, a few brown dead ones).</summary>
    public static Texture2D Needles(int seed, int size = 256) => PaintNeedles(seed, size, tiling: true).ToTexture("needles");

    /// <summary>
    /// A layer of pine branches seen side on, for the crossed cards a crown is drawn as at the fog's edge: the needles
    /// inside a ragged outline that spreads from the card's apex (v 0) to drooping branch tips along its foot (v 1),
    /// clear outside it. The needles' colour runs into the clear part too, so the smaller mipmaps keep the crown's tone.
    /// </summary>
    public static Texture2D NeedleCard(int seed, int size = 128)
    {
        var cv = PaintNeedles(seed, size, tiling: false);
        var rng = new Rng(seed + 1);
        // Where the branch tips hang along the foot, and how low each one reaches.
        int tipCount = rng.Range(9, 13);
        var tips = new (float U, float Hang, float Width)[tipCount];
        for (int i = 0; i < tipCount; i++)
            tips[i] = ((i + rng.Range(0.2f, 0.8f)) / tipCount, rng.Range(0.94f, 0.995f), rng.Range(0.025f, 0.05f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // Ragged sides: clumps of needles stick out at the ends of the branches, gaps fall back between.
                float reach = v * (0.86f + 0.14f * Noise.Fbm(v * 10f, 0.5f, seed, 2));
                float foot = 0.87f;
                foreach (var (tu, hang, width) in tips)
                {
                    float t = (u - tu) / width;
                    foot = MathF.Max(foot, hang - (hang - 0.87f) * t * t);
                }
                // A few holes where the light would come through between the branches.
                bool hole = Noise.Fbm(u * 14f, v * 14f, seed + 3, 2) > 0.74f && v > 0.25f;
                bool inside = MathF.Abs(u - 0.5f) * 2f < reach && v < foot && !hole;
                // A tenth darker: a card has none of the shade one layer of branches casts on the next.
                var c = cv.Get(x, y);
                cv.Set(x, y, new Color(c.r * 0.9f, c.g * 0.9f, c.b * 0.9f, inside ? 1f : 0f));
            }
        return cv.ToTexture("needle_card", tiling: false);
    }

    private static Canvas PaintNeedles(int seed, int size, bool tiling)
    {
        var cv = new Canvas(size, size, tiling);
        cv.Fill((x, y) =>
        {
            float n = Noise.Fbm(x / (float)size * 8, y / (float)size * 8, seed, 3, 0.5f, 8);
            return Mix(Rgb(0.015f, 0.03f, 0.02f), Rgb(0.05f, 0.08f, 0.045f), n);
        });
        var rng = new Rng(seed);
        for (int i = 0; i < size * 12; i++)
        {
            var p = new Vector2(rng.Range(0, size), rng.Range(0, size));
            // Needles hang down and out from twigs that run across the texture.
            float ang = MathF.PI / 2 + rng.Range(-0.9f, 0.9f), len = rng.Range(6, 14);
            var q = p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * len;
            bool deadNeedle = rng.Chance(0.04f);
            var col = deadNeedle ? Rgb(0.17f, 0.12f, 0.07f) : Rgb(0.05f + rng.Value() * 0.05f, 0.09f + rng.Value() * 0.09f, 0.06f + rng.Value() * 0.03f);
            cv.Line(p, q, 0.6f, 0.35f, col, 0.85f);
        }
        return cv;
    }

    /// <summary>Grey rock with cracks, pale lichen spots and dark moss.</summary>
    public static Texture2D Rock(int seed, int size = 256)
    {
        var cv = new Canvas(size, size, tiling: true);
        cv.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            float n = Noise.Fbm(u * 5, v * 5, seed, 5, 0.55f, 5);
            var c = Mix(Rgb(0.1f, 0.1f, 0.095f), Rgb(0.28f, 0.275f, 0.26f), (n - 0.25f) * 2f);
            float crack = Noise.Ridged(u * 6, v * 6, seed + 2, 2, 6);
            c = Scale(c, 1f - Smooth(0.8f, 0.97f, crack) * 0.7f);
            float lichen = Smooth(0.72f, 0.78f, Noise.Fbm(u * 28, v * 28, seed + 4, 2, 0.5f, 28));
            c = Mix(c, Rgb(0.36f, 0.37f, 0.30f), lichen * 0.4f);
            float moss = Smooth(0.6f, 0.72f, Noise.Fbm(u * 4, v * 4, seed + 6, 4, 0.5f, 4));
            c = Mix(c, Rgb(0.06f, 0.09f, 0.04f), moss * 0.75f);
            return Scale(c, 0.92f + Noise.Hash01(x, y, seed) * 0.16f);
        });
        return cv.ToTexture("rock");
    }
}
