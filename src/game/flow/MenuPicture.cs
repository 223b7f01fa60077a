using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Flow;

/// <summary>A picture of the menu (the title, a poster), drawn through the GUI while its object is active.</summary>
public sealed class MenuPicture : Behaviour
{
    [RequiredReference] public Texture2D? picture;
    /// <summary>Where it sits on the 1280 × 720 reference screen.</summary>
    public Rect Area;
    public Color tint = Color.White;

    protected override void OnGUI()
    {
        if (picture != null) Gui.DrawTexture(MenuLayout.Place(World.Screen, Area), picture, tint);
    }
}
