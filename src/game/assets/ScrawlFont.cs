/*
 * Holds a table of hand-drawn character shapes as point lists, parsed once from short text strings
 * when the type is first used. Lookups fold the character to upper case first, so small and
 * capital letters share a shape. ScrawlPen.Write asks for the strokes, then scales, slants and
 * jitters them into pixels.
 */
using System.Numerics;

namespace Umbrel.Game.Assets;

/// <summary>
/// Single-stroke capital letters on a 4 × 6 grid (y down), the way someone prints in a hurry.
/// Each glyph is a list of strokes; each stroke a list of points.
/// </summary>
public static class ScrawlFont
{
    public const float GlyphWidth = 4f, GlyphHeight = 6f;

    private static readonly Dictionary<char, Vector2[][]> Glyphs = Build();

    /// <summary>
    /// Tells a character with no shape apart from a drawable one, which Strokes shows only as an
    /// empty array. A space gives false.
    /// </summary>
    public static bool Has(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>The strokes of a character; a blank or unknown character has none.</summary>
    public static Vector2[][] Strokes(char c) => Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) ? g : Array.Empty<Vector2[]>();

    /// <summary>
    /// Strokes hands out the arrays built here without copying, so callers must treat them as
    /// read-only; a changed point would alter that letter from then on.
    /// </summary>
    private static Dictionary<char, Vector2[][]> Build()
    {
        var d = new Dictionary<char, Vector2[][]>();
        void G(char c, params string[] strokes)
        {
            // Spaces part the points and a comma parts x from y, so "0,6 2,0" becomes (0,6) then
            // (2,0). The invariant culture keeps "0.9" readable where the system's decimal sign is
            // a comma.
            d[c] = strokes.Select(s => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p =>
            {
                var xy = p.Split(',');
                return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
                    float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            }).ToArray()).ToArray();
        }
        G('A', "0,6 2,0 4,6", "0.9,3.6 3.1,3.6");
        G('B', "0,6 0,0 3,0 4,1 4,2 3,3 0,3", "3,3 4,4 4,5 3,6 0,6");
        G('C', "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5");
        G('D', "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0");
        G('E', "4,0 0,0 0,6 4,6", "0,3 3,3");
        G('F', "4,0 0,0 0,6", "0,3 3,3");
        G('G', "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2,3.5");
        G('H', "0,0 0,6", "4,0 4,6", "0,3 4,3");
        G('I', "2,0 2,6", "1,0 3,0", "1,6 3,6");
        G('J', "4,0 4,5 3,6 1,6 0,5");
        G('K', "0,0 0,6", "4,0 0,3.5", "1.3,2.7 4,6");
        G('L', "0,0 0,6 4,6");
        G('M', "0,6 0,0 2,3 4,0 4,6");
        G('N', "0,6 0,0 4,6 4,0");
        G('O', "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0");
        G('P', "0,6 0,0 3,0 4,1 4,2 3,3 0,3");
        // The tail ends at (4.2, 6.4), outside the 4 × 6 cell; the comma also dips below the
        // baseline, to 6.6.
        G('Q', "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0", "2.5,4.5 4.2,6.4");
        G('R', "0,6 0,0 3,0 4,1 4,2 3,3 0,3", "2,3 4,6");
        G('S', "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5");
        G('T', "0,0 4,0", "2,0 2,6");
        G('U', "0,0 0,5 1,6 3,6 4,5 4,0");
        G('V', "0,0 2,6 4,0");
        G('W', "0,0 1,6 2,2.5 3,6 4,0");
        G('X', "0,0 4,6", "4,0 0,6");
        G('Y', "0,0 2,3 4,0", "2,3 2,6");
        G('Z', "0,0 4,0 0,6 4,6");
        G('\'', "2,0 1.7,1.6");
        G('!', "2,0 2,4.2", "2,5.5 2,6");
        G('?', "0,1 1,0 3,0 4,1 4,2 2,3.5 2,4.5", "2,5.6 2,6");
        G('.', "2,5.6 2,6");
        G(',', "2,5.4 1.6,6.6");
        return d;
    }
}
