using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>Pictures for the menus: the night-forest backdrop, the scrawled title, the KOLV teaser.</summary>
public static class MenuArt
{
    /// <summary>
    /// A 16:9 night forest: rows of pine silhouettes fading into fog, a low moon behind cloud, and,
    /// between the middle trees, a tall thin figure with a pale head.
    /// </summary>
    public static Texture2D Backdrop(int seed, int width = 960, int height = 540)
    {
        var cv = new Canvas(width, height);
        var moon = new Vector2(width * 0.74f, height * 0.2f);
        cv.Fill((x, y) =>
        {
            float v = y / (float)height;
            var c = Mix(Rgb(0.015f, 0.02f, 0.03f), Rgb(0.1f, 0.11f, 0.12f), MathF.Pow(v, 1.6f));
            float d = Vector2.Distance(new Vector2(x, y), moon) / height;
            float cloud = Noise.Fbm(x / (float)width * 5f, y / (float)height * 9f, seed, 5);
            c = Mix(c, Rgb(0.3f, 0.31f, 0.3f), MathF.Exp(-d * 9f) * (0.3f + 0.7f * Smooth(0.35f, 0.7f, cloud)));
            if (d < 0.045f) c = Mix(c, Rgb(0.55f, 0.55f, 0.52f), Smooth(0.045f, 0.035f, d) * (1f - Smooth(0.45f, 0.7f, cloud) * 0.7f));
            return c;
        });
        var rng = new Rng(seed);
        // Far to near: each row darker, larger, less fogged.
        // Far to near: each row darker, larger, less fogged. The nearer rows leave a clearing in the
        // middle, where the figure stands.
        (int Count, float Base, float Height, Color Col, float GapFrom, float GapTo)[] layers =
        {
            (40, 0.7f, 0.22f, Rgb(0.075f, 0.085f, 0.095f), 2f, 2f),
            (18, 0.8f, 0.42f, Rgb(0.035f, 0.04f, 0.045f), 0.45f, 0.68f),
            (7, 1.05f, 0.95f, Rgb(0.008f, 0.01f, 0.012f), 0.26f, 0.8f),
        };
        for (int l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            for (int i = 0; i < layer.Count; i++)
            {
                float u = (i + rng.Range(0.1f, 0.9f)) / layer.Count;
                if (u > layer.GapFrom && u < layer.GapTo) continue;
                float h = layer.Height * height * rng.Range(0.75f, 1.15f);
                Pine(cv, u * width, layer.Base * height, h, layer.Col, ref rng);
            }
            if (l == 1) Figure(cv, width * 0.57f, 0.83f * height, 0.38f * height);
            // A band of ground fog in front of each row.
            float fogY = layer.Base * height;
            for (int y = (int)(fogY - 70); y < Math.Min(height, (int)(fogY + 40)); y++)
                for (int x = 0; x < width; x++)
                {
                    float k = Smooth(fogY - 70, fogY - 10, y) * (1 - Smooth(fogY, fogY + 40, y));
                    float n = Noise.Fbm(x / 180f + l * 7, y / 40f, seed + 9 + l, 3);
                    cv.Blend(x, y, Rgb(0.14f, 0.15f, 0.16f), k * Smooth(0.3f, 0.7f, n) * 0.55f);
                }
        }
        Finish(cv, seed);
        return cv.ToTexture("menu_backdrop", tiling: false);
    }

    private static void Pine(Canvas cv, float cx, float groundY, float height, Color col, ref Rng rng)
    {
        float tip = groundY - height;
        float step = MathF.Max(4f, height / rng.Range(9f, 13f));
        for (int y = (int)tip; y < (int)groundY; y++)
        {
            float d = y - tip;
            float tier = d % step / step;
            // Jagged tiers of branches, widening downwards; the lowest fifth is bare trunk.
            float w = d < height * 0.8f ? d * 0.28f * (0.55f + 0.45f * tier) + 1f : height * 0.012f + 1f;
            for (int x = (int)(cx - w); x <= (int)(cx + w); x++) cv.Blend(x, y, col, 1f);
        }
    }

    private static void Figure(Canvas cv, float cx, float groundY, float height)
    {
        var suit = Rgb(0.01f, 0.01f, 0.012f);
        float headR = height * 0.045f, shoulder = groundY - height * 0.8f;
        for (int y = (int)shoulder; y < (int)groundY; y++)
        {
            float t = (y - shoulder) / (groundY - shoulder);
            float w = t < 0.45f ? height * 0.035f : height * 0.018f;
            float gap = t < 0.45f ? 0 : height * 0.012f;
            for (int x = (int)(cx - w); x <= (int)(cx + w); x++) if (MathF.Abs(x - cx) >= gap) cv.Blend(x, y, suit, 1f);
            if (t < 0.62f) // arms, hanging far down
                for (int s = -1; s <= 1; s += 2)
                {
                    float ax = cx + s * (height * 0.045f + t * height * 0.02f);
                    cv.Dab(ax, y, height * 0.007f, suit, 1f);
                }
        }
        cv.Ellipse(cx, shoulder - headR * 1.3f, headR * 0.8f, headR * 1.15f, 0, Rgb(0.72f, 0.72f, 0.7f), 0.95f);
    }

    /// <summary>Vignette and film grain over a finished picture.</summary>
    internal static void Finish(Canvas cv, int seed)
    {
        for (int y = 0; y < cv.Height; y++)
            for (int x = 0; x < cv.Width; x++)
            {
                float u = x / (float)cv.Width - 0.5f, v = y / (float)cv.Height - 0.5f;
                float vig = 1f - Smooth(0.25f, 0.75f, MathF.Sqrt(u * u + v * v));
                cv.Darken(x, y, (0.35f + 0.65f * vig) * (0.92f + Noise.Hash01(x, y, seed + 77) * 0.16f));
            }
    }

    /// <summary>The game's name scrawled in bone white, dripping, on a transparent background (1024 × 256).</summary>
    public static Texture2D Title(int seed, int width = 1024, int height = 256)
    {
        var cv = new Canvas(width, height);
        var bone = Rgb(0.84f, 0.82f, 0.76f);
        var rng = new Rng(seed);
        var pen = new ScrawlPen(cv, rng.Fork(1), bone) { Messiness = 0.55f, Weight = 0.3f };
        pen.Write("UMBREL", width * 0.1f, height * 0.72f, height * 0.55f, width * 0.8f);
        // Drips from the bottoms of the strokes.
        for (int i = 0; i < 40; i++)
        {
            // A drip runs from the lowest ink in its column.
            int x = (int)rng.Range(width * 0.1f, width * 0.9f), y0 = -1;
            for (int y = (int)(height * 0.85f); y > height * 0.3f; y--) if (cv.Get(x, y).a > 0.8f) { y0 = y; break; }
            if (y0 < 0 || rng.Chance(0.6f)) continue;
            float len = rng.Range(15f, 70f), r = rng.Range(2.5f, 5f);
            for (int s = 0; s < (int)len; s++) cv.Dab(x + MathF.Sin(s * 0.2f) * 0.6f, y0 + s, r * (1f - s / len * 0.5f), bone, 0.9f);
            cv.Dab(x, y0 + len, r * 1.3f, bone, 0.9f);
        }
        return cv.ToTexture("menu_title", tiling: false);
    }

    /// <summary>A poster for the companion game KOLV: a stitched, hollow-eyed face in red darkness under its name (512 × 512).</summary>
    public static Texture2D KolvTeaser(int seed, int size = 512)
    {
        var cv = new Canvas(size, size);
        cv.Fill((x, y) =>
        {
            float u = x / (float)size - 0.5f, v = y / (float)size - 0.55f;
            float glow = MathF.Exp(-(u * u + v * v) * 6f);
            var c = Mix(Rgb(0.02f, 0.005f, 0.005f), Rgb(0.32f, 0.05f, 0.04f), glow);
            return Scale(c, 0.8f + Noise.Fbm(x / 64f, y / 64f, seed, 4) * 0.4f);
        });
        var face = new Vector2(size * 0.5f, size * 0.6f);
        cv.Ellipse(face.X, face.Y, size * 0.2f, size * 0.26f, 0, Rgb(0.5f, 0.45f, 0.4f), 0.95f);
        cv.Ellipse(face.X, face.Y + size * 0.02f, size * 0.19f, size * 0.24f, 0, Rgb(0.62f, 0.56f, 0.5f), 0.6f);
        foreach (int s in new[] { -1, 1 })
        {
            cv.Ellipse(face.X + s * size * 0.075f, face.Y - size * 0.05f, size * 0.05f, size * 0.06f, 0, Rgb(0.01f, 0f, 0f), 1f);
            // Dark runs under the eyes.
            for (int k = 0; k < 40; k++) cv.Dab(face.X + s * size * 0.075f + MathF.Sin(k * 0.3f) * 1.5f, face.Y - size * 0.02f + k, 2.5f - k * 0.04f, Rgb(0.12f, 0.01f, 0.01f), 0.8f);
        }
        var rng = new Rng(seed);
        var pen = new ScrawlPen(cv, rng.Fork(2), Rgb(0.08f, 0.02f, 0.02f));
        float my = face.Y + size * 0.12f;
        pen.Stroke(new Vector2(face.X - size * 0.09f, my), new Vector2(face.X + size * 0.09f, my + 3));
        for (int k = -3; k <= 3; k++)
            pen.Stroke(new Vector2(face.X + k * size * 0.025f, my - 10), new Vector2(face.X + k * size * 0.025f + 2, my + 12));
        var title = new ScrawlPen(cv, rng.Fork(3), Rgb(0.85f, 0.8f, 0.72f)) { Messiness = 0.7f };
        title.Write("KOLV", size * 0.22f, size * 0.24f, size * 0.16f, size * 0.56f);
        Finish(cv, seed);
        return cv.ToTexture("kolv_teaser", tiling: false);
    }
}
