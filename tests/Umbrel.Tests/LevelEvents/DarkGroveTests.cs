/*
 * Runs a whole forest scene from the game's build list in a headless host and checks that the
 * night follows the player's distance from the grove. The one test first takes the bright sky, fog
 * and moon as its baseline, then places the player inside the grove's radius and lets 12 seconds
 * pass for the fade. It then places the player outside and expects the bright values back. The
 * readings come from the live world, so they show what the scene's own components wrote.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game;
using Umbrel.Game.LevelEvents.Forest;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Forest;
using Umbrel.Tests.Flow;
using Xunit;

namespace Umbrel.Tests.LevelEvents;

/// <summary>The main level's dark grove, with the level's own player, sky, moon and fog.</summary>
[Collection("Statics")]
public sealed class DarkGroveTests
{
    /// <summary>
    /// These counters are static and outlive a test. xUnit builds a new instance for every case, so
    /// both scenes start from zero.
    /// </summary>
    public DarkGroveTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    [Theory]
    [InlineData("MainBHouseWorking2")]
    [InlineData("VR Cardboard")]
    public void The_player_darkens_the_night_in_the_grove_and_brightens_it_on_leaving(string scene)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        services.Register<IWebOpener>(new RecordingWebOpener());
        var list = GameBuildList.Create();
        using var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services },
            startScene: list.IndexOf(scene));
        host.Step(5);
        var world = host.World;
        var rs = world.RenderSettings;
        var moon = world.Find("Moon")!.GetComponent<Light>()!;
        var player = world.Find("Player")!;
        var sky = world.Find("NightSky")!.GetComponent<MeshRenderer>()!.Material;
        world.Find("Enemy")!.Transform.Position = new(40, 30, 40);
        Assert.Equal(ForestAtmosphere.SkyBright, sky.GetColor(AtmoXfade.TintProperty));
        Assert.Equal((ForestAtmosphere.FogBrightDensity, ForestAtmosphere.MoonBrightIntensity), (rs.FogDensity, moon.Intensity));

        var grove = ForestLayout.DeadGroveAt;
        // The grove's Y is a ground coordinate here, not a height. The spot lies 8 units inside
        // the rim; the later one lies 8 units outside it.
        player.Transform.Position = ForestLevel.OnGround(grove.X, grove.Y - ForestAtmosphere.AreaRadius + 8f, 0.05f);
        host.StepSeconds(12f);
        Assert.True(rs.FogDensity > 0.084f, $"fog {rs.FogDensity}");
        Assert.True(moon.Intensity < 0.006f, $"moon {moon.Intensity}");
        Assert.True(sky.GetColor(AtmoXfade.TintProperty).b < 0.001f);

        player.Transform.Position = ForestLevel.OnGround(grove.X, grove.Y - ForestAtmosphere.AreaRadius - 8f, 0.05f);
        host.StepSeconds(12f);
        Assert.Equal(ForestAtmosphere.FogBrightDensity, rs.FogDensity, 3);
        Assert.Equal(ForestAtmosphere.MoonBrightIntensity, moon.Intensity, 3);
        Assert.Equal(ForestAtmosphere.SkyBright.b, sky.GetColor(AtmoXfade.TintProperty).b, 3);
    }
}
