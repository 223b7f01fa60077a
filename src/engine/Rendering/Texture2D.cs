using Umbrel.Engine.Maths;
namespace Umbrel.Engine.Rendering;

public enum FilterMode { Point, Bilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>An RGBA8 picture in memory; the host uploads it when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; set; } = WrapMode.Repeat;
    public bool Mipmaps { get; set; } = true;
    public int Version { get; private set; }

    /// <summary>Marks the pixels changed so the host uploads them again.</summary>
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The picture as a PNG file.</summary>
    public byte[] EncodeToPng() => PngEncoder.Encode(Width, Height, Pixels);

    /// <summary>The picture as a 24-bit RGB PNG file (alpha dropped).</summary>
    public byte[] EncodeToPngRgb() => PngEncoder.Encode(Width, Height, Pixels, withAlpha: false);
}
