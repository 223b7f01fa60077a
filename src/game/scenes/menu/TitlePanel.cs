using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>The first view: the title picture, the Umbrel between the trees with the tagline, and Start.</summary>
internal static class TitlePanel
{
    /// <summary><see cref="Varo"/> holds the Umbrel and the title's labels, which go with it.</summary>
    public sealed record Parts(GameObject Logo, GameObject Varo, MenuButton Start);

    public static Parts Build(Scene scene)
    {
        var logo = scene.Create("logo");
        var picture = logo.AddComponent<MenuPicture>();
        picture.picture = GameAssets.MenuTitle;
        picture.Area = MenuPlaces.Title;
        var varo = scene.Create("varo");
        GameAssets.Stalker.Spawn(scene, "Umbrel", new Vector3(1.6f, 0, 15f), Mathx.Euler(0, 188f, 0), varo.Transform);
        FlowScenery.Label(scene, "tagline", "Eight pages. One forest. Do not look back.", 24, FlowScenery.Bone.WithAlpha(0.75f),
            ScreenAnchor.Center, MenuPlaces.Tagline, varo.Transform);
        FlowScenery.Label(scene, "hint", "Mouse, arrow keys and Enter, or a gamepad", 16, FlowScenery.Bone.WithAlpha(0.45f),
            ScreenAnchor.BottomCenter, MenuPlaces.Hint, varo.Transform);
        var start = FlowScenery.Button(scene, "start_first", "Start", MenuPlaces.Start);
        return new Parts(logo, varo, start);
    }
}
