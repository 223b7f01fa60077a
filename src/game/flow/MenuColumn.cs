using Umbrel.Engine.Maths;

namespace Umbrel.Game.Flow;

/// <summary>
/// Equal buttons stacked down the 1280 × 720 reference screen, <see cref="Step"/> apart, centred on
/// <see cref="CentreX"/>: the shape of every list of choices in the menus.
/// </summary>
public readonly record struct MenuColumn(float Top, float Width, float Height, float Step, float CentreX = MenuLayout.CentreX)
{
    public Rect Row(int index) => MenuLayout.Centred(Top + index * Step, Width, Height, CentreX);

    /// <summary>The same column moved left of the middle, leaving half of <paramref name="gap"/> between them.</summary>
    public MenuColumn LeftOfMiddle(float gap) => this with { CentreX = MenuLayout.CentreX - (gap + Width) / 2f };

    /// <summary>The same column moved right of the middle, leaving half of <paramref name="gap"/> between them.</summary>
    public MenuColumn RightOfMiddle(float gap) => this with { CentreX = MenuLayout.CentreX + (gap + Width) / 2f };
}
