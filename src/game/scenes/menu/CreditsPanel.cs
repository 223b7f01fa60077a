/*
 * Hands the fixed credit lines to FlowScenery.Panel and returns the panel it makes.
 */
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>The credits, laid over the main choices.</summary>
internal static class CreditsPanel
{
    public static readonly string[] Lines =
    {
        "UMBREL - a night in the forest",
        "",
        "Game design, code and sound: the Umbrel team",
        "Every tree, page and sound is made by the game",
        "",
        "KOLV - the other game by the same hands",
        "",
        "Thank you for playing in the dark",
    };

    /// <summary>
    /// The main heading ends at 80 + 64 = 144 and this area starts at 164, so the two do not
    /// overlap.
    /// </summary>
    public static MenuPanel Build(Scene scene) => FlowScenery.Panel(scene, "credits", "CREDITS", Lines, MenuPlaces.Credits);
}
