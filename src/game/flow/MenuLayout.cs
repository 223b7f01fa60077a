using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.Flow;

/// <summary>
/// Menus are laid out on a 1280 × 720 reference screen; this scales them to the real screen's
/// height and centres them horizontally, so they keep their shape on any window.
/// </summary>
public static class MenuLayout
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public static float Scale(Screen screen) => screen.Height / ReferenceHeight;

    public static Rect Place(Screen screen, Rect reference)
    {
        float s = Scale(screen);
        float left = (screen.Width - ReferenceWidth * s) * 0.5f;
        return new Rect(left + reference.X * s, reference.Y * s, reference.Width * s, reference.Height * s);
    }

    public static int Font(Screen screen, int referenceSize) => Math.Max(8, (int)MathF.Round(referenceSize * Scale(screen)));
}
