using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>
/// The pictures the scares throw at the player: the stalker's blank face close up, a hollow-eyed ghast,
/// and the figure standing right in front of you among the trees, each torn by a bad signal. Also the
/// ghast alone on a clear ground, for a picture that appears in the world.
/// </summary>
public static class ScareArt
{
    /// <summary>Size of the full-view pictures (16:9).</summary>
    public const int Width = 640, Height = 360;
    public const int FlashCount = 3;

    /// <summary>One of the full-view pictures: 0 the stalker's face, 1 the ghast, 2 the figure among the trees.</summary>
    public static Texture2D Flash(int index, int seed) => index switch
    {
        0 => StalkerFace(seed),
        1 => GhastView(seed),
        2 => FigureInTrees(seed),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>The stalker's head filling the view: smooth, bone white, with nothing where a face should be.</summary>
    public static Texture2D StalkerFace(int seed, int width = Width, int height = Height)
    {
        var cv = new Canvas(width, height);
        float h = height;
        var key = Vector3.Normalize(new Vector3(-0.35f, 0.3f, 0.88f));
        cv.Fill((x, y) =>
        {
            float u = (x - width * 0.5f) / h, v = y / h;
            float au = MathF.Abs(u);
            var c = Backdrop(u, v, seed);
            // A thin neck into a black suit with a white shirt and a black tie.
            if (au < 0.08f && v > 0.7f) c = Scale(Rgb(0.62f, 0.62f, 0.6f), 0.35f + 0.25f * (1f - au / 0.08f));
            float suitTop = 0.86f + 0.1f * Smooth(0.08f, 0.7f, au);
            if (v > suitTop)
            {
                c = Scale(Rgb(0.03f, 0.03f, 0.035f), 0.7f + 0.6f * Noise.Fbm(u * 30f, v * 30f, seed + 7, 2));
                float shirt = (v - 0.86f) * 0.55f;
                if (au < shirt) c = Scale(Rgb(0.78f, 0.78f, 0.76f), 0.75f - (v - 0.86f));
                if (au < 0.016f + (v - 0.9f) * 0.09f && v > 0.9f) c = Rgb(0.01f, 0.01f, 0.012f);
                if (MathF.Abs(au - shirt) < 0.006f) c = Rgb(0.1f, 0.1f, 0.11f);
            }
            // The head, lit from below and to the left as a flashlight would.
            float d = Egg(u, v, 0f, 0.42f, 0.26f, 0.36f, out var n);
            if (d < 1.02f)
            {
                float light = Math.Clamp(0.2f + 0.8f * Vector3.Dot(n, key), 0f, 1f);
                float mottle = Noise.Fbm(u * 9f, v * 9f, seed + 3, 4);
                var head = Scale(Mix(Rgb(0.82f, 0.82f, 0.8f), Rgb(0.95f, 0.94f, 0.92f), mottle), light);
                // Where eyes and a mouth should be, only the faintest hollows under the skin.
                float hollow = 0f;
                foreach (float side in new[] { -1f, 1f }) hollow = MathF.Max(hollow, 1f - Smooth(0.2f, 1f, Ellipse(u, v, side * 0.095f, 0.38f, 0.07f, 0.045f)));
                hollow = MathF.Max(hollow, 0.7f * (1f - Smooth(0.2f, 1f, Ellipse(u, v, 0f, 0.6f, 0.075f, 0.014f))));
                head = Scale(head, 1f - hollow * 0.2f);
                c = Mix(head, c, Smooth(0.97f, 1.02f, d));
            }
            return c;
        });
        Tear(cv, seed, red: 0.06f);
        return cv.ToTexture("scare_stalker_face", tiling: false);
    }

    /// <summary>The ghast's face filling the view over darkness.</summary>
    public static Texture2D GhastView(int seed, int width = Width, int height = Height)
    {
        var cv = new Canvas(width, height);
        float h = height;
        cv.Fill((x, y) =>
        {
            float u = (x - width * 0.5f) / h, v = y / h;
            var back = Backdrop(u, v, seed + 5);
            var (face, cover) = Ghast(u * 1.15f, v * 1.15f - 0.08f, seed);
            return Mix(back, face, cover);
        });
        Tear(cv, seed + 1, red: 0.1f);
        return cv.ToTexture("scare_ghast", tiling: false);
    }

    /// <summary>
    /// The ghast alone, its head and hair on a clear ground that fades out at the edges, for a picture that
    /// appears in the world (<paramref name="width"/> × <paramref name="height"/>, about 4:5).
    /// </summary>
    public static Texture2D GhastCutout(int seed, int width = 256, int height = 320)
    {
        var cv = new Canvas(width, height);
        float h = height;
        cv.Fill((x, y) =>
        {
            float u = (x - width * 0.5f) / h, v = y / h;
            var (face, cover) = Ghast(u * 1.05f, v * 1.05f - 0.02f, seed);
            float edge = MathF.Min(MathF.Min(x, width - 1 - x) / (float)width, MathF.Min(y, height - 1 - y) / (float)height);
            float a = cover * Smooth(0f, 0.08f, edge);
            // Black around the face so the dark sockets and hair read against a lit wall too.
            var dark = Rgb(0.01f, 0.01f, 0.012f);
            float shadow = Smooth(0.1f, 0.45f, 1f - Ellipse(u, v, 0f, 0.52f, 0.36f, 0.5f)) * Smooth(0f, 0.1f, edge);
            var c = Mix(dark, face, cover);
            return new Color(c.r, c.g, c.b, MathF.Max(a, shadow * 0.85f));
        });
        Grain(cv, seed);
        return cv.ToTexture("scare_ghast_cutout", tiling: false);
    }

    /// <summary>The figure a few steps away among black trunks, its white head bowed, the air red.</summary>
    public static Texture2D FigureInTrees(int seed, int width = Width, int height = Height)
    {
        var cv = new Canvas(width, height);
        float h = height;
        float cx = 0.06f;
        cv.Fill((x, y) =>
        {
            float u = (x - width * 0.5f) / h, v = y / h;
            float glow = MathF.Exp(-((u - cx) * (u - cx) * 3f + (v - 0.35f) * (v - 0.35f) * 5f));
            var c = Mix(Rgb(0.02f, 0.004f, 0.004f), Rgb(0.45f, 0.07f, 0.05f), glow * (0.7f + 0.5f * Noise.Fbm(u * 4f, v * 6f, seed + 9, 4)));
            // Trunks: near ones wide and black, far ones thin and lost in the red.
            for (int layer = 0; layer < 2; layer++)
            {
                float scale = layer == 0 ? 7f : 2.5f;
                float n = Noise.Value(u * scale + layer * 13f, 0.5f, seed + 20 + layer);
                if (n > (layer == 0 ? 0.72f : 0.66f)) c = Mix(c, Rgb(0.005f, 0.002f, 0.002f), layer == 0 ? 0.6f : 0.97f);
            }
            // Thin neck, sloping shoulders, a narrow body on long legs, and arms hanging far too long.
            float du = u - cx, adu = MathF.Abs(du);
            bool body = v > 0.33f && v < 0.4f && adu < 0.022f;
            if (v >= 0.38f && v < 0.74f) body |= adu < 0.03f + 0.075f * Smooth(0.38f, 0.47f, v) - 0.02f * Smooth(0.5f, 0.74f, v);
            if (v >= 0.72f) body |= MathF.Abs(adu - 0.045f - (v - 0.72f) * 0.04f) < 0.026f;
            float armX = 0.128f + (v - 0.45f) * 0.06f;
            if (v > 0.43f) body |= MathF.Abs(adu - armX) < 0.017f - 0.004f * Smooth(0.45f, 1f, v);
            if (body) c = Rgb(0.006f, 0.004f, 0.005f);
            float d = Egg(u, v, cx + 0.005f, 0.25f, 0.062f, 0.09f, out var nrm);
            if (d < 1.02f)
            {
                float light = Math.Clamp(0.35f + 0.65f * Vector3.Dot(nrm, Vector3.Normalize(new Vector3(0.2f, 0.5f, 0.85f))), 0f, 1f);
                c = Mix(Scale(Rgb(0.88f, 0.82f, 0.78f), light), c, Smooth(0.95f, 1.02f, d));
            }
            return c;
        });
        Tear(cv, seed + 2, red: 0.4f);
        return cv.ToTexture("scare_figure", tiling: false);
    }

    /// <summary>
    /// The ghast at (u, v) in units of the picture's height, head centred at u = 0: its colour and how
    /// much of the pixel it covers. Grey skin, sockets as black as holes with a pinprick of light deep in
    /// each, black runs down the cheeks, and a mouth stretched open much too far.
    /// </summary>
    private static (Color Colour, float Cover) Ghast(float u, float v, int seed)
    {
        float d = Egg(u, v, 0f, 0.5f, 0.25f, 0.38f, out var n);
        // Lank black hair: a fringe of wet strands over the brow, and more hanging past the cheeks.
        float strand = Noise.Value(u * 140f + Noise.Value(v * 4f, u * 3f, seed + 12) * 3f, v * 1.2f, seed + 11);
        float hairShape = Egg(u, v + 0.03f, 0f, 0.5f, 0.31f, 0.42f, out _);
        float fringeEnd = 0.26f + 0.1f * Noise.Value(u * 25f, 0.5f, seed + 13);
        float hairZone = (1f - Smooth(0.95f, 1.05f, hairShape)) * (d > 0.97f ? 1f - Smooth(0.55f, 0.85f, v) : 1f - Smooth(fringeEnd - 0.04f, fringeEnd, v));
        float hair = hairZone * Smooth(0.3f, 0.55f, strand);
        if (d > 1.04f) return (Rgb(0.012f, 0.012f, 0.014f), Math.Clamp(hair * 1.2f, 0f, 1f));

        float light = Math.Clamp(0.3f + 0.7f * Vector3.Dot(n, Vector3.Normalize(new Vector3(0.1f, 0.55f, 0.83f))), 0f, 1f);
        float mottle = Noise.Fbm(u * 12f, v * 12f, seed + 2, 4);
        var c = Scale(Mix(Rgb(0.5f, 0.54f, 0.5f), Rgb(0.72f, 0.74f, 0.68f), mottle), light);
        // Sunken cheeks and temples.
        foreach (float s in new[] { -1f, 1f })
        {
            c = Scale(c, 1f - 0.4f * (1f - Smooth(0.2f, 1f, Ellipse(u, v, s * 0.15f, 0.62f, 0.075f, 0.11f))));
            c = Scale(c, 1f - 0.25f * (1f - Smooth(0.3f, 1f, Ellipse(u, v, s * 0.2f, 0.36f, 0.06f, 0.09f))));
        }
        // Cracked skin.
        float crack = Noise.Ridged(u * 7f, v * 7f, seed + 4, 3);
        c = Scale(c, 1f - Smooth(0.86f, 0.97f, crack) * 0.45f);
        // The sockets, a little uneven, each with a tiny light deep in it.
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = side * 0.1f, ey = 0.43f + side * 0.008f;
            float sd = Ellipse(u, v, ex, ey, 0.078f, 0.09f);
            c = Mix(c, Rgb(0.008f, 0.006f, 0.006f), 1f - Smooth(0.55f, 1.25f, sd));
            // Black runs under the eye, wavering as they go down.
            float run = MathF.Abs(u - ex - MathF.Sin(v * 40f + side) * 0.006f);
            if (v > ey && v < 0.8f) c = Mix(c, Rgb(0.02f, 0.01f, 0.01f), (1f - Smooth(0.006f, 0.014f, run)) * (1f - Smooth(0.55f, 0.8f, v)));
            float pupil = Ellipse(u, v, ex + side * -0.018f, ey - 0.006f, 0.01f, 0.01f);
            c = Mix(c, Rgb(0.95f, 0.93f, 0.85f), 1f - Smooth(0.5f, 1f, pupil));
        }
        // Nostrils as two slits.
        for (int side = -1; side <= 1; side += 2)
            c = Mix(c, Rgb(0.03f, 0.02f, 0.02f), 1f - Smooth(0.4f, 1f, Ellipse(u, v, side * 0.02f, 0.56f, 0.008f, 0.02f)));
        // The mouth: a long black gape with a raw red rim and a few broken teeth along its top.
        float md = Ellipse(u, v, 0f, 0.72f, 0.075f, 0.13f);
        c = Mix(c, Rgb(0.3f, 0.05f, 0.04f), (1f - Smooth(1f, 1.25f, md)) * 0.8f);
        c = Mix(c, Rgb(0.004f, 0.002f, 0.002f), 1f - Smooth(0.82f, 1f, md));
        // Broken teeth along the top of the gape, each its own length, gaps between them.
        float tooth = u * 55f;
        float toothLen = 0.012f + 0.03f * Noise.Hash01((int)MathF.Floor(tooth), 3, seed + 6);
        float top = 0.72f - 0.13f * MathF.Sqrt(MathF.Max(0f, 1f - (u / 0.075f) * (u / 0.075f)));
        if (md < 1f && v < top + toothLen && tooth - MathF.Floor(tooth) > 0.22f) c = Mix(c, Rgb(0.6f, 0.57f, 0.45f), 0.85f);
        c = Mix(c, Rgb(0.012f, 0.012f, 0.014f), hair);
        return (c, 1f - Smooth(0.98f, 1.04f, d));
    }

    /// <summary>Near darkness with the ghost of trunks and fog in it.</summary>
    private static Color Backdrop(float u, float v, int seed)
    {
        float fog = Noise.Fbm(u * 3f, v * 3f, seed + 1, 4);
        var c = Mix(Rgb(0.008f, 0.009f, 0.012f), Rgb(0.06f, 0.065f, 0.07f), fog * (1f - v * 0.5f));
        if (Noise.Value(u * 6f, 0.2f, seed + 2) > 0.7f) c = Scale(c, 0.35f);
        return c;
    }

    /// <summary>
    /// Distance measure of an egg-shaped head (below 1 inside, 1 on the rim), narrower at the chin, and the
    /// outward normal of a rounded head at that point (z towards the viewer).
    /// </summary>
    private static float Egg(float u, float v, float cx, float cy, float rx, float ry, out Vector3 normal)
    {
        float dy = v - cy;
        float w = rx * (dy > 0 ? 1f - 0.28f * MathF.Min(1f, dy / ry) : 1f);
        float nx = (u - cx) / w, ny = dy / ry;
        float d2 = nx * nx + ny * ny;
        normal = new Vector3(nx, -ny, MathF.Sqrt(MathF.Max(0f, 1f - d2)));
        return MathF.Sqrt(d2);
    }

    private static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        float a = (u - cx) / rx, b = (v - cy) / ry;
        return MathF.Sqrt(a * a + b * b);
    }

    /// <summary>A bad signal: lines torn sideways, dark scanlines, a red cast, then grain and vignette.</summary>
    private static void Tear(Canvas cv, int seed, float red)
    {
        var rng = new Rng(seed + 31);
        var row = new float[cv.Width * 4];
        int bands = rng.Range(4, 8);
        for (int b = 0; b < bands; b++)
        {
            int y0 = rng.Range(0, cv.Height - 4), rows = rng.Range(2, 14), shift = rng.Range(-40, 40);
            for (int y = y0; y < Math.Min(cv.Height, y0 + rows); y++)
            {
                Array.Copy(cv.Data, y * cv.Width * 4, row, 0, row.Length);
                for (int x = 0; x < cv.Width; x++)
                {
                    int sx = ((x - shift) % cv.Width + cv.Width) % cv.Width;
                    for (int k = 0; k < 4; k++) cv.Data[(y * cv.Width + x) * 4 + k] = row[sx * 4 + k] * (k < 3 ? 1.25f : 1f);
                }
            }
        }
        for (int y = 0; y < cv.Height; y++)
            for (int x = 0; x < cv.Width; x++)
            {
                int i = (y * cv.Width + x) * 4;
                float line = y % 2 == 0 ? 1f : 0.78f;
                cv.Data[i] = cv.Data[i] * line * (1f + red);
                cv.Data[i + 1] *= line * (1f - red * 0.4f);
                cv.Data[i + 2] *= line * (1f - red * 0.4f);
            }
        Grain(cv, seed);
    }

    private static void Grain(Canvas cv, int seed) => MenuArt.Finish(cv, seed);
}
