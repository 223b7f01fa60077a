using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>
/// The main choices under the name: Play, Controls and Credits, and Settings and Quit, which hang
/// under Play and show and hide with it. Settings opens its panel in their place.
/// </summary>
internal static class MainChoicesPanel
{
    public sealed record Parts(MenuButton Play, MenuButton Controls, MenuButton Credits, SettingsPanel Settings);

    public static Parts Build(Scene scene)
    {
        var column = MenuPlaces.MainChoices;
        var play = FlowScenery.Button(scene, "jugar", "Play", column.Row(0));
        var controls = FlowScenery.Button(scene, "controles", "Controls", column.Row(1));
        var credits = FlowScenery.Button(scene, "creditos", "Credits", column.Row(2));
        FlowScenery.Heading(scene, "header", "UMBREL", 64, FlowScenery.Bone, MenuPlaces.MainHeader, play.Transform);

        var settings = scene.Create("Settings").AddComponent<SettingsPanel>();
        settings.returnTo = new[] { play.GameObject, controls.GameObject, credits.GameObject };
        FlowScenery.Button(scene, "settings button", "Settings", column.Row(3), play.Transform,
            () => { foreach (var o in settings.returnTo) o.SetActive(false); }, settings.Open);
        FlowScenery.Button(scene, "quit button", "Quit", column.Row(4), play.Transform, () => scene.World.Quit());
        return new Parts(play, controls, credits, settings);
    }
}
