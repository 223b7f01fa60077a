using Umbrel.Engine;

namespace Umbrel.Game;

public static class MenuScene
{
    public static void Build(Scene scene) => PlaceholderScene.Build(scene, "MenuScene");
}
