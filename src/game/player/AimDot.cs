using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>
/// A small dot at the centre of the view, where E looks for a page and the beam points: pale with a dark rim so it
/// shows on the lit bark and on the night alike. Hidden while the game is paused. The viewer's own reticle serves in VR.
/// </summary>
public sealed class AimDot : Behaviour
{
    /// <summary>The dot's width as a share of the screen height (never under 4 pixels).</summary>
    public float size = 0.0095f;
    public Color color = new(0.92f, 0.9f, 0.85f, 0.85f);

    private Texture2D? _dot;

    protected override void Start() => _dot = Build();

    protected override void OnGUI()
    {
        if (_dot == null || Time.TimeScale <= 0f) return;
        float side = MathF.Max(4f, size * World.Screen.Height);
        Gui.DrawTexture(new Rect((World.Screen.Width - side) * 0.5f, (World.Screen.Height - side) * 0.5f, side, side), _dot, color);
    }

    // A round dot: white inside, a dark ring at its edge, clear outside.
    private static Texture2D Build()
    {
        const int n = 16;
        var t = new Texture2D(n, n, "aim_dot");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n * 0.5f, dy = y + 0.5f - n * 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (n * 0.5f);
                float inside = Math.Clamp((0.7f - r) * 8f, 0f, 1f);
                float alpha = Math.Clamp((1f - r) * 6f, 0f, 1f);
                t.SetPixel(x, y, new Color(inside, inside, inside, alpha));
            }
        t.Apply();
        return t;
    }
}
