using Umbrel.Engine;

namespace Umbrel.Game;

public static class CreditsScene
{
    public static void BuildNormal(Scene scene) => PlaceholderScene.Build(scene, "credits_normal");
    public static void BuildVr(Scene scene) => PlaceholderScene.Build(scene, "credits");
}
