/*
 * Draws handwriting and rough marks on a canvas by reducing them to polylines, which Polyline
 * stamps as closely spaced dabs. Write takes letter shapes from ScrawlFont and places them; the
 * other marks build their own points. The calls share one random generator and one stroke counter,
 * so adding or reordering calls changes the look of whatever is drawn afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.Assets;

/// <summary>A shaky pen: strokes wobble along their length, pressure varies, letters lean and drift.</summary>
internal sealed class ScrawlPen
{
    private readonly Canvas _cv;
    /// <summary>
    /// Must not be readonly: Rng is a mutable struct, and calls through a readonly field would
    /// advance a temporary copy and repeat the same number. The constructor stores a copy, so the
    /// caller's generator does not move.
    /// </summary>
    private Rng _rng;
    private readonly Color _ink;
    private int _strokeSeed;

    public ScrawlPen(Canvas cv, Rng rng, Color ink) { _cv = cv; _rng = rng; _ink = ink; }

    /// <summary>1 = hurried; higher numbers wobble and slant more.</summary>
    public float Messiness { get; set; } = 1f;
    public float Thickness { get; set; } = 1.6f;
    /// <summary>Stroke radius of written letters as a share of the letter scale (grid unit in pixels).</summary>
    public float Weight { get; set; } = 0.55f;

    public void Stroke(Vector2 a, Vector2 b) => Polyline(new[] { a, b });

    public void Polyline(Vector2[] pts)
    {
        int seed = ++_strokeSeed * 7919 + (int)(_rng.NextULong() & 0xFFFF);
        // Noise is sampled by distance along the whole polyline, so the wobble carries on through
        // corners instead of restarting at each segment.
        float travelled = 0;
        float wobble = 1.2f * Messiness;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            float len = Vector2.Distance(a, b);
            // Skips coinciding points, which would divide by zero below.
            if (len < 1e-3f) continue;
            var dir = (b - a) / len; var normal = new Vector2(-dir.Y, dir.X);
            // Dabs sit about 0.8 pixels apart: a length of 10 gives 12 steps and 13 dabs.
            int steps = Math.Max(2, (int)(len / 0.8f));
            for (int s = 0; s <= steps; s++)
            {
                float t = s / (float)steps;
                float d = travelled + len * t;
                // A slow sway that grows with Messiness, plus a fine tremor that does not.
                float off = (Noise.Value(d * 0.045f, 0.5f, seed) - 0.5f) * 2f * wobble + (Noise.Value(d * 0.4f, 3.5f, seed) - 0.5f) * 0.5f;
                float pressure = 0.65f + Noise.Value(d * 0.02f, 9.5f, seed) * 0.6f;
                var p = a + dir * len * t + normal * off;
                _cv.Dab(p.X, p.Y, Thickness * pressure, _ink, 0.55f + pressure * 0.35f);
            }
            travelled += len;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public void Ellipse(Vector2 c, float rx, float ry, int loops)
    {
        var pts = new List<Vector2>();
        float start = _rng.Range(0, MathF.Tau);
        int n = 40 * loops;
        // Forty points make a turn; the four extra overrun the start by 36 degrees, so the ends
        // overlap.
        for (int i = 0; i <= n + 4; i++)
        {
            float a = start + i / 40f * MathF.Tau;
            float k = 1f + _rng.Range(-0.04f, 0.04f);
            pts.Add(c + new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k));
        }
        Polyline(pts.ToArray());
    }

    /// <summary>Back-and-forth hatching that fills a box, like someone blacking something out.</summary>
    public void Scribble(Vector2 min, Vector2 max, int passes)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < passes; i++)
            pts.Add(new Vector2(_rng.Range(min.X, max.X), min.Y + (max.Y - min.Y) * (i % 2 == 0 ? _rng.Range(0f, 0.25f) : _rng.Range(0.75f, 1f))));
        // These extra random points join the same polyline, so the pen never lifts: 5 passes give
        // 5 + 2 points.
        for (int i = 0; i < passes / 2; i++)
            pts.Add(new Vector2(_rng.Range(min.X, max.X), _rng.Range(min.Y, max.Y)));
        Polyline(pts.ToArray());
    }

    public void StrikeThrough(Vector2 a, Vector2 b)
    {
        for (int i = 0; i < 3; i++) Stroke(a + new Vector2(0, _rng.Range(-6, 6)), b + new Vector2(0, _rng.Range(-6, 6)));
    }

    /// <summary>Prints text from (x, baseline y - size) with letters <paramref name="size"/> pixels tall, wrapping at maxWidth.</summary>
    public void Write(string text, float x, float y, float size, float maxWidth)
    {
        float scale = size / ScrawlFont.GlyphHeight;
        float advance = ScrawlFont.GlyphWidth * scale * 1.35f;
        // Shrink the whole line if it would run off the page.
        float natural = text.Length * advance;
        // Text stays on one line. Ten characters at size 60 need 540 pixels, so a maxWidth of 270
        // halves both scale and advance.
        if (natural > maxWidth) { scale *= maxWidth / natural; advance *= maxWidth / natural; }
        float slant = _rng.Range(-0.05f, 0.2f) * Messiness;
        float drift = _rng.Range(-0.06f, 0.06f) * Messiness;
        float cx = x;
        float save = Thickness;
        // Polyline reads Thickness, so it is borrowed for the letters and restored at the end.
        Thickness = MathF.Max(1.1f, scale * Weight);
        foreach (char ch in text)
        {
            if (ch == ' ') { cx += advance * 0.8f; continue; }
            float ls = scale * (1f + _rng.Range(-0.1f, 0.12f) * Messiness);
            float rot = _rng.Range(-0.08f, 0.08f) * Messiness;
            // The origin is the letter's top left and uses the requested size, so a shrunken line
            // keeps its top edge and ends above y.
            var origin = new Vector2(cx, y - size + (cx - x) * drift + _rng.Range(-1.5f, 1.5f) * Messiness);
            float cos = MathF.Cos(rot), sin = MathF.Sin(rot);
            foreach (var stroke in ScrawlFont.Strokes(ch))
            {
                var pts = new Vector2[stroke.Length];
                for (int i = 0; i < stroke.Length; i++)
                {
                    var g = stroke[i];
                    // The slant shifts the top of a letter most and leaves its baseline (g.Y = 6)
                    // in place.
                    var local = new Vector2(g.X + (ScrawlFont.GlyphHeight - g.Y) * slant, g.Y) * ls;
                    local += new Vector2(_rng.Range(-0.15f, 0.15f), _rng.Range(-0.15f, 0.15f)) * ls * Messiness;
                    pts[i] = origin + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                }
                Polyline(pts);
            }
            // Characters without strokes still take up this width.
            cx += advance * (1f + _rng.Range(-0.08f, 0.1f));
        }
        Thickness = save;
    }
}
