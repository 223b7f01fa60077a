/*
 * Builds a table from character to advance and pen strokes the first time Glyphs is read, then
 * hands out that same table on later reads. Build writes plain glyphs as coordinates through L,
 * Dot and the StrokePath factories, and its local G stores them. Later steps in Build look earlier
 * entries up again to compose accented letters and the inverted marks, so a base glyph must be
 * stored before anything derived from it. Accented letters hold the very StrokePath objects of
 * their base letter, so the strokes must be treated as read-only once built.
 */
using System.Numerics;

namespace Umbrel.Engine.Rendering.Text;

/// <summary>
/// The game's interface face: a clean, slightly condensed monoline sans drawn as pen strokes in font units
/// (1/100 em, y up from the baseline). Printable ASCII and the Latin-1 letters of Spanish text.
/// </summary>
public static class UmbrelSans
{
    /// <summary>Line top to baseline, cap height, x-height, ascender and descender, in font units.</summary>
    public const float Ascent = 78f, CapHeight = 68f, XHeight = 49f, Ascender = 72f, Descender = -19f;
    /// <summary>Half the pen width in font units.</summary>
    public const float Pen = 4f;

    /// <summary>
    /// Short names keep the glyph lines readable. H is used to inset a horizontal stroke so that
    /// its edge, not its centre, lands on a guide line: a bar centred at C - H = 64 with a half
    /// width of 4 has its top edge at 68, the cap height.
    /// </summary>
    private const float C = CapHeight, X = XHeight, A = Ascender, D = Descender, H = Pen;
    /// <summary>
    /// Larger than the half pen of 4, so dots look slightly heavier than stems. A dot centred at y
    /// 5.2 rests exactly on the baseline.
    /// </summary>
    private const float DotR = 5.2f;

    /// <summary>
    /// Lazy's default mode runs Build once even if several threads ask at the same moment; an
    /// exception thrown by Build would be kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<char, StrokeGlyph>> Table = new(Build);

    /// <summary>
    /// Characters without an entry are simply absent, so use TryGetValue when the text is not known
    /// in advance; the indexer throws for them.
    /// </summary>
    public static IReadOnlyDictionary<char, StrokeGlyph> Glyphs => Table.Value;

    /// <summary>
    /// Takes x, y pairs and joins them into one open polyline. At least one pair is needed, since
    /// the first two numbers are read unconditionally.
    /// </summary>
    private static StrokePath L(params float[] xy)
    {
        var s = new StrokePath(xy[0], xy[1]);
        // The i + 1 test stops before a trailing unpaired number, which is ignored. To also drops
        // a point within 0.01 units of the previous one, so the count of points can be lower than
        // the count of pairs.
        for (int i = 2; i + 1 < xy.Length; i += 2) s.To(xy[i], xy[i + 1]);
        return s;
    }

    private static StrokePath Dot(float x, float y) => StrokePath.Dot(x, y, DotR);

    /// <summary>
    /// The order of the sections matters: letters, then marks that reuse them, then removal of the
    /// helper glyph.
    /// </summary>
    private static Dictionary<char, StrokeGlyph> Build()
    {
        var d = new Dictionary<char, StrokeGlyph>();
        // Storing by index means a second call for the same character silently replaces the first.
        void G(char c, float advance, params StrokePath[] strokes) => d[c] = new StrokeGlyph(c, advance, strokes);
        // Makes a new array but copies only references, so base letter and accented letter share
        // their strokes.
        StrokePath[] Join(params StrokePath[][] parts) => parts.SelectMany(p => p).ToArray();

        // No strokes, only an advance: a space moves the pen without drawing.
        G(' ', 24);

        // Capitals.
        G('A', 58, L(3, -3, 29, C + 4, 55, -3).Clip(0, C), L(12, 21, 46, 21));
        // Each lobe leaves and returns to the stem in one stroke. The upper arc is centred at 51
        // with radius 13, so it starts at 64 = C - H, where the top bar ends, and finishes at 38,
        // where the lower lobe begins; the lower one runs from 21 + 17 = 38 to 21 - 17 = 4 = H.
        // Changing a radius or centre alone opens a kink at these joins.
        G('B', 56, L(10, 0, 10, C), L(10, C - H, 30, C - H).Arc(30, 51, 14, 13, 90, -90).To(10, 38),
            L(10, 38, 32, 38).Arc(32, 21, 16, 17, 90, -90).To(10, H));
        // Sweeps counter-clockwise from 42 to 318 degrees, through 180, which leaves the opening
        // on the right.
        G('C', 56, StrokePath.StartArc(31, 34, 25, 31, 42, 318));
        G('D', 58, L(10, 0, 10, C), L(10, C - H, 24, C - H).Arc(24, 34, 24, 30, 90, -90).To(10, H));
        G('E', 50, L(45, C - H, 10, C - H, 10, H, 45, H), L(10, 35, 40, 35));
        G('F', 48, L(45, C - H, 10, C - H, 10, 0), L(10, 36, 40, 36));
        G('G', 58, StrokePath.StartArc(31, 34, 25, 31, 42, 350).To(56, 31).To(36, 31));
        G('H', 58, L(10, 0, 10, C), L(48, 0, 48, C), L(10, 35, 48, 35));
        G('I', 22, L(11, 0, 11, C));
        G('J', 48, L(38, C, 38, 18).Arc(22, 18, 16, 14, 0, -150));
        // Diagonals are drawn past the guide line and cut back by Clip, giving ends that are flat
        // along the line instead of square to the stroke. Infinity leaves that side uncut. Clip
        // applies to its own stroke, not to the whole glyph.
        G('K', 54, L(10, 0, 10, C), L(49, C + 3, 13, 24).Clip(float.NegativeInfinity, C), L(23, 35, 51, -3).Clip(0, C));
        G('L', 46, L(10, C, 10, H, 43, H));
        G('M', 70, L(10, 0, 10, C + 3, 35, 12, 60, C + 3, 60, 0).Clip(float.NegativeInfinity, C));
        G('N', 60, L(10, 0, 10, C + 3, 50, -3, 50, C).Clip(0, C));
        // The centre line runs from y 3 to 65, so with the pen's half width of 4 the bowl spans -1
        // to 69, one unit beyond baseline and cap height. Small bowls overshoot by the same unit,
        // from -1 to 50.
        G('O', 62, StrokePath.Bowl(31, 34, 23, 31));
        G('P', 54, L(10, 0, 10, C), L(10, C - H, 30, C - H).Arc(30, 48, 16, 16, 90, -90).To(10, 32));
        G('Q', 62, StrokePath.Bowl(31, 34, 23, 31), L(36, 14, 56, -7));
        G('R', 56, L(10, 0, 10, C), L(10, C - H, 30, C - H).Arc(30, 49, 16, 15, 90, -90).To(10, 34), L(29, 34, 50, -3).Clip(0, C));
        // Two arcs turning opposite ways form the spine: the upper ends at 50.5 - 13.5 = 37 and
        // the lower starts at 20.25 + 16.25 = 36.5, with Arc's joining line bridging the half
        // unit.
        G('S', 54, StrokePath.StartArc(28, 50.5f, 18, 13.5f, 25, 270).Arc(28, 20.25f, 20, 16.25f, 90, -160));
        G('T', 50, L(4, C - H, 46, C - H), L(25, C - H, 25, 0));
        G('U', 60, L(10, C, 10, 25).Arc(30, 25, 20, 21, 180, 360).To(50, C));
        G('V', 58, L(3, C + 4, 29, -4, 55, C + 4).Clip(0, C));
        G('W', 76, L(3, C + 4, 19, -4, 38, C + 2, 57, -4, 73, C + 4).Clip(0, C));
        G('X', 56, L(5, C + 3, 51, -3).Clip(0, C), L(51, C + 3, 5, -3).Clip(0, C));
        G('Y', 56, L(4, C + 4, 28, 31, 52, C + 4).Clip(float.NegativeInfinity, C), L(28, 33, 28, 0));
        G('Z', 52, L(7, C - H, 46, C - H, 7, H, 47, H));

        // Small letters.
        G('a', 52, L(43, 0, 43, 33).Arc(25, 33, 18, 12, 0, 155),
            L(43, 27, 25, 27).Arc(25, 15, 17, 12, 90, 290).To(43, 9));
        // The bowl's left edge, 29 - 19 = 10, lies on the stem's centre line so the two merge.
        // Move one and the other must follow; d, p, q and g rely on the same match.
        G('b', 56, L(10, 0, 10, A), StrokePath.Bowl(29, 24.5f, 19, 21.5f));
        G('c', 50, StrokePath.StartArc(27, 24.5f, 19, 21.5f, 42, 318));
        G('d', 56, L(46, 0, 46, A), StrokePath.Bowl(27, 24.5f, 19, 21.5f));
        G('e', 54, L(8, 25, 46, 25).Arc(27, 24.5f, 19, 21.5f, 0, 318));
        G('f', 34, L(15, 0, 15, 56).Arc(27, 56, 12, 12, 180, 50), L(4, X - H, 32, X - H));
        G('g', 56, StrokePath.Bowl(27, 24.5f, 19, 21.5f), L(46, X, 46, -1).Arc(27, -1, 19, 14, 0, -155));
        // The arch starts at 165 degrees, near (10.5, 34.9), which is inside the stem, so its flat
        // end is hidden. Its top is 30 + 15 = 45, and the pen brings the edge to the x-height of
        // 49.
        G('h', 56, L(10, 0, 10, A), StrokePath.StartArc(28, 30, 18, 15, 165, 0).To(46, 0));
        G('i', 22, L(11, 0, 11, X), Dot(11, 61));
        G('j', 24, L(14, X, 14, -5).Arc(4, -5, 10, 10, 0, -100), Dot(14, 61));
        G('k', 48, L(10, 0, 10, A), L(44, X + 3, 13, 17).Clip(float.NegativeInfinity, X), L(21, 27, 46, -3).Clip(0, X));
        G('l', 22, L(11, 0, 11, A));
        G('m', 74, L(9, 0, 9, X), StrokePath.StartArc(23, 30, 14, 15, 165, 0).To(37, 0),
            StrokePath.StartArc(51, 30, 14, 15, 165, 0).To(65, 0));
        G('n', 56, L(10, 0, 10, X), StrokePath.StartArc(28, 30, 18, 15, 165, 0).To(46, 0));
        G('o', 54, StrokePath.Bowl(27, 24.5f, 19, 21.5f));
        G('p', 56, L(10, D, 10, X), StrokePath.Bowl(29, 24.5f, 19, 21.5f));
        G('q', 56, L(46, D, 46, X), StrokePath.Bowl(27, 24.5f, 19, 21.5f));
        G('r', 36, L(10, 0, 10, X), StrokePath.StartArc(28, 30, 18, 15, 165, 78));
        G('s', 48, StrokePath.StartArc(24.5f, 35.25f, 14.5f, 9.75f, 25, 270).Arc(24.5f, 14.75f, 16.5f, 10.75f, 90, -160));
        G('t', 38, L(16, 62, 16, 13).Arc(28, 13, 12, 9, 180, 295), L(4, X - H, 34, X - H));
        G('u', 56, L(46, X, 46, 0), L(10, X, 10, 19).Arc(28, 19, 18, 15, 180, 345));
        G('v', 48, L(3, X + 4, 24, -4, 45, X + 4).Clip(0, X));
        G('w', 66, L(3, X + 4, 16, -4, 33, X + 2, 50, -4, 63, X + 4).Clip(0, X));
        G('x', 48, L(5, X + 3, 43, -3).Clip(0, X), L(43, X + 3, 5, -3).Clip(0, X));
        G('y', 48, L(3, X + 4, 24, 0).Clip(float.NegativeInfinity, X), L(45, X + 4, 14, D - 2).Clip(D, X));
        G('z', 46, L(6, X - H, 40, X - H, 6, H, 41, H));

        // Figures, all one width so counters do not shuffle.
        G('0', 52, StrokePath.Bowl(26, 34, 18, 31));
        G('1', 52, L(13, 54, 29, C + 4, 29, 0).Clip(float.NegativeInfinity, C));
        G('2', 52, StrokePath.StartArc(26, 49, 18, 15, 160, -32).To(8, H).To(45, H));
        G('3', 52, L(19, 38, 25, 38), StrokePath.StartArc(25, 51, 16, 13, 150, -90),
            StrokePath.StartArc(25, 21, 19, 17, 90, -150));
        G('4', 52, L(38, 0, 38, C + 2, 5, 19, 48, 19).Clip(0, C));
        G('5', 52, L(44, C - H, 13, C - H, 11, 37).Arc(26, 22, 19, 18, 128, -150));
        // The bowl's left edge, 26 - 18 = 8, continues the long curve, which comes down at x 8 to
        // y 22, the bowl's widest point.
        G('6', 52, StrokePath.StartArc(26, 41, 18, 23, 60, 180).To(8, 22), StrokePath.Bowl(26, 22, 18, 18));
        G('7', 52, L(6, C - H, 46, C - H, 19, -3).Clip(0, C));
        G('8', 52, StrokePath.Bowl(26, 51, 15, 13), StrokePath.Bowl(26, 20.5f, 18, 16.5f));
        G('9', 52, StrokePath.Bowl(26, 46, 18, 18), L(44, 46, 44, 27).Arc(26, 27, 18, 23, 0, -120));

        // Punctuation and signs.
        G('.', 22, Dot(11, 5.2f));
        G(',', 22, Dot(11, 5.2f), L(14.5f, 5, 8, -12));
        // The upper dot is lowered by its radius so that its top touches the x-height.
        G(':', 22, Dot(11, 5.2f), Dot(11, X - 5.2f));
        G(';', 22, Dot(11, X - 5.2f), Dot(11, 5.2f), L(14.5f, 5, 8, -12));
        G('!', 22, L(11, C, 11, 19), Dot(11, 5.2f));
        G('?', 46, StrokePath.StartArc(23, 50, 17, 14, 160, -60).To(23, 29).To(23, 19), Dot(23, 5.2f));
        G('\'', 20, L(10, C, 10, 47));
        G('"', 32, L(10, C, 10, 47), L(22, C, 22, 47));
        G('`', 30, L(9, C + 2, 19, 56));
        G('-', 38, L(6, 26, 32, 26));
        G('_', 50, L(0, -12, 50, -12));
        G('+', 48, L(6, 30, 42, 30), L(24, 12, 24, 48));
        G('=', 48, L(7, 21, 41, 21), L(7, 39, 41, 39));
        G('/', 40, L(4, -8, 36, C + 4));
        G('\\', 40, L(36, -8, 4, C + 4));
        G('|', 24, L(12, D, 12, A));
        G('(', 30, StrokePath.StartArc(32, 26, 18, 46, 118, 242));
        G(')', 30, StrokePath.StartArc(-2, 26, 18, 46, 62, -62));
        G('[', 30, L(25, A - H, 12, A - H, 12, D + H, 25, D + H));
        G(']', 30, L(5, A - H, 18, A - H, 18, D + H, 5, D + H));
        // Arc centres are set so the pieces meet: A - 12 plus radius 8 equals A - H, and 22 - 6 =
        // 16 is the x of the straight part.
        G('{', 32, L(27, A - H, 22, A - H).Arc(22, A - 12, 6, 8, 90, 180).To(16, 36).To(10, 26).To(16, 16)
            .Arc(22, D + 12, 6, 8, 180, 270).To(27, D + H));
        G('}', 32, L(5, A - H, 10, A - H).Arc(10, A - 12, 6, 8, 90, 0).To(16, 36).To(22, 26).To(16, 16)
            .Arc(10, D + 12, 6, 8, 0, -90).To(5, D + H));
        G('<', 48, L(42, 50, 7, 30, 42, 10));
        G('>', 48, L(6, 50, 41, 30, 6, 10));
        G('^', 44, L(7, 44, 22, C, 37, 44));
        // The first arc ends at its crest (15, 34) and the second starts at its trough (33, 22);
        // the falling middle is the line Arc adds between them.
        G('~', 48, L(6, 26).Arc(15, 28, 9, 6, 180, 90).Arc(33, 28, 9, 6, 270, 360).To(42, 34));
        G('*', 42, L(21, C, 21, 42), L(10, 61.5f, 32, 48.5f), L(10, 48.5f, 32, 61.5f));
        G('#', 56, L(19, 0, 25, C), L(33, 0, 39, C), L(8, 23, 48, 23), L(10, 45, 50, 45));
        G('%', 66, StrokePath.Bowl(16, 51, 10, 14), StrokePath.Bowl(50, 17, 10, 14), L(12, -2, 54, C + 2).Clip(0, C));
        G('$', 54, StrokePath.StartArc(27, 50.5f, 18, 12.5f, 25, 270).Arc(27, 21.5f, 20, 16.5f, 90, -160), L(27, C + 6, 27, -7));
        G('&', 60, L(54, 0, 20, 44).Arc(26, 56, 10, 12, 210, 30).To(14, 29).Arc(26, 20, 18, 17, 150, 280).To(48, 26));
        G('@', 80, StrokePath.Bowl(38, 28, 11, 14), L(49, 40, 49, 18).Arc(58, 18, 9, 10, 180, 320).To(71, 28)
            .Arc(39, 28, 34, 37, 0, 180).Arc(39, 28, 34, 37, 180, 300));
        G('°', 30, StrokePath.Bowl(15, 57, 8, 8));

        // Marks and the Latin-1 letters of Spanish and its neighbours.
        StrokePath Acute(float x, float y) => L(x - 4, y, x + 6, y + 11);
        StrokePath Grave(float x, float y) => L(x + 4, y, x - 6, y + 11);
        StrokePath[] Dieresis(float x, float y) => new[] { StrokePath.Dot(x - 9, y, 4.6f), StrokePath.Dot(x + 9, y, 4.6f) };
        // Same construction as the ~ glyph, placed around x with its left end at y.
        StrokePath Tilde(float x, float y) => L(x - 13, y).Arc(x - 6.5f, y + 2, 6.5f, 4, 180, 90).Arc(x + 6.5f, y + 2, 6.5f, 4, 270, 360).To(x + 13, y + 6);
        // A dotless i, stored only as a base for í, ì and ï so that the accent does not land on
        // the dot.
        G('ı', 22, L(11, 0, 11, X));
        // The last number in each row is the x the marks are placed around, which follows the
        // letter's shape and need not be half its advance.
        foreach (var (plain, acute, grave, dieresis, x) in new[]
                 {
                     ('a', 'á', 'à', 'ä', 25f), ('e', 'é', 'è', 'ë', 27f), ('ı', 'í', 'ì', 'ï', 11f),
                     ('o', 'ó', 'ò', 'ö', 27f), ('u', 'ú', 'ù', 'ü', 28f),
                 })
        {
            G(acute, d[plain].Advance, Join(d[plain].Strokes, new[] { Acute(x, 56) }));
            G(grave, d[plain].Advance, Join(d[plain].Strokes, new[] { Grave(x, 56) }));
            // Dots are placed by centre and slanted marks by their lower end, hence 61 against 56:
            // 61 - 4.6 puts the dots' lower edge at 56.4.
            G(dieresis, d[plain].Advance, Join(d[plain].Strokes, Dieresis(x, 61)));
        }
        // Capitals get the same treatment with marks raised above the cap height; this list has no
        // grave column.
        foreach (var (plain, acute, dieresis, x) in new[]
                 {
                     ('A', 'Á', 'Ä', 29f), ('E', 'É', 'Ë', 27f), ('I', 'Í', 'Ï', 11f), ('O', 'Ó', 'Ö', 31f), ('U', 'Ú', 'Ü', 30f),
                 })
        {
            G(acute, d[plain].Advance, Join(d[plain].Strokes, new[] { Acute(x, 74) }));
            G(dieresis, d[plain].Advance, Join(d[plain].Strokes, Dieresis(x, 78)));
        }
        G('ñ', 56, Join(d['n'].Strokes, new[] { Tilde(28, 57) }));
        G('Ñ', 60, Join(d['N'].Strokes, new[] { Tilde(30, 74) }));
        G('ç', 50, Join(d['c'].Strokes, new[] { L(27, 0, 27, -6).Arc(22, -11, 7, 6, 0, -140) }));
        // Inverted marks open Spanish questions and exclamations: the upright ones turned half round.
        var turn = (Func<Vector2, Vector2>)(p => new Vector2(d['?'].Advance - p.X, X - p.Y));
        // The turn maps (x, y) to (46 - x, 49 - y), so the dot at y 5.2 moves up to 43.8 and the
        // top of the hook at 64 drops to -15. Transformed builds new strokes, leaving the upright
        // mark untouched, and carries the dot's own half width over.
        G('¿', 46, d['?'].Strokes.Select(s => s.Transformed(turn)).ToArray());
        // The 22 here is the advance of the exclamation mark and must change with it.
        var turnBang = (Func<Vector2, Vector2>)(p => new Vector2(22 - p.X, X - p.Y));
        G('¡', 22, d['!'].Strokes.Select(s => s.Transformed(turnBang)).ToArray());
        // Must come after the loop that reads it. The accented forms keep their strokes, since
        // their arrays hold the references.
        d.Remove('ı');
        return d;
    }
}
