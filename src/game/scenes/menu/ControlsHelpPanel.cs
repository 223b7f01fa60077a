/*
 * Hands the fixed list of control lines to FlowScenery.Panel, which makes the menu panel that
 * Build returns.
 */
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>The controls help: every key, stick and button the game answers to.</summary>
internal static class ControlsHelpPanel
{
    /// <summary>
    /// Names in braces pass through here unreplaced, while plain ones such as F11 are fixed text
    /// and must be edited by hand if that key changes.
    /// </summary>
    public static readonly string[] Lines =
    {
        "{walkForward} {walkLeft} {walkBack} {walkRight} or the left stick - walk",
        "Mouse or the right stick - look around",
        "{jump} or pad {jump.pad} - jump",
        "{use} or pad {use.pad} - take a page; hold it on a door to open it",
        "{flashlight} - flashlight on and off; {screenshot} - a screenshot",
        "Hold {freePointer} - free the pointer to press WALK",
        "WALK button - hold to walk where you look",
        "VR Cardboard - the mouse turns your head, its button walks",
        "{pause} or {pause.pad} - pause; in menus Escape or pad B goes back",
        "Menus: arrow keys or Tab, then Enter, Space or pad A",
        "F11 or Alt+Enter - full screen; F3 - debug panel",
        "Drop bench: {throwAll} or 1 to 5 - throw things; Settings - change any key",
    };

    /// <summary>
    /// The area starts at 110 and is 450 high, so it ends at 560, 30 above the Back button's top at
    /// 590.
    /// </summary>
    public static MenuPanel Build(Scene scene) => FlowScenery.Panel(scene, "Controls_tactil", "CONTROLS", Lines, MenuPlaces.ControlsHelp);
}
