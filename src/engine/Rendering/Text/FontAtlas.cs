using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Umbrel.Engine.Rendering.Text;

/// <summary>Where one glyph sits in an atlas, and how it sits on the line: offsets from the pen at the line's
/// top-left, in pixels of the atlas's size.</summary>
public readonly record struct AtlasGlyph(char Character, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// A stroke face rendered at one pixel size into a single coverage map (one alpha byte per pixel): each pixel's
/// coverage comes from its signed distance to the pen strokes, so edges are anti-aliased and corners stay crisp.
/// </summary>
public sealed class FontAtlas
{
    /// <summary>Characters drawn when a text asks for one the face lacks.</summary>
    public const char Fallback = '?';

    private readonly int[] _index = new int[256];

    private FontAtlas(int pixelSize, int width, int height, byte[] alpha, AtlasGlyph[] glyphs)
    {
        PixelSize = pixelSize;
        Width = width;
        Height = height;
        Alpha = alpha;
        Glyphs = glyphs;
        Array.Fill(_index, -1);
        for (int i = 0; i < glyphs.Length; i++) if (glyphs[i].Character < 256) _index[glyphs[i].Character] = i;
    }

    public int PixelSize { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Coverage, rows from the top, 0 (empty) to 255 (inside a stroke).</summary>
    public byte[] Alpha { get; }
    public AtlasGlyph[] Glyphs { get; }

    /// <summary>Index into <see cref="Glyphs"/> of the glyph drawn for a character (the fallback when missing).</summary>
    public int IndexOf(char c)
    {
        int i = c < 256 ? _index[c] : -1;
        return i >= 0 ? i : _index[Fallback];
    }

    /// <summary>Renders a face at a pixel size (pixels per em).</summary>
    public static FontAtlas Build(IReadOnlyDictionary<char, StrokeGlyph> face, int pixelSize, float ascent, float pen)
    {
        float s = pixelSize / 100f;
        // Small sizes get a touch more weight so thin strokes keep their contrast.
        float boost = 0.24f * Math.Clamp((26f - pixelSize) / 14f, 0f, 1f);
        int ascentPx = (int)MathF.Round(ascent * s);
        var glyphs = face.Values.OrderBy(g => g.Character).ToArray();
        var bitmaps = new byte[glyphs.Length][];
        var placed = new AtlasGlyph[glyphs.Length];
        var raster = new GlyphRaster();
        for (int i = 0; i < glyphs.Length; i++)
        {
            bitmaps[i] = raster.Render(glyphs[i], s, pen * s + boost, out int left, out int top, out int w, out int h);
            placed[i] = new AtlasGlyph(glyphs[i].Character, 0, 0, w, h, left, ascentPx + top);
        }

        // Shelf packing, tallest first, one empty pixel between neighbours (glyph maps carry their own clear border too).
        const int gap = 1;
        long area = placed.Sum(g => (long)(g.Width + gap) * (g.Height + gap));
        int width = 64;
        while ((long)width * width < area * 1.2 && width < 4096) width *= 2;
        var order = Enumerable.Range(0, placed.Length).OrderByDescending(i => placed[i].Height).ToArray();
        int x = gap, y = gap, shelf = 0;
        foreach (int i in order)
        {
            var g = placed[i];
            if (x + g.Width + gap > width) { x = gap; y += shelf + gap; shelf = 0; }
            placed[i] = g with { X = x, Y = y };
            x += g.Width + gap;
            shelf = Math.Max(shelf, g.Height);
        }
        int height = y + shelf + gap;
        var alpha = new byte[width * height];
        for (int i = 0; i < placed.Length; i++)
        {
            var g = placed[i];
            for (int row = 0; row < g.Height; row++)
                bitmaps[i].AsSpan(row * g.Width, g.Width).CopyTo(alpha.AsSpan((g.Y + row) * width + g.X, g.Width));
        }
        return new FontAtlas(pixelSize, width, height, alpha, placed);
    }
}

/// <summary>The face's atlases at a ladder of sizes; text of any size draws from the nearest one at or above it.</summary>
public sealed class FontAtlasSet
{
    /// <summary>Sizes about 15 % apart: drawing from the next size up shrinks by at most that much, which stays sharp.</summary>
    public static readonly int[] DefaultSizes = { 12, 14, 16, 18, 20, 22, 24, 26, 28, 32, 36, 40, 46, 52, 60, 68, 78, 90, 104, 120, 138 };

    private readonly float[] _advance = new float[256];

    public FontAtlasSet(IReadOnlyDictionary<char, StrokeGlyph> face, float ascent, float pen, int[] sizes)
    {
        var clock = Stopwatch.StartNew();
        Atlases = new FontAtlas[sizes.Length];
        // Largest first, so the long jobs do not end up last on one thread.
        var order = sizes.OrderByDescending(x => x).ToArray();
        Parallel.For(0, order.Length, i => Atlases[i] = FontAtlas.Build(face, order[i], ascent, pen));
        Array.Sort(Atlases, (a, b) => a.PixelSize.CompareTo(b.PixelSize));
        var fallback = face[FontAtlas.Fallback].Advance;
        for (int c = 0; c < 256; c++) _advance[c] = face.TryGetValue((char)c, out var g) ? g.Advance : fallback;
        _advance['\t'] = face[' '].Advance * 2;
        BuildMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>The game's interface face at the default sizes.</summary>
    public static FontAtlasSet Sans() => new(UmbrelSans.Glyphs, UmbrelSans.Ascent, UmbrelSans.Pen, DefaultSizes);

    public FontAtlas[] Atlases { get; }
    public double BuildMilliseconds { get; }

    /// <summary>Advance of a character in em (multiply by the font size for pixels).</summary>
    public float Advance(char c) => (c < 256 ? _advance[c] : _advance[FontAtlas.Fallback]) / 100f;

    /// <summary>Width of one line of text at a font size in pixels: the sum of its advances (the face has no kerning).</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (char c in text) w += Advance(c);
        return w * size;
    }

    /// <summary>Index of the atlas to draw text of a size from: the smallest at or above it, else the largest.</summary>
    public int Pick(float size)
    {
        for (int i = 0; i < Atlases.Length; i++) if (Atlases[i].PixelSize >= size - 0.01f) return i;
        return Atlases.Length - 1;
    }
}

/// <summary>Turns a glyph's strokes into a coverage map at one scale, reusing its distance buffer between glyphs.</summary>
internal sealed class GlyphRaster
{
    private float[] _dist = new float[1024];

    // Built once at start-up: compiled optimised straight away rather than warming up through the slow tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] Render(StrokeGlyph glyph, float scale, float halfPen, out int left, out int top, out int width, out int height)
    {
        // Glyph space in pixels: pen at x 0, baseline at y 0, y down.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var s in glyph.Strokes)
        {
            float hw = HalfWidth(s, scale, halfPen) * 1.5f;
            foreach (var p in s.Points)
            {
                minX = MathF.Min(minX, p.X * scale - hw); maxX = MathF.Max(maxX, p.X * scale + hw);
                minY = MathF.Min(minY, -p.Y * scale - hw); maxY = MathF.Max(maxY, -p.Y * scale + hw);
            }
        }
        if (minX > maxX) { left = top = 0; width = height = 1; return new byte[1]; }
        left = (int)MathF.Floor(minX) - 1;
        top = (int)MathF.Floor(minY) - 1;
        width = (int)MathF.Ceiling(maxX) + 1 - left;
        height = (int)MathF.Ceiling(maxY) + 1 - top;
        int n = width * height;
        if (_dist.Length < n) _dist = new float[n];
        var dist = _dist.AsSpan(0, n);
        dist.Fill(float.MaxValue);

        foreach (var s in glyph.Strokes)
        {
            float hw = HalfWidth(s, scale, halfPen);
            float clipTop = -s.ClipHigh * scale, clipBottom = -s.ClipLow * scale;
            var pts = Simplified(s, scale);
            int count = pts.Count;
            if (count == 1)
            {
                Segment(dist, left, top, width, height, pts[0], pts[0], hw, StrokeCap.Round, StrokeCap.Round, clipTop, clipBottom);
                continue;
            }
            int segments = s.IsClosed ? count : count - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % count];
                var capA = !s.IsClosed && i == 0 ? StrokeCap.Butt : Joint(pts[(i - 1 + count) % count], a, b);
                var capB = !s.IsClosed && i == segments - 1 ? StrokeCap.Butt : Joint(a, b, pts[(i + 2) % count]);
                Segment(dist, left, top, width, height, a, b, hw, capA, capB, clipTop, clipBottom);
            }
        }

        var bitmap = new byte[n];
        for (int i = 0; i < n; i++)
        {
            float c = 0.5f - dist[i];
            bitmap[i] = c <= 0 ? (byte)0 : c >= 1 ? (byte)255 : (byte)(c * 255f + 0.5f);
        }
        return bitmap;
    }

    private static float HalfWidth(StrokePath s, float scale, float halfPen) => s.HalfWidth is { } r ? r * scale + (halfPen - UmbrelSans.Pen * scale) : halfPen;

    private static Vector2 Px(Vector2 p, float scale) => new(p.X * scale, -p.Y * scale);

    private readonly List<Vector2> _points = new();

    // The stroke in glyph pixels, without the points of a curve that lie within a small fraction of a pixel
    // of the chord that skips them: small sizes then draw far fewer segments.
    private List<Vector2> Simplified(StrokePath s, float scale)
    {
        const float tolerance = 0.05f;
        var src = s.Points;
        _points.Clear();
        _points.Add(Px(src[0], scale));
        int last = 0;
        for (int i = 1; i < src.Count; i++)
        {
            bool end = i == src.Count - 1;
            if (!end)
            {
                var a = Px(src[last], scale);
                var b = Px(src[i + 1], scale);
                bool fits = true;
                for (int k = last + 1; k <= i && fits; k++) fits = DistanceToLine(Px(src[k], scale), a, b) <= tolerance;
                if (fits) continue;
            }
            _points.Add(Px(src[i], scale));
            last = i;
        }
        return _points;
    }

    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-5f) return Vector2.Distance(p, a);
        return MathF.Abs((p.X - a.X) * ab.Y - (p.Y - a.Y) * ab.X) / len;
    }

    // Near-right-angle corners are squared off sharp; gentler bends (curves) and sharp points are rounded.
    private static StrokeCap Joint(Vector2 prev, Vector2 at, Vector2 next)
    {
        var d0 = Vector2.Normalize(at - prev); var d1 = Vector2.Normalize(next - at);
        return MathF.Abs(Vector2.Dot(d0, d1)) < 0.5f ? StrokeCap.Square : StrokeCap.Round;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Segment(Span<float> dist, int left, int top, int width, int height, Vector2 a, Vector2 b, float hw,
        StrokeCap capA, StrokeCap capB, float clipTop, float clipBottom)
    {
        var ab = b - a;
        float len = ab.Length();
        var dir = len > 1e-5f ? ab / len : new Vector2(1, 0);
        float extA = capA == StrokeCap.Square ? hw : 0, extB = capB == StrokeCap.Square ? hw : 0;
        // Pixels further out than half a pixel from the pen's edge stay empty whatever else they are near.
        float reach = hw + MathF.Max(extA, extB) + 0.6f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach) - left);
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach) - left);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach) - top);
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach) - top);
        for (int y = y0; y <= y1; y++)
        {
            float py = top + y + 0.5f;
            float clip = MathF.Max(clipTop - py, py - clipBottom);
            int row = y * width;
            for (int x = x0; x <= x1; x++)
            {
                float px = left + x + 0.5f;
                float rx = px - a.X, ry = py - a.Y;
                float u = rx * dir.X + ry * dir.Y;
                float v = MathF.Abs(rx * dir.Y - ry * dir.X);
                float along; bool round;
                if (u < len * 0.5f) { along = -u - extA; round = capA == StrokeCap.Round; }
                else { along = u - len - extB; round = capB == StrokeCap.Round; }
                float across = v - hw, d;
                if (round) d = along > 0 ? MathF.Sqrt(along * along + v * v) - hw : across;
                else if (along > 0 || across > 0)
                {
                    float ox = MathF.Max(along, 0), oy = MathF.Max(across, 0);
                    d = MathF.Sqrt(ox * ox + oy * oy);
                }
                else d = MathF.Max(along, across);
                if (clip > d) d = clip;
                if (d < dist[row + x]) dist[row + x] = d;
            }
        }
    }
}
