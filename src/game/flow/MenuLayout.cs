using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>
/// Menus are laid out on a 1280 × 720 reference screen; this scales them to the real screen's
/// height (or, on a narrow window, to its width, as text labels are) and centres them, so they keep
/// their shape on any window.
/// </summary>
public static class MenuLayout
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    /// <summary>The middle of the reference screen, the line the menu's columns are centred on.</summary>
    public const float CentreX = ReferenceWidth / 2f;

    /// <summary>A rectangle of the reference screen whose middle lies on <paramref name="centreX"/>.</summary>
    public static Rect Centred(float top, float width, float height, float centreX = CentreX) =>
        new(centreX - width / 2f, top, width, height);

    public static float Scale(Screen screen) => TextLabel.ScaleFor(screen.Width, screen.Height);

    public static Rect Place(Screen screen, Rect reference)
    {
        float s = Scale(screen);
        float left = (screen.Width - ReferenceWidth * s) * 0.5f, top = (screen.Height - ReferenceHeight * s) * 0.5f;
        return new Rect(left + reference.X * s, top + reference.Y * s, reference.Width * s, reference.Height * s);
    }

    public static int Font(Screen screen, int referenceSize) => Math.Max(8, (int)MathF.Round(referenceSize * Scale(screen)));
}
