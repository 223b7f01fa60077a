using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes.LittleForest;

namespace Umbrel.Game.Scenes;

/// <summary>The game's scenes by build index. The app starts in index 0; the README lists what each holds.</summary>
public static class GameBuildList
{
    public static BuildList Create() => new BuildList()
        .Add(0, "Menu", MenuScene.Build)
        .Add(1, "MainBHouseWorking2", MainLevel.BuildNormal)
        .Add(2, "KOLV", KolvScene.Build)
        .Add(3, "Stairway", Stairway.StairwayLevel.Build)
        .Add(4, "Little Forest", s => LittleForestLevel.Build(s, vr: true))
        .Add(5, "Drop Bench", DropBenchScene.Build)
        .Add(6, "Enemies", Enemies.EnemiesLevel.Build)
        .Add(7, "VR Cardboard", MainLevel.BuildVr)
        .Add(8, "credits_normal", CreditsScene.BuildNormal)
        .Add(9, "credits", CreditsScene.BuildVr);
}
