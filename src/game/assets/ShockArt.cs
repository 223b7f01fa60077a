using System.Runtime.CompilerServices;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>
/// The stairway's shock image: a gaunt face filling the view, hollow black sockets with a point of
/// light deep in each, black running from them, a jaw hanging open far too wide. Painted pale on
/// black so the scene's shock colour tints it; film grain and torn lines over it.
/// </summary>
public static class ShockArt
{
    public const int Width = 1024, Height = 576;

    public static Texture2D Face(int seed)
    {
        var cv = new Canvas(Width, Height);
        var rng = new Rng(seed);
        // A few lines torn sideways, as if the picture did not hold.
        var tear = new float[Height];
        for (int i = 0; i < 9; i++)
        {
            int y0 = rng.Range(0, Height), h = rng.Range(2, 14);
            float shift = rng.Range(-0.05f, 0.05f);
            for (int y = y0; y < Math.Min(Height, y0 + h); y++) tear[y] = shift;
        }
        cv.Fill((x, y) => Pixel(x, y, seed, tear[y]));
        return cv.ToTexture("shock_face", tiling: false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Pixel(int x, int y, int seed, float tear)
    {
        // Square units with the picture's height as 1, origin in the middle.
        float u = (x - Width * 0.5f) / Height + tear, v = (y - Height * 0.5f) / Height;
        float grain = (Noise.Hash01(x, y, seed) - 0.5f) * 0.12f;
        float back = 0.03f + Noise.Fbm(u * 3, v * 3, seed + 1, 3) * 0.05f;

        // The head: a long skull, lumpy at its rim.
        float hx = u / 0.3f, hy = (v - 0.03f) / 0.47f;
        float head = MathF.Sqrt(hx * hx + hy * hy) + (Noise.Fbm(u * 6, v * 6, seed + 2, 3) - 0.5f) * 0.12f;
        if (head > 1.05f) return Tone(back + grain * 0.5f, 0f);

        float skin = 0.8f * (1f - MathF.Pow(MathF.Min(head, 1f), 3f) * 0.75f);
        skin *= 0.7f + 0.45f * Noise.Fbm(u * 9, v * 9, seed + 3, 5);
        // Lit hard from below: the brow and the top of the head fall away into shadow.
        skin *= 0.7f + 0.45f * Math.Clamp(v + 0.45f, 0f, 1f);
        // Sunken cheeks and temples.
        skin *= 1f - 0.35f * Blob(MathF.Abs(u) - 0.2f, v - 0.12f, 0.06f, 0.12f);
        skin *= 1f - 0.3f * Blob(MathF.Abs(u) - 0.24f, v + 0.2f, 0.05f, 0.1f);
        float vein = Noise.Ridged(u * 7, v * 7, seed + 4, 3);
        skin *= 1f - Smooth(0.9f, 0.98f, vein) * 0.45f;
        float blood = 0f;

        // Sockets, tilted down towards the nose, with a bruise around each.
        float side = MathF.Sign(u);
        float ex = MathF.Abs(u) - 0.105f, ey = v + 0.07f;
        float tilt = 0.3f;
        float rx = ex * MathF.Cos(tilt) + ey * MathF.Sin(tilt), ry = -ex * MathF.Sin(tilt) + ey * MathF.Cos(tilt);
        float socket = MathF.Sqrt(rx * rx / (0.075f * 0.075f) + ry * ry / (0.095f * 0.095f))
            + (Noise.Fbm(u * 16, v * 16, seed + 10, 3) - 0.5f) * 0.45f;
        skin *= 1f - 0.55f * Smooth(1.9f, 1.05f, socket);
        skin *= 1f - 0.97f * Smooth(1.15f, 0.7f, socket);
        // A point of light far back in each socket, looking straight out.
        float px = ex + 0.012f, py = ey - 0.012f;
        float glint = MathF.Exp(-(px * px + py * py) / (2f * 0.0045f * 0.0045f));
        skin = MathF.Max(skin, glint * 0.95f);

        // Black running down from the sockets.
        float runX = ex + 0.01f + (Noise.Value(v * 20f, side * 3f, seed + 5) - 0.5f) * 0.02f;
        float runLen = 0.3f + Noise.Value(side * 5f, 1f, seed + 6) * 0.15f;
        if (ey > 0.05f && ey < runLen && MathF.Abs(runX) < 0.012f * (1f - ey / runLen) + 0.003f)
            skin *= 0.1f + 0.5f * ey / runLen;

        // Nostrils: two dark slits.
        if (Blob(MathF.Abs(u) - 0.022f, v - 0.085f, 0.012f, 0.022f) > 0.5f) skin *= 0.2f;

        // The mouth hangs open, stretched downwards.
        float mx = u / (0.085f + v * 0.05f), my = (v - 0.28f) / 0.16f;
        float mouth = MathF.Sqrt(mx * mx + my * my) + (Noise.Fbm(u * 14, v * 14, seed + 7, 2) - 0.5f) * 0.25f;
        if (mouth < 1.25f) { skin *= 0.55f + 0.45f * Smooth(1f, 1.25f, mouth); blood = Smooth(1.25f, 1f, mouth) * 0.25f; }
        if (mouth < 1f)
        {
            // Uneven teeth, some missing, each tapering to a point.
            float tu = (u + 0.2f) * 55f;
            int tooth = (int)MathF.Floor(tu);
            float across = tu - tooth;
            bool there = Noise.Hash01(tooth, v < 0.28f ? 1 : 2, seed + 11) > 0.22f;
            float length = (0.25f + 0.75f * Noise.Hash01(tooth, 7, seed + 12)) * (1f - MathF.Abs(across - 0.5f) * 1.8f);
            bool upper = there && my < 0 && (1f - mouth) < length * 0.45f;
            bool lower = there && my > 0 && (1f - mouth) < length * 0.3f;
            skin = upper || lower ? 0.5f + Noise.Hash01(tooth, 3, seed + 13) * 0.15f + grain : 0.015f + 0.05f * Smooth(0.6f, 1f, mouth);
            blood = upper || lower ? 0.15f : 0.45f;
        }

        // Lank hair over the top and the sides.
        float strands = Noise.Fbm(u * 60f, v * 2.5f, seed + 8, 3);
        float hairline = -0.28f + (Noise.Value(u * 8f, 0.5f, seed + 9) - 0.5f) * 0.1f;
        float hair = Smooth(hairline + 0.05f, hairline - 0.05f, v) + Smooth(0.75f, 0.95f, head) * Smooth(0.25f, -0.1f, v);
        skin = Mix1(skin, 0.03f + strands * 0.08f, Math.Clamp(hair, 0f, 1f) * Smooth(0.35f, 0.6f, strands + hair * 0.3f));

        float edge = Smooth(1.05f, 0.98f, head);
        return Tone(Mix1(back, skin, edge) + grain, blood * edge);
    }

    private static float Blob(float dx, float dy, float rx, float ry)
    {
        float d = MathF.Sqrt(dx * dx / (rx * rx) + dy * dy / (ry * ry));
        return Smooth(1f, 0.4f, d);
    }

    private static float Mix1(float a, float b, float t) => a + (b - a) * t;

    // Pale grey with a little warmth; blood pulls towards a deep red.
    private static Color Tone(float l, float blood)
    {
        l = Math.Clamp(l, 0f, 1f);
        var c = new Color(l * 1.02f, l * 0.98f, l * 0.93f, 1f);
        return Mix(c, new Color(l * 0.9f + 0.12f, l * 0.1f, l * 0.08f, 1f), blood);
    }
}
