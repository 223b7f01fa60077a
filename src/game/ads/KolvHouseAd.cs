using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Ads;

/// <summary>
/// The full-screen house ad for KOLV as the rewarded video and the interstitial draw it: the house still,
/// slowly pushed in on, its windows dying now and then, a pale face in the attic late on, a line above,
/// the name in the sky beside the house and a line on the hill below.
/// </summary>
internal static class KolvHouseAd
{
    public const string Title = "KOLV";
    public const string Tagline = "From the makers of Umbrel. Out now.";
    public const string CallToAction = "Play tonight";

    /// <summary>Where the name sits in the picture: the open sky left of the house, clear of its windows and the moon.</summary>
    public static readonly Rect TitleArea = new(40, 28, 140, 60);

    public static readonly Color Red = new(0.75f, 0.06f, 0.05f, 1f);

    /// <summary>Draws the ad over the whole <paramref name="w"/> × <paramref name="h"/> screen, <paramref name="t"/>
    /// seconds into a show of <paramref name="length"/> seconds; returns the picture's rectangle on screen.</summary>
    public static Rect Draw(Gui gui, float w, float h, float t, float length, string headline)
    {
        float s = h / 720f;
        gui.FillRect(new Rect(0, 0, w, h), new Color(0f, 0f, 0.01f, 1f));

        var pic = KolvHousePicture.Get();
        float zoom = 1f + 0.12f * Mathx.Clamp01(t / length);
        float ph = MathF.Min(h, w * KolvHousePicture.Height / KolvHousePicture.Width) * zoom;
        float pw = ph * KolvHousePicture.Width / KolvHousePicture.Height;
        var origin = new Vector2((w - pw) * 0.5f, (h - ph) * 0.42f);
        float fade = Mathx.Clamp01(t / 1.2f);
        var picture = new Rect(origin.X, origin.Y, pw, ph);
        gui.DrawTexture(picture, pic, new Color(fade, fade, fade, 1f));

        float k = pw / KolvHousePicture.Width;
        for (int i = 0; i < KolvHousePicture.Windows.Length; i++)
        {
            // Each window dies for a moment now and then, never all at once.
            float phase = MathF.Sin(t * (2.3f + i * 0.9f) + i * 1.7f) + MathF.Sin(t * 7.1f + i);
            if (phase > 1.45f) gui.FillRect(Map(KolvHousePicture.Windows[i], origin, k), new Color(0.01f, 0.01f, 0.01f, 0.9f));
        }
        if (t > length * 0.55f)
        {
            var attic = Map(KolvHousePicture.Attic, origin, k);
            float a = Mathx.Clamp01((t - length * 0.55f) / 1.5f);
            var face = new Rect(attic.X + attic.Width * 0.25f, attic.Y + attic.Height * 0.2f, attic.Width * 0.5f, attic.Height * 0.6f);
            gui.FillRect(face, new Color(0.92f, 0.9f, 0.86f, a));
        }

        var pale = new Color(0.88f, 0.84f, 0.78f, Mathx.Clamp01((t - 0.8f) / 1f));
        gui.Label(new Rect(0, h * 0.06f, w, 40 * s), headline, TextAlign.Center, pale, (int)(30 * s));
        var title = Map(TitleArea, origin, k);
        gui.Label(title, Title, TextAlign.Center, Red.WithAlpha(Mathx.Clamp01((t - 2.5f) / 1.2f)), (int)(title.Height * 0.9f));
        var dim = new Color(0.7f, 0.68f, 0.64f, Mathx.Clamp01((t - 4f) / 1f));
        gui.Label(new Rect(0, h * 0.87f, w, 34 * s), Tagline, TextAlign.Center, dim, (int)(24 * s));
        gui.Label(new Rect(16 * s, 12 * s, 80 * s, 26 * s), "Ad", TextAlign.Left, new Color(0.9f, 0.85f, 0.3f), (int)(20 * s));
        return picture;
    }

    /// <summary>The ad as a strip (a banner): the house in a small frame, the name in red, a line of its own, and the ad mark.</summary>
    public static void DrawStrip(Gui gui, Rect r)
    {
        gui.FillRect(r, new Color(0.025f, 0.02f, 0.03f, 0.96f));
        gui.FillRect(r with { Height = MathF.Max(1f, r.Height / 30f) }, Red.WithAlpha(0.85f));
        float pad = r.Height * 0.12f;
        float ph = r.Height - 2 * pad, pw = ph * KolvHousePicture.Width / KolvHousePicture.Height;
        gui.DrawTexture(new Rect(r.X + pad * 2, r.Y + pad, pw, ph), KolvHousePicture.Get());
        float x = r.X + pad * 4 + pw;
        int big = (int)(r.Height * 0.5f), small = (int)(r.Height * 0.3f);
        gui.Label(new Rect(x, r.Y + (r.Height - big) * 0.5f, big * 3f, big), Title, TextAlign.Left, Red, big);
        gui.Label(new Rect(x + big * 3.2f, r.Y + (r.Height - small) * 0.5f, r.Width * 0.6f, small), Tagline,
            TextAlign.Left, new Color(0.8f, 0.77f, 0.72f, 1f), small);
        gui.Label(new Rect(r.XMax - pad * 2 - small * 2f, r.Y + pad, small * 2f, small), "Ad", TextAlign.Right,
            new Color(0.9f, 0.85f, 0.3f, 1f), small);
        float bw = r.Height * 2.6f;
        int font = gui.FontSize;
        gui.FontSize = (int)(r.Height * 0.36f);
        gui.Box(new Rect(r.XMax - pad * 4 - small * 2f - bw, r.Y + pad * 1.5f, bw, r.Height - pad * 3f), CallToAction);
        gui.FontSize = font;
    }

    /// <summary>A rectangle of the picture, in picture pixels, on the screen.</summary>
    public static Rect Map(Rect r, Vector2 origin, float k)
        => new(origin.X + r.X * k, origin.Y + r.Y * k, r.Width * k, r.Height * k);

    /// <summary>"Skip in 3", "Close in 2": a countdown text made once per number.</summary>
    public static string[] Countdown(string words)
    {
        var texts = new string[31];
        for (int i = 0; i < texts.Length; i++) texts[i] = words + " " + i;
        return texts;
    }

    public static string CountdownText(string[] texts, float secondsLeft)
        => texts[Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, texts.Length - 1)];
}
