using System.Text.RegularExpressions;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Xunit;

namespace Umbrel.Tests.Flow;

/// <summary>Every scene of the build list fills in every reference its components need.</summary>
[Collection("Statics")]
public sealed partial class SceneWiringTests
{
    public const int Frames = 1200;

    public SceneWiringTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var (_, name) in GameBuildList.Create().All) data.Add(name);
        return data;
    }

    [GeneratedRegex("^\\w+ on \".*\": field \\w+ is not set$")]
    private static partial Regex UnsetField();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_component_is_left_without_a_reference_it_needs(string scene)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        services.Register<IWebOpener>(new RecordingWebOpener()); // the credits open a store page; no browser here
        var list = GameBuildList.Create();
        using var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services },
            startScene: list.IndexOf(scene));
        host.Step(Frames);
        // What the scene keeps switched off (panels, the win's lights, the viewer) starts only when switched on.
        if (host.World.Scenes.ActiveSceneName == scene)
        {
            foreach (var go in host.World.CurrentScene.Objects.ToArray())
                if (!go.IsDestroyed && !go.ActiveSelf) go.SetActive(true);
            host.Step(2);
        }

        var unset = log.Entries.Where(e => e.Level == LogLevel.Warning && UnsetField().IsMatch(e.Text)).Select(e => e.Text);
        Assert.Empty(unset);
    }
}
