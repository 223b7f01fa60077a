using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;

namespace Umbrel.Tests.Flow;

/// <summary>
/// A world with the game's ten scene names, where index 0 ("Menu") is built by the test and the
/// others are empty, so a test sees which index a component loaded.
/// </summary>
internal static class FlowWorld
{
    public static readonly string[] Names =
    {
        "Menu", "MainBHouseWorking2", "KOLV", "Stairway", "Little Forest", "Drop Bench", "Enemies", "VR Cardboard",
        "credits_normal", "credits",
    };

    public static BuildList List(Action<Scene> build)
    {
        var list = new BuildList().Add(0, Names[0], build);
        for (int i = 1; i < Names.Length; i++) list.Add(i, Names[i], _ => { });
        return list;
    }

    public static HeadlessHost Host(Action<Scene> build, Services? services = null)
        => new(List(build), new WorldOptions { Services = services });

    public static int ActiveIndex(this HeadlessHost host) => host.World.Scenes.ActiveScene.BuildIndex;

    public static T Add<T>(Scene scene, string name) where T : Behaviour, new() => scene.Create(name).AddComponent<T>();
}

/// <summary>Records the pages asked for and reports them opened.</summary>
internal sealed class RecordingWebOpener : IWebOpener
{
    public List<(string Url, double At)> Opened { get; } = new();
    public Func<double> Clock = () => 0;
    public bool Open(string url) { Opened.Add((url, Clock())); return true; }
}
