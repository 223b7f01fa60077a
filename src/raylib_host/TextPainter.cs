using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Rendering.Text;
using Umbrel.Engine.Ui;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>Draws and measures text in the game's own anti-aliased face, built into atlases at start-up (one Raylib
/// font per size of the ladder), glyph by glyph so that nothing is allocated per frame and the GUI's layout uses the
/// very metrics the picture shows.</summary>
internal sealed class TextPainter : IDisposable
{
    private readonly FontAtlasSet _face;
    private readonly Rl.Font[] _fonts;

    public TextPainter()
    {
        _face = FontAtlasSet.Sans();
        _fonts = new Rl.Font[_face.Atlases.Length];
        for (int i = 0; i < _fonts.Length; i++)
        {
            _fonts[i] = RaylibNative.LoadAtlasFont(_face.Atlases[i], _face);
            SetTextureFilter(_fonts[i].Texture, Rl.TextureFilter.Bilinear);
        }
    }

    /// <summary>Milliseconds the face's atlases took to build.</summary>
    public double BuildMilliseconds => _face.BuildMilliseconds;
    public FontAtlasSet Face => _face;

    public static float LineHeight(float size) => size * 1.15f;

    /// <summary>Width in pixels of one line of text at a font size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size) => _face.Measure(text, size);

    /// <summary>Draws one line with its top-left at <paramref name="at"/>; each glyph starts on a whole pixel, so text
    /// at an atlas's own size maps texel to pixel.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 at, float size, Color color)
    {
        var c = ToRl(color);
        var font = _fonts[_face.Pick(size)];
        float x = at.X, y = MathF.Round(at.Y);
        foreach (char ch in text)
        {
            if (ch > ' ') DrawTextCodepoint(font, ch, new Vector2(MathF.Round(x), y), size, c);
            x += _face.Advance(ch) * size;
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
            if (shadow) Draw(line, new Vector2(x + ShadowOffset(size), y + ShadowOffset(size)), size, new Color(0, 0, 0, color.a * 0.8f));
            Draw(line, new Vector2(x, y), size, color);
            y += lh;
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
    }

    /// <summary>How far a drop shadow sits below and right of its text.</summary>
    public static float ShadowOffset(float size) => MathF.Max(1f, MathF.Round(size / 12f));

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

    public void Dispose()
    {
        foreach (var f in _fonts) UnloadFont(f);
    }
}
