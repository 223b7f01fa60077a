using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>
/// Where the menu's pieces sit on the 1280 × 720 reference screen. Everything is centred on the
/// middle line, so a window of any width keeps the menu's shape.
/// </summary>
internal static class MenuPlaces
{
    // ---- title ----
    public static readonly Rect Title = MenuLayout.Centred(60, 672, 168);
    public static readonly Rect Start = MenuLayout.Centred(440, 240, 60);
    /// <summary>Label offsets from the middle and from the bottom edge of the screen.</summary>
    public static readonly Vector2 Tagline = new(0, -70), Hint = new(0, -24);

    // ---- main choices: Play, Controls, Credits, Settings, Quit ----
    public static readonly MenuColumn MainChoices = new(250, 240, 52, 64);
    /// <summary>Tops of the views' headings.</summary>
    public const float MainHeader = 80;

    /// <summary>Every view's Back button, low in the middle.</summary>
    public static readonly Rect Back = MenuLayout.Centred(590, 200, 50);

    // ---- panels to read ----
    public static readonly Rect ControlsHelp = MenuLayout.Centred(110, 700, 450);
    /// <summary>Below the main view's heading (its top at 80, 64 high), which stays up behind the credits.</summary>
    public static readonly Rect Credits = MenuLayout.Centred(164, 600, 400);

    // ---- play modes: Normal, VR Cardboard, Cast, Daydream, More nights ----
    public static readonly MenuColumn PlayModes = new(220, 400, 56, 66);
    public const float PlayModesHeader = 120;
    public static readonly Rect Note = MenuLayout.Centred(150, 600, 280);
    public static readonly Rect NoteVr = MenuLayout.Centred(450, 400, 54);
    public static readonly Rect NoteBack = MenuLayout.Centred(520, 200, 50);

    // ---- more nights: the two games, Umbrel's modes, the levels beyond the fences ----
    public static readonly MenuColumn Games = new(250, 400, 60, 76);
    public const float GamesHeader = 110;
    private const float ColumnGap = 20;
    private static readonly MenuColumn UmbrelModes = new(200, 300, 56, 0);
    public static readonly Rect UmbrelNormal = UmbrelModes.LeftOfMiddle(ColumnGap).Row(0);
    public static readonly Rect UmbrelVr = UmbrelModes.RightOfMiddle(ColumnGap).Row(0);
    /// <summary>The levels beyond the fences: two columns of three, and a last one alone in the middle.</summary>
    public static readonly MenuColumn Beyond = new(340, 300, 50, 60);
    public static readonly MenuColumn BeyondLeft = Beyond.LeftOfMiddle(ColumnGap), BeyondRight = Beyond.RightOfMiddle(ColumnGap);
    public const float BeyondTitle = 290;
    public static readonly Rect NotOnThisComputer = MenuLayout.Centred(200, 600, 300);
}
