using Umbrel.Engine;

namespace Umbrel.Game;

public static class KolvScene
{
    public static void Build(Scene scene) => PlaceholderScene.Build(scene, "KolvScene");
}
