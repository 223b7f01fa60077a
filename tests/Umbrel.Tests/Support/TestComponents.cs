using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;

namespace Umbrel.Tests.Support;

/// <summary>Puts a component in a test's scene the way a scene builder would.</summary>
internal static class TestComponents
{
    /// <summary>Adds a component to a new object of the scene and hands it to <paramref name="setup"/>.</summary>
    public static T Add<T>(Scene scene, string objectName, Action<T>? setup = null) where T : Behaviour, new()
    {
        var c = scene.Create(objectName).AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }
}
