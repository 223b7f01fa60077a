using System.Numerics;
using Umbrel.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Umbrel.RaylibHost;

/// <summary>Draws and measures text with Raylib's built-in font, glyph by glyph, so that nothing is allocated per frame
/// and the GUI's layout uses the very metrics the picture shows.</summary>
internal sealed class TextPainter
{
    private readonly Rl.Font _font;
    private readonly float[] _advance;

    public TextPainter()
    {
        _font = GetFontDefault();
        _advance = RaylibNative.GlyphAdvances(_font);
        SetTextureFilter(_font.Texture, Rl.TextureFilter.Point);
    }

    private float Scale(float size) => size / _font.BaseSize;
    private static float Spacing(float size) => MathF.Max(1f, size / 10f);

    public float LineHeight(float size) => size * 1.15f;

    /// <summary>Width in pixels of one line of text at a font size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.Length == 0) return 0;
        float w = 0, scale = Scale(size);
        foreach (char ch in text) w += Advance(ch) * scale;
        return w + Spacing(size) * (text.Length - 1);
    }

    private float Advance(char ch) => ch < 256 ? _advance[ch] : _advance['?'];

    public void Draw(ReadOnlySpan<char> text, Vector2 at, float size, Color color)
    {
        var c = ToRl(color);
        float x = at.X, scale = Scale(size), spacing = Spacing(size);
        foreach (char ch in text)
        {
            int code = ch >= 32 && ch < 256 ? ch : '?';
            if (code != ' ') DrawTextCodepoint(_font, code, new Vector2(MathF.Round(x), MathF.Round(at.Y)), size, c);
            x += Advance((char)code) * scale + spacing;
        }
    }

    /// <summary>Draws text into a rectangle, wrapped at spaces when too wide, aligned left, centre or right,
    /// centred vertically when it fits on one line.</summary>
    public void DrawInRect(string text, Rect r, float size, Color color, TextAlign align, bool shadow)
    {
        float lh = LineHeight(size);
        int lines = CountLines(text, r.Width, size);
        float y = lines == 1 ? r.Y + (r.Height - size) * 0.5f : r.Y + 2f;
        int start = 0;
        while (start < text.Length)
        {
            int end = NextBreak(text, start, r.Width, size);
            var line = text.AsSpan(start, end - start).TrimEnd(" \n");
            float w = Measure(line, size);
            float x = align switch { TextAlign.Center => r.X + (r.Width - w) * 0.5f, TextAlign.Right => r.XMax - w - 4f, _ => r.X + 4f };
            if (shadow) Draw(line, new Vector2(x + 2, y + 2), size, new Color(0, 0, 0, color.a * 0.8f));
            Draw(line, new Vector2(x, y), size, color);
            y += lh;
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
    }

    private int CountLines(string text, float width, float size)
    {
        int n = 0, start = 0;
        while (start < text.Length)
        {
            start = NextBreak(text, start, width, size);
            while (start < text.Length && text[start] == ' ') start++;
            n++;
        }
        return Math.Max(1, n);
    }

    // End of the line that starts at 'start': at a newline, or at the last space that still fits.
    private int NextBreak(string text, int start, float width, float size)
    {
        int nl = text.IndexOf('\n', start);
        int hardEnd = nl < 0 ? text.Length : nl;
        if (Measure(text.AsSpan(start, hardEnd - start), size) <= width - 8f) return nl < 0 ? hardEnd : hardEnd + 1;
        int lastSpace = -1;
        for (int i = start; i < hardEnd; i++)
        {
            if (text[i] != ' ') continue;
            if (Measure(text.AsSpan(start, i - start), size) > width - 8f) break;
            lastSpace = i;
        }
        return lastSpace > start ? lastSpace : hardEnd;
    }

    public static Rl.Color ToRl(Color c) => new(Texture2D.ToByte(c.r), Texture2D.ToByte(c.g), Texture2D.ToByte(c.b), Texture2D.ToByte(c.a));
}
