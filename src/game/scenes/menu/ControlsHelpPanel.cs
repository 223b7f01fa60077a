using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>The controls help: every key, stick and button the game answers to.</summary>
internal static class ControlsHelpPanel
{
    public static readonly string[] Lines =
    {
        "W A S D, the arrow keys or the left stick - walk",
        "Mouse or the right stick - look around",
        "Space or pad A - jump",
        "E or pad X - take a page; hold E on a door to open it",
        "F - flashlight on and off; K - a screenshot",
        "Hold Left Alt - free the pointer to press WALK",
        "WALK button - hold to walk where you look",
        "VR Cardboard - the mouse turns your head, its button walks",
        "Escape or Start - pause; in menus Escape or pad B goes back",
        "Menus: arrow keys or Tab, then Enter, Space or pad A",
        "F11 or Alt+Enter - full screen; F3 - debug panel",
        "Drop bench: Q or 1 to 5 - throw things",
    };

    public static MenuPanel Build(Scene scene) => FlowScenery.Panel(scene, "Controls_tactil", "CONTROLS", Lines, MenuPlaces.ControlsHelp);
}
