using Umbrel.Engine;

namespace Umbrel.Game;

/// <summary>The forest of the page hunt, in its normal and VR variants.</summary>
public static class MainLevel
{
    public static void BuildNormal(Scene scene) => PlaceholderScene.Build(scene, "MainBHouseWorking2");
    public static void BuildVr(Scene scene) => PlaceholderScene.Build(scene, "VR Cardboard");
}
