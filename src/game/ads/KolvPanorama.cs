using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Assets;
using static Umbrel.Game.Assets.Paint;

namespace Umbrel.Game.Ads;

/// <summary>
/// The 360-degree house ad for KOLV, as one picture all the way round (longitude across, latitude down,
/// the horizon across the middle): ahead, the crooked house on its hill with lit windows and the name in
/// the sky above; a broken fence close by, dead trees all round, the moon off to the right, and behind
/// the viewer, among the trees, someone standing very still.
/// </summary>
internal static class KolvPanorama
{
    public const int Width = 2048, Height = 1024;
    /// <summary>Where the house stands: the picture's middle column, half way round from the seam.</summary>
    public const float FrontX = Width * 0.5f;
    private const float Horizon = Height * 0.5f;
    private const int Seed = 5150;

    /// <summary>The lit windows' colour.</summary>
    public static readonly Color WindowLight = Rgb(0.95f, 0.62f, 0.24f);

    private static readonly Lazy<Texture2D> Picture = new(Draw);

    public static Texture2D Get() => Picture.Value;

    /// <summary>Starts painting it in the background, so the first show does not wait for it.</summary>
    public static void Prepare() { if (!Picture.IsValueCreated) Task.Run(() => Picture.Value); }

    /// <summary>The top of the ground at a column: low rolling land, and the house's hill ahead.</summary>
    private static float HillTop(float x)
    {
        float roll = Noise.Fbm(x / Width * 6f, 0.5f, Seed + 3, 3, 0.5f, period: 6, periodY: 0);
        float hill = 34f * MathF.Exp(-MathF.Pow((x - FrontX) / 230f, 2));
        return Horizon - 8f - 26f * roll - hill;
    }

    private static Vector3 Direction(float x, float y)
    {
        float lon = x / Width * MathF.Tau, lat = (0.5f - y / Height) * MathF.PI;
        return new Vector3(MathF.Sin(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Cos(lon) * MathF.Cos(lat));
    }

    private static Texture2D Draw()
    {
        var cv = new Canvas(Width, Height, tiling: true);
        var moon = Direction(FrontX + Width * 0.13f, Horizon - Height * 0.17f);
        var hills = new float[Width];
        for (int x = 0; x < Width; x++) hills[x] = HillTop(x);
        cv.Fill((x, y) => Backdrop(x, y, moon, hills[x]));

        var black = Rgb(0.006f, 0.005f, 0.01f);
        var rng = new Rng(Seed);
        House(cv, hills, black);
        // Dead trees all round, none in front of the house.
        for (int i = 0; i < 22; i++)
        {
            float x = (i + rng.Range(0.15f, 0.85f)) / 22f * Width;
            if (MathF.Abs(x - FrontX) < 300f) continue;
            float near = rng.Range(0f, 1f);
            float ground = hills[(int)x % Width] + 6f + near * 60f;
            Tree(cv, x, ground, 90f + near * 230f, ref rng, Scale(black, 1f + (1f - near) * 5f));
        }
        Watcher(cv, Width * 0.06f, hills[(int)(Width * 0.06f)] + 40f);
        Fence(cv, ref rng, black);
        var pen = new ScrawlPen(cv, rng.Fork(7), Rgb(0.7f, 0.06f, 0.05f)) { Messiness = 0.6f, Weight = 0.45f };
        // Wider than it is tall: up in the sky the sphere narrows what is painted here.
        pen.Write("KOLV", TitleArea.X, TitleArea.YMax, TitleArea.Height, TitleArea.Width);
        return cv.ToTexture("kolv_panorama", tiling: true);
    }

    /// <summary>Sky with stars, cloud and the moon's glow; dark ground with a band of fog along the horizon.</summary>
    private static Color Backdrop(int x, int y, Vector3 moon, float hillTop)
    {
        var dir = Direction(x + 0.5f, y + 0.5f);
        float lat = dir.Y;
        if (y < hillTop)
        {
            var c = Mix(Rgb(0.075f, 0.06f, 0.12f), Rgb(0.015f, 0.015f, 0.04f), Smooth(0f, 0.8f, lat));
            float cloud = Noise.Fbm(x / (float)Width * 8f, y / (float)Height * 10f, Seed, 4, 0.5f, period: 8, periodY: 0);
            c = Mix(c, Rgb(0.11f, 0.1f, 0.14f), Smooth(0.5f, 0.8f, cloud) * 0.6f);
            float toMoon = MathF.Acos(Math.Clamp(Vector3.Dot(dir, moon), -1f, 1f));
            float glow = MathF.Exp(-toMoon * 7f);
            c = Mix(c, Rgb(0.35f, 0.36f, 0.42f), glow * 0.5f);
            if (toMoon < 0.045f)
            {
                float face = 0.8f + 0.2f * Noise.Fbm(x / 9f, y / 9f, Seed + 5, 3);
                c = Mix(c, Rgb(0.86f * face, 0.85f * face, 0.78f * face), Smooth(0.045f, 0.04f, toMoon));
            }
            else if (lat > 0.05f && Noise.Hash01(x, y, Seed + 9) > 0.9985f - lat * 0.001f)
                c = Mix(c, Rgb(0.75f, 0.75f, 0.85f), 0.5f + 0.5f * Noise.Hash01(y, x, Seed + 10));
            return c;
        }
        float below = (y - hillTop) / (Height - hillTop);
        // Mist lies along the foot of the hills, lit a little by the moon; the ground darkens towards the feet.
        var g = Mix(Rgb(0.075f, 0.075f, 0.095f), Rgb(0.008f, 0.008f, 0.012f), Smooth(0f, 0.4f, below));
        float grass = Noise.Fbm(x / 5f, y / 3f, Seed + 11, 3, 0.5f, period: Width / 5, periodY: 0);
        return Scale(g, 0.7f + 0.6f * grass);
    }

    private static void House(Canvas cv, float[] hills, Color black)
    {
        const float k = 0.55f; // picture pixels per unit of the house's plan
        float ground = hills[(int)FrontX] + 6f;
        float left = FrontX - 105f * k, right = FrontX + 85f * k, eaves = ground - 120f * k;
        Block(cv, left, eaves, right, ground, black);
        // The gable roof, and a leaning tower with a spire to the right.
        float apex = eaves - 70f * k;
        for (int y = (int)apex; y < (int)eaves; y++)
        {
            float half = (right - left + 24f * k) * 0.5f * (y - apex) / (eaves - apex);
            Block(cv, FrontX - 10f * k - half, y, FrontX - 10f * k + half, y + 1, black);
        }
        float towerTop = ground - 210f * k;
        for (int y = (int)towerTop; y < (int)ground; y++)
        {
            float lean = (ground - y) * 0.06f;
            Block(cv, right - 4f * k + lean, y, right + 44f * k + lean, y + 1, black);
        }
        float spire = towerTop - 80f * k, mid = right + 20f * k + (ground - towerTop) * 0.06f;
        for (int y = (int)spire; y < (int)towerTop; y++)
        {
            float t = (y - spire) / (towerTop - spire);
            Block(cv, mid + (1f - t) * 4f - 30f * k * t, y, mid + (1f - t) * 4f + 30f * k * t, y + 1, black);
        }
        Block(cv, left + 30f * k, apex + 10f * k, left + 44f * k, eaves - 20f * k, black); // chimney
        foreach (var (wx, wy) in new[] { (28f, 22f), (80f, 22f), (132f, 22f), (28f, 74f), (132f, 74f) })
        {
            float x = left + wx * k, y = eaves + wy * k;
            Block(cv, x, y, x + 18f * k, y + 28f * k, WindowLight);
            Block(cv, x + 8f * k, y, x + 10f * k, y + 28f * k, black); // the cross of the frame
            Block(cv, x, y + 13f * k, x + 18f * k, y + 15f * k, black);
        }
        // The tower's attic window, and a pale face in it.
        float ay = ground - 170f * k, ax = right + 12f * k + (ground - ay) * 0.06f;
        Block(cv, ax, ay, ax + 16f * k, ay + 22f * k, Rgb(0.3f, 0.05f, 0.04f));
        cv.Ellipse(ax + 8f * k, ay + 10f * k, 2.5f, 3.5f, 0f, Rgb(0.85f, 0.82f, 0.78f), 0.9f);
    }

    /// <summary>Where the name is written: in the sky over the house's roof, clear of its tower.</summary>
    public static readonly Rect TitleArea = new(FrontX - 235f, Horizon - 250f, 260f, 72f);

    private static void Block(Canvas cv, float x0, float y0, float x1, float y1, Color c)
    {
        for (int y = (int)y0; y < (int)y1; y++)
            for (int x = (int)x0; x < (int)x1; x++) cv.Blend(x, y, c, 1f);
    }

    private static void Tree(Canvas cv, float x, float ground, float height, ref Rng rng, Color c)
        => Branch(cv, new Vector2(x, ground), -MathF.PI / 2, height * 0.45f, height * 0.035f + 1.5f, 5, ref rng, c);

    private static void Branch(Canvas cv, Vector2 from, float angle, float length, float width, int depth, ref Rng rng, Color c)
    {
        var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
        cv.Line(from, to, width, width * 0.6f, c, 1f);
        if (depth == 0) return;
        int n = 2 + rng.Range(0, 2);
        for (int i = 0; i < n; i++)
            Branch(cv, to, angle + rng.Range(-0.8f, 0.8f), length * rng.Range(0.55f, 0.75f), width * 0.6f, depth - 1, ref rng, c);
    }

    /// <summary>A tall thin shape in a dark suit with a pale, blank head, arms hanging too long.</summary>
    private static void Watcher(Canvas cv, float x, float ground)
    {
        var suit = Rgb(0.004f, 0.004f, 0.006f);
        cv.Line(new Vector2(x - 3f, ground), new Vector2(x - 2f, ground - 70f), 3f, 3.5f, suit, 1f);
        cv.Line(new Vector2(x + 3f, ground), new Vector2(x + 2f, ground - 70f), 3f, 3.5f, suit, 1f);
        cv.Line(new Vector2(x, ground - 68f), new Vector2(x, ground - 150f), 7f, 8f, suit, 1f);
        cv.Line(new Vector2(x - 8f, ground - 145f), new Vector2(x - 11f, ground - 70f), 2.5f, 2f, suit, 1f);
        cv.Line(new Vector2(x + 8f, ground - 145f), new Vector2(x + 11f, ground - 70f), 2.5f, 2f, suit, 1f);
        cv.Ellipse(x, ground - 166f, 8f, 12f, 0f, Rgb(0.7f, 0.7f, 0.68f), 0.95f);
    }

    /// <summary>A broken post-and-rail fence close by, all the way round, a post fallen here and there.</summary>
    private static void Fence(Canvas cv, ref Rng rng, Color black)
    {
        const int posts = 64;
        float top = Horizon + 60f, bottom = Horizon + 150f;
        var previous = Vector2.Zero;
        for (int i = 0; i <= posts; i++)
        {
            float x = i * (Width / (float)posts) + rng.Range(-6f, 6f);
            bool fallen = rng.Chance(0.12f);
            float lean = rng.Range(-0.12f, 0.12f) + (fallen ? 0.9f : 0f);
            var foot = new Vector2(x, bottom + rng.Range(-6f, 6f));
            var head = foot + new Vector2(MathF.Sin(lean), -MathF.Cos(lean)) * (bottom - top);
            cv.Line(foot, head, 5f, 4f, black, 1f);
            if (i > 0 && !fallen && rng.Chance(0.85f))
            {
                cv.Line(previous, head + new Vector2(0, 4f), 2.5f, 2.5f, black, 1f);
                cv.Line(previous + new Vector2(0, 40f), head + new Vector2(0, 44f), 2.5f, 2.5f, black, 1f);
            }
            previous = head;
        }
    }
}
