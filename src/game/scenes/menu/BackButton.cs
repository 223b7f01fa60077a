using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>A view's Back button, in the same place on every view so the player finds it without looking.</summary>
internal static class BackButton
{
    public static MenuButton Create(Scene scene, string name, Transform? parent = null, params Action[] onClick) =>
        FlowScenery.Button(scene, name, "Back", MenuPlaces.Back, parent, onClick);
}
