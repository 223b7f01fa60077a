using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Scenes;

namespace Umbrel.Tests.Support;

/// <summary>
/// Headless hosts for tests, on a manual clock with scripted input. The test builds one scene and
/// the host starts in it; the other scenes of the list are empty, there to be loaded, so a test sees
/// where a component sent the world.
/// </summary>
internal static class TestHost
{
    /// <summary>One scene, for tests that stay where they start.</summary>
    public static readonly string[] OneScene = { "Test" };

    /// <summary>Scene "A" to start in and scene "B" to change to, for the engine's own tests.</summary>
    public static readonly string[] AThenB = { "A", "B" };

    /// <summary>The game's ten scene names, for flow components that load the game's scenes by index or name.</summary>
    public static readonly string[] GameScenes =
    {
        "Menu", "MainBHouseWorking2", "KOLV", "Stairway", "Little Forest", "Drop Bench", "Enemies", "VR Cardboard",
        "credits_normal", "credits",
    };

    /// <param name="build">Makes the scene at <paramref name="at"/>, where the host starts.</param>
    /// <param name="scenes">The build list's names, by index; <see cref="OneScene"/> when left out.</param>
    /// <param name="next">Makes the scene after the test's own, when a test needs something there.</param>
    public static HeadlessHost Start(Action<Scene> build, string[]? scenes = null, WorldOptions? options = null, int at = 0,
        Action<Scene>? next = null)
    {
        scenes ??= OneScene;
        var list = new BuildList();
        for (int i = 0; i < scenes.Length; i++)
            list.Add(i, scenes[i], i == at ? build : i == at + 1 && next != null ? next : Empty);
        return new HeadlessHost(list, options, startScene: at);
    }

    public static int ActiveIndex(this HeadlessHost host) => host.World.Scenes.ActiveScene.BuildIndex;

    private static void Empty(Scene scene) { }
}
