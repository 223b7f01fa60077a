using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>
/// The more-nights screen, run by its own <see cref="level_manager"/>: the Umbrel or KOLV, then
/// Umbrel's modes and the levels beyond the fences, or the note that Daydream View is not on this
/// computer. Also the More nights button on the play-mode view that opens it.
/// </summary>
internal static class MoreNightsPanel
{
    private static readonly string[] NotOnThisComputer =
    {
        "Daydream View needs an Android phone and its headset.",
        "Choose VR Cardboard instead: the view splits for a viewer",
        "and the mouse turns your head.",
    };

    public sealed record Parts(GameObject Screen, level_manager Levels, SceneLoader Loader, MenuButton Kolv, MenuButton UmbrelNormal,
        MenuButton UmbrelVr, MenuButton Back, MenuButton Freefly, MenuButton Entrance);

    /// <param name="entranceParent">The play-mode view the More nights button shows and hides with.</param>
    public static Parts Build(Scene scene, Transform entranceParent)
    {
        var screen = scene.Create("GameChoice");
        var levels = screen.AddComponent<level_manager>();
        var loader = scene.Create("SceneLoader").AddComponent<SceneLoader>();
        // What the loader's held background load brings in: the stairway.
        loader.scene = 3;
        FlowScenery.Heading(scene, "choice header", "MORE NIGHTS", 40, FlowScenery.Bone, MenuPlaces.GamesHeader, screen.Transform);
        var umbrel = FlowScenery.Button(scene, "umbrel_main", "UMBREL", MenuPlaces.Games.Row(0), screen.Transform, levels.load_screen_umbrel);
        var kolv = FlowScenery.Button(scene, "kolv_main", "KOLV - the other game", MenuPlaces.Games.Row(1), screen.Transform);
        // Leaves the screen; it goes with the game buttons, so only their view has it.
        var back = BackButton.Create(scene, "choice back", umbrel.Transform, () => screen.SetActive(false));
        var umbrelNormal = FlowScenery.Button(scene, "umbrel_normal_button", "Normal", MenuPlaces.UmbrelNormal, screen.Transform,
            levels.load_umbrel_normal);
        var umbrelVr = FlowScenery.Button(scene, "umbrel_VR_Button", "VR Cardboard", MenuPlaces.UmbrelVr, screen.Transform,
            levels.load_umbrel_vr);
        var beyond = BeyondPanel.Build(scene, screen.Transform, loader, levels);
        // Back from Umbrel's modes or the note to the two games.
        var toGames = BackButton.Create(scene, "button_main", screen.Transform, levels.main_screen);
        var err = FlowScenery.Panel(scene, "err", "NOT ON THIS COMPUTER", NotOnThisComputer, MenuPlaces.NotOnThisComputer, screen.Transform);

        levels.umbrel_main = umbrel.GameObject;
        levels.kolv_main = kolv.GameObject;
        levels.umbrel_VR_Button = umbrelVr.GameObject;
        levels.umbrel_normal_button = umbrelNormal.GameObject;
        levels.button_main = toGames.GameObject;
        levels.err = err.GameObject;
        levels.beyond = beyond.Beyond;
        // The screen opens on the two games.
        foreach (var o in new[] { umbrelVr.GameObject, umbrelNormal.GameObject, toGames.GameObject, err.GameObject, beyond.Beyond }) o.SetActive(false);

        var entrance = FlowScenery.Button(scene, "more nights", "More nights...", MenuPlaces.PlayModes.Row(4), entranceParent);
        screen.SetActive(false);
        return new Parts(screen, levels, loader, kolv, umbrelNormal, umbrelVr, back, beyond.Freefly, entrance);
    }
}
