/*
 * Paints the 2D layer with raylib in three separate passes: text labels, GUI commands and the
 * debug panel. Each pass works out rectangles in pixels, fills and outlines them through the small
 * helpers at the end, and leaves measuring and drawing of text to the shared TextPainter. The
 * label pass also records the box of each label it draws, and the debug panel reads those boxes to
 * choose its height on the screen. Labels therefore have to be drawn before the panel, and over
 * the same pixel area, for the panel to keep clear of them.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Ui;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>Draws what sits on top of the scene: text labels, the GUI pass's commands and the debug panel,
/// in the game's dark style (black-red panels, bone-white text).</summary>
internal sealed class GuiPainter
{
    private static readonly Color PanelFill = new(0.035f, 0.03f, 0.03f, 0.86f);
    private static readonly Color PanelEdge = new(0.32f, 0.07f, 0.06f, 0.95f);
    private static readonly Color ButtonFill = new(0.11f, 0.045f, 0.04f, 0.94f);
    private static readonly Color ButtonHot = new(0.25f, 0.07f, 0.055f, 0.96f);
    private static readonly Color ButtonPressed = new(0.06f, 0.02f, 0.02f, 0.98f);
    private static readonly Color ButtonEdge = new(0.45f, 0.1f, 0.08f, 1f);
    private static readonly Color FocusEdge = new(0.92f, 0.78f, 0.62f, 1f);
    private static readonly Color DebugHeading = new(0.85f, 0.25f, 0.2f, 1f);
    private static readonly Color DebugText = new(0.82f, 0.8f, 0.76f, 1f);

    private readonly TextPainter _text;
    private readonly GpuCache _cache;
    // Where the last DrawLabels put its text, so the debug panel can keep clear of it.
    private readonly List<Rect> _labelBoxes = new();

    public GuiPainter(TextPainter text, GpuCache cache) { _text = text; _cache = cache; }

    /// <summary>Lays the scene's text labels out inside <paramref name="area"/> (the window, or one eye's view),
    /// sized to it as they are to a 720-pixel-high window (see <see cref="TextLabel.ScaleFor"/>); true when a label that can be read covers the
    /// area's centre (where the gaze reticle would sit on it).</summary>
    public bool DrawLabels(World world, Rect area)
    {
        bool atCentre = false;
        // Boxes are kept for one call only, so after a call per eye the list holds just the last
        // eye's labels.
        _labelBoxes.Clear();
        var centre = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        var labels = world.RenderSettings.Labels;
        float w = area.Width, h = area.Height, k = TextLabel.ScaleFor(w, h);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.IsShown) continue;
            // Small areas shrink the text no further than 6 pixels, while the offsets below go on
            // scaling by k.
            float size = MathF.Max(6f, l.FontSize * k);
            float tw = 0, lines = 1;
            int start = 0;
            var text = l.Text;
            // The loop runs one step past the last character so that the final line, which no
            // newline ends, is measured too. "AB\nC" has length 4: j = 2 measures "AB" and sets
            // start to 3, then j = 4 measures "C", giving two lines.
            for (int j = 0; j <= text.Length; j++)
            {
                if (j < text.Length && text[j] != '\n') continue;
                tw = MathF.Max(tw, _text.Measure(text.AsSpan(start, j - start), size));
                if (j < text.Length) lines++;
                start = j + 1;
            }
            // The first line counts as the bare font size and each further one as a full line
            // height, so no spacing is left under the last line to lift bottom-anchored text.
            float th = size + (lines - 1) * TextPainter.LineHeight(size);
            var (ax, ay) = AnchorFactors(l.Anchor);
            // The factor shares out the free space: 0 puts the box at the left edge, 1 at the
            // right. With w = 1280, tw = 200 and ax = 0.5 the box starts 540 pixels in, before the
            // offset.
            float x = area.X + ax * (w - tw) + l.Offset.X * k;
            float y = area.Y + ay * (h - th) + l.Offset.Y * k;
            // Exact comparison works here because AnchorFactors returns only 0, 0.5 and 1, all
            // exact as floats.
            var align = ax == 0 ? TextAlign.Left : ax == 1 ? TextAlign.Right : TextAlign.Center;
            var box = new Rect(x, y, tw, th);
            _labelBoxes.Add(box);
            // A label with alpha of 0.1 or less does not count as covering the centre, though its
            // box is still recorded.
            if (l.Color.a > 0.1f && box.Contains(centre)) atCentre = true;
            float lineY = y;
            start = 0;
            for (int j = 0; j <= text.Length; j++)
            {
                if (j < text.Length && text[j] != '\n') continue;
                var line = text.AsSpan(start, j - start);
                float lw = _text.Measure(line, size);
                // Each line is placed by its own width inside the block, which is as wide as the
                // longest line.
                float lx = align == TextAlign.Left ? x : align == TextAlign.Right ? x + tw - lw : x + (tw - lw) * 0.5f;
                // Drawn before the text so that the text lies on top; its alpha follows the
                // label's, so both fade together (0.5 gives 0.425).
                if (l.Shadow) _text.Draw(line, new Vector2(lx + TextPainter.ShadowOffset(size), lineY + TextPainter.ShadowOffset(size)), size, new Color(0, 0, 0, l.Color.a * 0.85f));
                _text.Draw(line, new Vector2(lx, lineY), size, l.Color);
                lineY += TextPainter.LineHeight(size);
                start = j + 1;
            }
        }
        return atCentre;
    }

    /// <summary>
    /// The last arm takes BottomRight and also any value not listed.
    /// </summary>
    public static (float X, float Y) AnchorFactors(ScreenAnchor a) => a switch
    {
        ScreenAnchor.TopLeft => (0, 0),
        ScreenAnchor.TopCenter => (0.5f, 0),
        ScreenAnchor.TopRight => (1, 0),
        ScreenAnchor.MiddleLeft => (0, 0.5f),
        ScreenAnchor.Center => (0.5f, 0.5f),
        ScreenAnchor.MiddleRight => (1, 0.5f),
        ScreenAnchor.BottomLeft => (0, 1),
        ScreenAnchor.BottomCenter => (0.5f, 1),
        _ => (1, 1),
    };

    /// <summary>Draws the GUI pass's commands, laid out for the window, moved to <paramref name="origin"/> and scaled
    /// by <paramref name="scale"/> (1 on the window; smaller inside one eye of the stereo view). Given an
    /// <paramref name="eye"/>, a fill of the whole screen (a dimming) covers that whole eye.</summary>
    public void DrawCommands(IReadOnlyList<GuiCommand> commands, Vector2 origin, float scale, Rect? eye = null, int screenWidth = 0,
        int screenHeight = 0)
    {
        // List order is paint order: later commands cover earlier ones.
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var r = eye is { } e && VrStereo.CoversScreen(c, screenWidth, screenHeight)
                ? e
                : new Rect(origin.X + c.Rect.X * scale, origin.Y + c.Rect.Y * scale, c.Rect.Width * scale, c.Rect.Height * scale);
            // Outlines are 2 pixels at full scale and never thinner than 1, so a scale of 0.4
            // gives 1 rather than 0.8.
            float size = c.FontSize * scale, line = MathF.Max(1f, 2f * scale);
            switch (c.Kind)
            {
                case GuiCommandKind.Rect:
                    Fill(r, c.Color);
                    break;
                case GuiCommandKind.Texture:
                    if (c.Texture == null) break;
                    var tex = _cache.Texture(c.Texture);
                    // The source rectangle is the whole texture, stretched to the command's
                    // rectangle whatever its proportions.
                    DrawTexturePro(tex, new Rl.Rectangle(0, 0, tex.Width, tex.Height), new Rl.Rectangle(r.X, r.Y, r.Width, r.Height),
                        Vector2.Zero, 0, TextPainter.ToRl(c.Color));
                    break;
                case GuiCommandKind.Box:
                    Fill(r, PanelFill);
                    Edge(r, PanelEdge, line);
                    // The title is centred in a strip at the top, 1.8 font sizes high (36 pixels
                    // for size 20), or the box's height if that is less.
                    if (c.Text.Length > 0)
                        _text.DrawInRect(c.Text, r with { Height = MathF.Min(r.Height, size * 1.8f) }, size, c.Color, TextAlign.Center, true);
                    break;
                case GuiCommandKind.Button:
                {
                    // Pressed wins over hot and focused, which share one fill; the edge below
                    // tells focus apart.
                    var fill = c.Pressed ? ButtonPressed : c.Hot || c.Focused ? ButtonHot : ButtonFill;
                    Fill(r, fill);
                    Edge(r, c.Focused ? FocusEdge : ButtonEdge, c.Focused ? line * 1.5f : line);
                    // The highlight replaces the colour but keeps the command's alpha, so a fading
                    // button fades evenly.
                    var textColor = c.Hot || c.Focused ? new Color(1f, 0.93f, 0.85f, c.Color.a) : c.Color;
                    // Only the text shifts, 1 right and 2 down at full scale; the button's face
                    // stays put.
                    var tr = c.Pressed ? r with { X = r.X + scale, Y = r.Y + 2 * scale } : r;
                    _text.DrawInRect(c.Text, tr, size, textColor, c.Align, true);
                    break;
                }
                case GuiCommandKind.Label:
                    _text.DrawInRect(c.Text, r, size, c.Color, c.Align, true);
                    break;
            }
        }
    }

    /// <summary>The debug panel at the top right, below any label of the top third of the screen there (the HUD's score, say).</summary>
    public void DrawDebugPanel(DebugPanel panel, int screenWidth, int screenHeight)
    {
        if (!panel.Visible) return;
        const float size = 16f, pad = 10f;
        float lh = TextPainter.LineHeight(size) + 2;
        // Starts at 1 for the title; each category adds its heading and its entries. Categories of
        // 3 and 2 entries give 1 + 4 + 3 = 8 rows, which must match the rows drawn below.
        int rows = 1;
        foreach (var (_, entries) in panel.Categories) rows += 1 + entries.Count;
        float w = MathF.Min(420f, screenWidth - 24f), h = rows * lh + pad * 2;
        float x = screenWidth - w - 12, top = 12;
        for (int i = 0; i < _labelBoxes.Count; i++)
        {
            var b = _labelBoxes[i];
            // Only labels that start in the top third and overlap the panel's columns push it
            // down, to 8 pixels under the lowest of them.
            if (b.Y < screenHeight / 3f && b.XMax > x && b.X < x + w) top = MathF.Max(top, b.YMax + 8);
        }
        var r = new Rect(x, top, w, h);
        Fill(r, new Color(0.02f, 0.02f, 0.02f, 0.82f));
        Edge(r, PanelEdge, 2);
        float y = r.Y + pad;
        _text.Draw("DEBUG  (F3)", new Vector2(r.X + pad, y), size, DebugHeading);
        y += lh;
        foreach (var (category, entries) in panel.Categories)
        {
            _text.Draw(category, new Vector2(r.X + pad, y), size, DebugHeading);
            y += lh;
            foreach (var kv in entries)
            {
                _text.Draw(kv.Key, new Vector2(r.X + pad + 12, y), size, DebugText);
                // The value is measured first so that it can end at the right padding.
                float vw = _text.Measure(kv.Value, size);
                _text.Draw(kv.Value, new Vector2(r.XMax - pad - vw, y), size, DebugText);
                y += lh;
            }
        }
    }

    private static void Fill(Rect r, Color c) => DrawRectangleRec(new Rl.Rectangle(r.X, r.Y, r.Width, r.Height), TextPainter.ToRl(c));

    private static void Edge(Rect r, Color c, float thickness) =>
        DrawRectangleLinesEx(new Rl.Rectangle(r.X, r.Y, r.Width, r.Height), thickness, TextPainter.ToRl(c));
}
