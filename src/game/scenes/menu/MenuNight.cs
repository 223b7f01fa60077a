using System.Numerics;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>The night behind the menu: a drifting view down a foggy clearing between the trees, and the drone.</summary>
internal static class MenuNight
{
    public static void Build(Scene scene)
    {
        var cam = FlowScenery.NightCamera(scene, new Vector3(0, 1.7f, -2f), new Vector3(0, 2.4f, 20f));
        cam.GameObject.AddComponent<CameraDrift>();
        FlowScenery.Moon(scene);
        FlowScenery.Ground(scene, new Vector3(0, 0, 30), new Vector2(120, 90));
        FlowScenery.Treeline(scene, 71, 70, 3f, 70f, 34f, 2.6f);
        FlowScenery.FogBanks(scene, new Vector3(0, 0, 5), 5, 60f, 7f, 5.5f);
        FlowScenery.Loop(scene, "Drone", GameAssets.ForestAmbience, 0.45f);
        scene.Create("Pointer").AddComponent<FreeCursor>();
        scene.Create("ContentWarmUp").AddComponent<ContentWarmUp>();
    }
}
