using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>
/// Under Umbrel's modes on the more-nights screen: the levels beyond the fences. Three go through
/// the loading panel; the ones still to come are reached by name, and their placeholders lead on or
/// back to the menu.
/// </summary>
internal static class BeyondPanel
{
    public sealed record Parts(GameObject Beyond, MenuButton Freefly);

    public static Parts Build(Scene scene, Transform parent, SceneLoader loader, level_manager levels)
    {
        var beyond = scene.Create("beyond", parent);
        FlowScenery.Heading(scene, "beyond title", "Beyond the fences", 26, FlowScenery.Bone.WithAlpha(0.8f), MenuPlaces.BeyondTitle,
            beyond.Transform);
        var left = MenuPlaces.BeyondLeft;
        var right = MenuPlaces.BeyondRight;
        FlowScenery.Button(scene, "stairway button", "The stairway", left.Row(0), beyond.Transform, loader.scene_one);
        FlowScenery.Button(scene, "forest button", "The little forest (VR)", right.Row(0), beyond.Transform, loader.scene_two);
        var freefly = FlowScenery.Button(scene, "freefly button", "Free fly: the credits", left.Row(1), beyond.Transform);
        FlowScenery.Button(scene, "vr ending button", "The VR ending", right.Row(1), beyond.Transform, loader.scene_three);
        FlowScenery.Button(scene, "bench button", "The drop bench", left.Row(2), beyond.Transform,
            () => scene.World.Scenes.LoadScene("Drop Bench"));
        FlowScenery.Button(scene, "enemies button", "The enemy range", right.Row(2), beyond.Transform,
            () => scene.World.Scenes.LoadScene("Enemies"));
        FlowScenery.Button(scene, "daydream level button", "Daydream View", MenuPlaces.Beyond.Row(3), beyond.Transform,
            levels.error, () => beyond.SetActive(false));
        return new Parts(beyond, freefly);
    }
}
