using System.Numerics;

namespace Umbrel.Engine.Rendering.Text;

/// <summary>How a stroke ends or meets its next segment: cut flat at the point, squared off half a pen width
/// beyond it (a sharp right-angle corner), or rounded.</summary>
public enum StrokeCap : byte { Butt, Square, Round }

/// <summary>
/// One pen stroke of a glyph in font units (1/100 em, y up, baseline 0): a polyline along the stroke's centre,
/// flat at both ends unless closed, with an optional horizontal band that cuts it (a flat apex on A or V).
/// </summary>
public sealed class StrokePath
{
    /// <summary>Bowls are drawn as superellipses: a little squarer than an ellipse, which suits a condensed face.</summary>
    public const float BowlExponent = 2.4f;

    private readonly List<Vector2> _points = new();

    public StrokePath(float x, float y) => _points.Add(new Vector2(x, y));

    public IReadOnlyList<Vector2> Points => _points;
    public bool IsClosed { get; private set; }
    /// <summary>Half the pen width, when this stroke is not drawn with the face's own pen (dots).</summary>
    public float? HalfWidth { get; private set; }
    public float ClipLow { get; private set; } = float.NegativeInfinity;
    public float ClipHigh { get; private set; } = float.PositiveInfinity;

    public StrokePath To(float x, float y)
    {
        var p = new Vector2(x, y);
        if (Vector2.DistanceSquared(p, _points[^1]) > 1e-4f) _points.Add(p);
        return this;
    }

    /// <summary>Continues along a bowl around (cx, cy) from angle a0 to a1 in degrees (counter-clockwise when a1 &gt; a0);
    /// a line joins the stroke's end to the arc's start.</summary>
    public StrokePath Arc(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 7.5f));
        for (int i = 0; i <= n; i++)
        {
            var p = BowlPoint(cx, cy, rx, ry, a0 + (a1 - a0) * i / n);
            To(p.X, p.Y);
        }
        return this;
    }

    public static StrokePath StartArc(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        var start = BowlPoint(cx, cy, rx, ry, a0);
        return new StrokePath(start.X, start.Y).Arc(cx, cy, rx, ry, a0, a1);
    }

    /// <summary>A closed bowl (the o of o, d, b, p, q, g and the 0).</summary>
    public static StrokePath Bowl(float cx, float cy, float rx, float ry)
    {
        var s = StartArc(cx, cy, rx, ry, 0, 360);
        s._points.RemoveAt(s._points.Count - 1);
        s.IsClosed = true;
        return s;
    }

    /// <summary>A round dot (i, j, full stop, colon).</summary>
    public static StrokePath Dot(float x, float y, float radius) => new(x, y) { HalfWidth = radius };

    public StrokePath Clip(float low, float high)
    {
        ClipLow = low;
        ClipHigh = high;
        return this;
    }

    public StrokePath Transformed(Func<Vector2, Vector2> map)
    {
        var t = new StrokePath(0, 0) { IsClosed = IsClosed, HalfWidth = HalfWidth };
        t._points.Clear();
        foreach (var p in _points) t._points.Add(map(p));
        // A flip turns the band upside down; keep the band only when it survives the map unchanged in y.
        if (!float.IsInfinity(ClipLow) || !float.IsInfinity(ClipHigh))
        {
            float lo = map(new Vector2(0, ClipLow)).Y, hi = map(new Vector2(0, ClipHigh)).Y;
            t.ClipLow = MathF.Min(lo, hi);
            t.ClipHigh = MathF.Max(lo, hi);
        }
        return t;
    }

    private static Vector2 BowlPoint(float cx, float cy, float rx, float ry, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        const float e = 2f / BowlExponent;
        return new Vector2(cx + rx * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e), cy + ry * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e));
    }
}

/// <summary>A glyph of a stroke face: its advance in font units and its pen strokes.</summary>
public sealed record StrokeGlyph(char Character, float Advance, StrokePath[] Strokes);
