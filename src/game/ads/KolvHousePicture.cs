using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Assets;

namespace Umbrel.Game.Ads;

/// <summary>
/// The still of the house ad for KOLV: a crooked house on a hill under a full moon, dead trees
/// either side, a few lit windows. Drawn once, pixel by pixel.
/// </summary>
internal static class KolvHousePicture
{
    public const int Width = 480, Height = 270;

    /// <summary>Lit windows in picture pixels (x, y, w, h); the ad makes them flicker.</summary>
    public static readonly Rect[] Windows =
    {
        new(200, 150, 14, 20), new(236, 150, 14, 20), new(272, 150, 14, 20),
        new(200, 190, 14, 20), new(272, 190, 14, 20),
    };

    /// <summary>The tower's attic window, where a pale face shows late in the ad.</summary>
    public static readonly Rect Attic = new(306, 104, 12, 16);

    /// <summary>The full moon's middle, in picture pixels.</summary>
    public static readonly Vector2 Moon = new(360, 62);

    // Drawn in the background while the menu shows (the forest's content step), never at the moment an ad opens.
    private static readonly Lazy<Texture2D> _cached = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Texture2D Get() => _cached.Value;

    private static Texture2D Draw()
    {
        var tex = new Texture2D(Width, Height, "kolv_house_ad") { Wrap = WrapMode.Clamp, Mipmaps = false };
        var rng = new Random(4242);
        var moon = Moon;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float t = y / (float)Height;
                // Sky: deep violet blue fading to near black at the horizon line, with a moon glow.
                var c = Color.Lerp(new Color(0.05f, 0.04f, 0.12f), new Color(0.01f, 0.01f, 0.03f), t);
                float dm = Vector2.Distance(new Vector2(x, y), moon);
                float glow = MathF.Max(0, 1f - dm / 140f);
                c = new Color(c.r + glow * glow * 0.18f, c.g + glow * glow * 0.17f, c.b + glow * glow * 0.2f);
                if (dm < MoonRadius + 1f) c = Color.Lerp(c, MoonFace(x - moon.X, y - moon.Y), Mathx.Clamp01(MoonRadius + 0.5f - dm));
                else if (rng.NextDouble() < 0.0025 && y < 150) c = new Color(0.7f, 0.7f, 0.8f);
                tex.SetPixel(x, y, c);
            }

        var black = new Color(0.008f, 0.006f, 0.012f);
        // The hill.
        for (int x = 0; x < Width; x++)
        {
            float top = 222f - 26f * MathF.Exp(-MathF.Pow((x - 250f) / 150f, 2)) + 3f * MathF.Sin(x * 0.08f);
            for (int y = (int)top; y < Height; y++) tex.SetPixel(x, y, black);
        }
        // The house: main block, gable roof, a leaning tower with a spire.
        FillRect(tex, 186, 134, 114, 92, black);
        FillTriangle(tex, new Vector2(178, 136), new Vector2(308, 136), new Vector2(243, 92), black);
        FillRect(tex, 298, 96, 30, 130, black);
        FillTriangle(tex, new Vector2(292, 98), new Vector2(334, 98), new Vector2(316, 46), black);
        FillRect(tex, 214, 98, 8, 22, black); // chimney
        foreach (var w in Windows) FillRect(tex, (int)w.X, (int)w.Y, (int)w.Width, (int)w.Height, new Color(0.9f, 0.62f, 0.25f));
        FillRect(tex, (int)Attic.X, (int)Attic.Y, (int)Attic.Width, (int)Attic.Height, new Color(0.35f, 0.05f, 0.04f));
        // Dead trees left and right.
        Tree(tex, 70, 238, 120, rng, black);
        Tree(tex, 118, 232, 80, rng, black);
        Tree(tex, 420, 236, 110, rng, black);
        tex.Apply();
        return tex;
    }

    private const float MoonRadius = 26f;

    /// <summary>Craters on the moon's face: centre offset from the moon's middle and radius, in pixels.</summary>
    private static readonly (float X, float Y, float R)[] Craters =
    {
        (-9f, -7f, 5f), (7f, 9f, 3.5f), (11f, -10f, 3f), (-4f, 14f, 2.5f), (-15f, 5f, 3f), (3f, -1f, 2.5f),
    };

    /// <summary>
    /// The moon's face at an offset from its middle: darker seas of soft noise, a few round craters with a lit
    /// rim, and the edge dimmed the way a ball of rock is.
    /// </summary>
    private static Color MoonFace(float dx, float dy)
    {
        float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy) / MoonRadius);
        float shade = 0.78f + 0.22f * MathF.Sqrt(1f - r * r);
        float seas = Noise.Fbm(dx / 20f + 3.1f, dy / 20f + 7.7f, 4242, 2);
        shade *= 1f - 0.22f * Paint.Smooth(0.45f, 0.62f, seas);
        foreach (var (cx, cy, cr) in Craters)
        {
            float d = MathF.Sqrt((dx - cx) * (dx - cx) + (dy - cy) * (dy - cy)) / cr;
            // A dark floor and a faintly lit rim, both soft-edged.
            shade *= 1f - 0.13f * (1f - Paint.Smooth(0.6f, 1.05f, d)) + 0.05f * Paint.Smooth(0.8f, 1.1f, d) * (1f - Paint.Smooth(1.1f, 1.5f, d));
        }
        return new Color(0.86f * shade, 0.84f * shade, 0.76f * shade);
    }

    private static void Tree(Texture2D tex, float x, float y, float height, Random rng, Color c)
    {
        Branch(tex, new Vector2(x, y), -MathF.PI / 2, height * 0.45f, 5f, 5, rng, c);
    }

    private static void Branch(Texture2D tex, Vector2 from, float angle, float length, float width, int depth, Random rng, Color c)
    {
        var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
        int steps = (int)(length * 2);
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(from, to, s / (float)steps);
            float r = MathF.Max(0.6f, width * (1f - 0.5f * s / steps));
            FillRect(tex, (int)(p.X - r), (int)(p.Y - r), (int)(2 * r) + 1, (int)(2 * r) + 1, c);
        }
        if (depth == 0) return;
        int n = 2 + rng.Next(2);
        for (int i = 0; i < n; i++)
        {
            float a = angle + (float)(rng.NextDouble() - 0.5) * 1.6f;
            Branch(tex, to, a, length * (0.55f + 0.2f * (float)rng.NextDouble()), width * 0.6f, depth - 1, rng, c);
        }
    }

    private static void FillRect(Texture2D tex, int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(tex.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(tex.Width, x0 + w); x++)
                tex.SetPixel(x, y, c);
    }

    private static void FillTriangle(Texture2D tex, Vector2 a, Vector2 b, Vector2 apex, Color c)
    {
        for (int y = (int)apex.Y; y <= (int)a.Y; y++)
        {
            float t = (y - apex.Y) / (a.Y - apex.Y);
            int xl = (int)Mathx.Lerp(apex.X, a.X, t), xr = (int)Mathx.Lerp(apex.X, b.X, t);
            FillRect(tex, xl, y, xr - xl + 1, 1, c);
        }
    }
}
