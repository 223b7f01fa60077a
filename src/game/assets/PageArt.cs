using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Assets;

/// <summary>
/// The eight pages of the hunt: crumpled, stained notebook paper with words and drawings scrawled on
/// it in shaky pen strokes. Each page has its own message and its own marks.
/// </summary>
public static class PageArt
{
    public const int Count = 8;
    /// <summary>Texture size: the proportions of an A4 sheet.</summary>
    public const int Width = 384, Height = 544;

    /// <summary>What each page says (or shows), in page order; also handy for captions.</summary>
    public static readonly string[] Messages =
    {
        "ALWAYS WATCHES", "NO EYES", "LEAVE ME ALONE", "DON'T LOOK OR IT TAKES YOU",
        "(a tall figure among the trees)", "HELP ME", "FOLLOWS", "CAN'T RUN",
    };

    private static readonly Color Ink = Rgb(0.05f, 0.05f, 0.065f);

    public static Texture2D Page(int index, int seed)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        var cv = Paper(seed + index * 977);
        var rng = new Rng(seed * 31 + index);
        var pen = new ScrawlPen(cv, rng.Fork(index), Ink);
        switch (index)
        {
            case 0:
                pen.Write("ALWAYS", 40, 90, 40, 300);
                pen.Write("WATCHES", 36, 160, 40, 310);
                Faceless(pen, new Vector2(255, 505), 1.0f);
                break;
            case 1:
                pen.Ellipse(new Vector2(192, 230), 80, 105, 2);
                pen.Write("NO EYES", 70, 420, 38, 260);
                pen.Write("NO EYES", 90, 480, 26, 200);
                break;
            case 2:
                for (int i = 0; i < 7; i++)
                {
                    pen.Messiness = 1f + i * 0.45f;
                    pen.Write("LEAVE ME ALONE", 24 + i * 4, 70 + i * 66, 22 + (i % 3) * 3, 330);
                }
                break;
            case 3:
                pen.Write("DON'T LOOK", 30, 120, 40, 320);
                pen.Write("OR IT", 80, 210, 40, 240);
                pen.Write("TAKES YOU", 40, 300, 40, 310);
                pen.Scribble(new Vector2(100, 420), new Vector2(290, 500), 40);
                break;
            case 4:
                Forest(pen, rng);
                Faceless(pen, new Vector2(200, 420), 1.45f);
                // A small figure at the edge of the trees, looking the other way.
                StickFigure(pen, new Vector2(40, 528), 0.5f);
                break;
            case 5:
                pen.Write("HELP ME", 50, 110, 52, 300);
                pen.Scribble(new Vector2(60, 260), new Vector2(330, 470), 90);
                break;
            case 6:
                pen.Write("FOLLOWS", 60, 90, 44, 280);
                Forest(pen, rng, count: 3);
                Faceless(pen, new Vector2(280, 430), 1.2f);
                StickFigure(pen, new Vector2(120, 460), 0.6f);
                break;
            case 7:
                pen.Write("CAN'T RUN", 40, 120, 46, 310);
                pen.Write("CAN'T HIDE", 50, 220, 34, 300);
                pen.StrikeThrough(new Vector2(45, 205), new Vector2(350, 230));
                pen.Write("NO NO NO", 60, 340, 30, 280);
                pen.Write("NO", 150, 430, 60, 120);
                break;
        }
        return cv.ToTexture($"page_{index + 1}", tiling: false);
    }

    /// <summary>Yellowed ruled paper with creases, dirt and darker edges.</summary>
    private static Canvas Paper(int seed)
    {
        var cv = new Canvas(Width, Height);
        var fresh = Rgb(0.80f, 0.78f, 0.70f); var old = Rgb(0.60f, 0.55f, 0.44f);
        cv.Fill((x, y) =>
        {
            float u = x / (float)Width, v = y / (float)Height;
            float age = Noise.Fbm(u * 3, v * 4, seed, 4);
            var c = Mix(fresh, old, Smooth(0.35f, 0.75f, age));
            // Creases of a sheet that was folded and crushed: thin light/dark ridges.
            float crease = Noise.Ridged(u * 3.2f, v * 4.5f, seed + 1, 2);
            float k = 1f - Smooth(0.82f, 0.98f, crease) * 0.22f + Smooth(0.7f, 0.82f, crease) * 0.05f;
            float ruled = (y > 60 && (y - 60) % 24 == 0) ? 0.86f : 1f;
            float margin = x == 52 || x == 53 ? 0.82f : 1f;
            float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
            float vignette = 0.72f + 0.28f * Smooth(0f, 0.12f, edge + (Noise.Value(u * 20, v * 20, seed + 2) - 0.5f) * 0.04f);
            var ink = margin < 1 ? Mix(c, Rgb(0.55f, 0.3f, 0.3f), 0.35f) : ruled < 1 ? Mix(c, Rgb(0.45f, 0.5f, 0.6f), 0.35f) : c;
            return Scale(ink, k * vignette * (0.96f + Noise.Hash01(x, y, seed) * 0.06f));
        });
        var rng = new Rng(seed);
        // Dirt: a few smudges and one ring where something wet stood on it.
        for (int i = 0; i < 5; i++)
            cv.Ellipse(rng.Range(0, Width), rng.Range(0, Height), rng.Range(15, 50), rng.Range(10, 35), rng.Range(0, 3), Rgb(0.35f, 0.28f, 0.2f), rng.Range(0.08f, 0.18f));
        var ring = new Vector2(rng.Range(80, Width - 80), rng.Range(100, Height - 100));
        float rr = rng.Range(30, 45);
        for (int s = 0; s < 180; s++)
        {
            float a = s / 180f * MathF.Tau;
            cv.Dab(ring.X + MathF.Cos(a) * rr, ring.Y + MathF.Sin(a) * rr, 2.5f, Rgb(0.42f, 0.3f, 0.2f), 0.12f);
        }
        return cv;
    }

    /// <summary>A tall thin figure: oval head with no face, long body, arms hanging past the knees.</summary>
    private static void Faceless(ScrawlPen pen, Vector2 feet, float scale)
    {
        float s = scale * 100f;
        var head = feet + new Vector2(0, -2.55f * s);
        pen.Ellipse(head, 0.17f * s, 0.24f * s, 1);
        var neck = head + new Vector2(0, 0.24f * s);
        var hip = feet + new Vector2(0, -1.1f * s);
        pen.Stroke(neck, hip);
        pen.Stroke(hip, feet + new Vector2(-0.22f * s, 0)); pen.Stroke(hip, feet + new Vector2(0.22f * s, 0));
        var shoulder = neck + new Vector2(0, 0.15f * s);
        pen.Stroke(shoulder + new Vector2(-0.25f * s, 0), shoulder + new Vector2(0.25f * s, 0));
        pen.Polyline(new[] { shoulder + new Vector2(-0.25f * s, 0), shoulder + new Vector2(-0.4f * s, 0.9f * s), feet + new Vector2(-0.45f * s, -0.45f * s), feet + new Vector2(-0.5f * s, -0.3f * s) });
        pen.Polyline(new[] { shoulder + new Vector2(0.25f * s, 0), shoulder + new Vector2(0.42f * s, 0.9f * s), feet + new Vector2(0.48f * s, -0.45f * s), feet + new Vector2(0.52f * s, -0.3f * s) });
        // The body gets gone over again and again, as if the hand would not stop.
        pen.Scribble(neck + new Vector2(-0.12f * s, 0.1f * s), hip + new Vector2(0.12f * s, 0), 14);
    }

    private static void StickFigure(ScrawlPen pen, Vector2 feet, float scale)
    {
        float s = scale * 100f;
        var head = feet + new Vector2(0, -1.7f * s);
        pen.Ellipse(head, 0.18f * s, 0.2f * s, 1);
        var neck = head + new Vector2(0, 0.2f * s); var hip = feet + new Vector2(0, -0.7f * s);
        pen.Stroke(neck, hip);
        pen.Stroke(hip, feet + new Vector2(-0.25f * s, 0)); pen.Stroke(hip, feet + new Vector2(0.25f * s, 0));
        pen.Stroke(neck + new Vector2(-0.35f * s, 0.35f * s), neck + new Vector2(0.35f * s, 0.3f * s));
    }

    /// <summary>Pine trees as a child draws them: a trunk and zigzag branches.</summary>
    private static void Forest(ScrawlPen pen, Rng rng, int count = 6)
    {
        for (int i = 0; i < count; i++)
        {
            float x = 40 + (Width - 80) * (i + 0.5f) / count + rng.Range(-18, 18);
            float baseY = rng.Range(470, 520), top = rng.Range(150, 250);
            pen.Stroke(new Vector2(x, baseY), new Vector2(x, top));
            var zig = new List<Vector2>();
            int rows = 6;
            for (int r = 0; r <= rows; r++)
            {
                float y = top + (baseY - 60 - top) * r / rows;
                float w = 8 + 32f * r / rows;
                zig.Add(new Vector2(x + (r % 2 == 0 ? -w : w), y + 10));
                zig.Add(new Vector2(x, y));
            }
            pen.Polyline(zig.ToArray());
        }
    }

    /// <summary>
    /// A sheet 0.21 × 0.297 m, centred on the origin and facing +z, gently curled. The back shows
    /// blank paper. UV (0, 0) is the top left of the texture.
    /// </summary>
    public static Mesh SheetMesh()
    {
        var b = new MeshBuilder();
        const float w = 0.21f, h = 0.297f;
        int cols = 4;
        for (int side = 0; side < 2; side++)
        {
            int first = b.VertexCount;
            for (int j = 0; j <= 1; j++)
                for (int i = 0; i <= cols; i++)
                {
                    float u = i / (float)cols;
                    float x = (u - 0.5f) * w, y = (0.5f - j) * h;
                    float z = MathF.Sin(u * MathF.PI) * 0.008f + (side == 0 ? 0.0005f : -0.0005f);
                    var n = side == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
                    // The front faces +z, so its reader's right is -x: u runs the other way. The back samples a blank strip of the margin.
                    var uv = side == 0 ? new Vector2(1f - u, j) : new Vector2(0.02f + u * 0.06f, 0.02f + j * 0.06f);
                    b.Vertex(new Vector3(x, y, z), n, uv);
                }
            for (int i = 0; i < cols; i++)
            {
                int a = first + i, c = first + cols + 1 + i;
                var n = side == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
                b.TriangleFacing(a, a + 1, c, n);
                b.TriangleFacing(a + 1, c + 1, c, n);
            }
        }
        return b.Build("page_sheet");
    }
}
