using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>
/// How to play: normal, VR Cardboard, and casting and Daydream, the phone's features that open a
/// note here. The header goes with Normal, as does More nights (built with the screen it opens).
/// </summary>
internal static class PlayModesPanel
{
    public sealed record Parts(MenuButton Normal, MenuButton Vr, MenuButton Cast, MenuButton Daydream, MenuButton Back)
    {
        /// <summary>What shows while the play modes are up.</summary>
        public GameObject[] View => new[] { Normal.GameObject, Vr.GameObject, Cast.GameObject, Daydream.GameObject, Back.GameObject };
    }

    public static Parts Build(Scene scene)
    {
        var column = MenuPlaces.PlayModes;
        var normal = FlowScenery.Button(scene, "play_nomal", "Normal", column.Row(0));
        var vr = FlowScenery.Button(scene, "play_vr", "VR Cardboard", column.Row(1));
        var cast = FlowScenery.Button(scene, "cast", "Cast to a TV", column.Row(2));
        var daydream = FlowScenery.Button(scene, "daydream", "Daydream View", column.Row(3));
        var back = BackButton.Create(scene, "return_play");
        FlowScenery.Heading(scene, "modes header", "HOW WILL YOU PLAY?", 40, FlowScenery.Bone, MenuPlaces.PlayModesHeader,
            normal.Transform);
        return new Parts(normal, vr, cast, daydream, back);
    }
}
