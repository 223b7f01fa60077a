using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;
using Umbrel.Game.Scenes.LittleForest;

namespace Umbrel.Game.Scenes;

/// <summary>The game's scenes by build index. The app starts in index 0; the README lists what each holds.</summary>
public static class GameBuildList
{
    public static BuildList Create() => new BuildList()
        .Add(0, "Menu", MenuScene.Build)
        .Add(1, "MainBHouseWorking2", MainLevel.BuildNormal)
        .Add(2, "KOLV", KolvScene.Build)
        .Add(3, "Stairway", s => PlaceholderScene.Trail(s, "The stairway", "Its steps are still being counted. Follow the light for now.",
            vr: false, end: o => o.AddComponent<load_credits_noemal>()))
        .Add(4, "Little Forest", s => LittleForestLevel.Build(s, vr: true))
        .Add(5, "Drop Bench", DropBenchScene.Build)
        .Add(6, "Enemies", s => PlaceholderScene.Trail(s, "The enemy range", "They are not here yet. The forest is.",
            vr: false, end: o => o.AddComponent<final_beta_normal>().scene = 1))
        .Add(7, "VR Cardboard", MainLevel.BuildVr)
        .Add(8, "credits_normal", CreditsScene.BuildNormal)
        .Add(9, "credits", CreditsScene.BuildVr);
}
