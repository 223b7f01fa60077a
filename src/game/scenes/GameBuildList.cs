using Umbrel.Engine;

namespace Umbrel.Game;

/// <summary>The game's scenes by build index. The app starts in index 0.</summary>
public static class GameBuildList
{
    public static BuildList Create() => new BuildList()
        .Add(0, "Menu", MenuScene.Build)
        .Add(1, "MainBHouseWorking2", MainLevel.BuildNormal)
        .Add(2, "KOLV", KolvScene.Build)
        .Add(3, "Stairway", s => PlaceholderScene.Build(s, "The stairway"))
        .Add(4, "Little Forest", s => PlaceholderScene.Build(s, "The little forest"))
        .Add(5, "Drop Bench", s => PlaceholderScene.Build(s, "The drop bench"))
        .Add(6, "Enemies", s => PlaceholderScene.Build(s, "The enemy range"))
        .Add(7, "VR Cardboard", MainLevel.BuildVr)
        .Add(8, "credits_normal", CreditsScene.BuildNormal)
        .Add(9, "credits", CreditsScene.BuildVr);
}
