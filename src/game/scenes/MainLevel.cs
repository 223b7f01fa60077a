using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes.Forest;

namespace Umbrel.Game.Scenes;

/// <summary>The forest of the page hunt, in its normal and VR variants: one level, two player rigs.</summary>
public static class MainLevel
{
    public static void BuildNormal(Scene scene) => Build(scene, vr: false);
    public static void BuildVr(Scene scene) => Build(scene, vr: true);

    public static void Build(Scene scene, bool vr) => ForestLevel.Build(scene, vr);
}
