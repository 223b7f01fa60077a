using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Scenes;

namespace Umbrel.Tests.Engine;

/// <summary>Small worlds for engine tests: scene "A" (index 0) built by the test, scene "B" (index 1).</summary>
internal static class TestScenes
{
    public static HeadlessHost Host(Action<Scene> buildA, Action<Scene>? buildB = null, WorldOptions? options = null)
        => new(List(buildA, buildB), options);

    public static BuildList List(Action<Scene> buildA, Action<Scene>? buildB = null)
        => new BuildList().Add(0, "A", buildA).Add(1, "B", buildB ?? (_ => { }));

    /// <summary>Adds a component to a new object of the scene and hands it to <paramref name="setup"/>, as a builder would.</summary>
    public static T Add<T>(Scene scene, string objectName, Action<T>? setup = null) where T : Behaviour, new()
    {
        var c = scene.Create(objectName).AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }
}
