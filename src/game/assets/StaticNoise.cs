using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>Grey television static with scanlines and a few torn bright lines; tiles in both directions.</summary>
public static class StaticNoise
{
    public static Texture2D Build(int seed, int size = 256)
    {
        var tex = new Texture2D(size, size, "static_noise") { Wrap = WrapMode.Repeat, Filter = FilterMode.Point, Mipmaps = false };
        var px = tex.Pixels;
        var rowGain = new float[size];
        var rng = new Rng(seed);
        for (int y = 0; y < size; y++)
        {
            // Every other line darker; now and then a bright band where the signal tears.
            rowGain[y] = (y % 2 == 0 ? 1f : 0.62f) * (rng.Chance(0.04f) ? 1.5f : 1f) * (0.9f + rng.Value() * 0.2f);
        }
        for (int y = 0; y < size; y++)
        {
            float prev = Noise.Hash01(size - 1, y, seed);
            for (int x = 0; x < size; x++)
            {
                // Slight smear along the line, as on a real tube.
                float n = Noise.Hash01(x, y, seed) * 0.7f + prev * 0.3f;
                prev = n;
                float v = Math.Clamp((0.1f + n * 0.85f) * rowGain[y], 0f, 1f);
                byte b = Texture2D.ToByte(v);
                int i = (y * size + x) * 4;
                px[i] = b; px[i + 1] = b; px[i + 2] = b; px[i + 3] = 255;
            }
        }
        tex.Apply();
        return tex;
    }
}
