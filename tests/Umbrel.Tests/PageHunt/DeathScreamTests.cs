using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Ads;
using Umbrel.Game.Assets;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Xunit;

namespace Umbrel.Tests.PageHunt;

/// <summary>The scream at death in the real levels, with the house ad that comes up in the same moment.</summary>
[Collection("Statics")]
public class DeathScreamTests
{
    [Theory]
    [InlineData("MainBHouseWorking2")]
    [InlineData("VR Cardboard")]
    public void The_scream_is_heard_whole_while_the_death_ad_shows(string level)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        // About what an ad does when it comes up, not how often one may: the run's opening minutes are not waited out.
        services.Get<AdScreen>().Cap = AdCap.None;
        var list = GameBuildList.Create();
        using var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services, Seed = 5 },
            startScene: list.IndexOf(level));
        var world = host.World;
        var ads = (LocalRewardedAds)services.Get<IRewardedAds>();
        host.StepSeconds(ads.LoadSeconds + 0.1f);
        var player = world.Find("Player")!;
        var health = player.GetComponent<PlayerHealth>()!;
        var ambience = world.Find("Ambience")!.GetComponent<AudioSource>()!;

        // The stalker takes the last of the player's health.
        health.health = 0.001f;
        health.DecreaseHealth();
        Assert.True(health.seAcabo);
        Assert.True(ads.IsShowing);
        var scream = Assert.Single(world.Audio.Voices, v => v.Clip == GameAssets.Scream);
        Assert.Same(player.GetComponent<AudioSource>(), scream.Source);
        int id = scream.Id;
        float ambienceAt = ambience.PlaybackTime;

        float length = GameAssets.Scream.Length;
        while (scream.Position < length - 0.05f)
        {
            host.Step();
            Assert.True(ads.IsShowing);
            Assert.True(scream.Playing && scream.Id == id, $"the scream stopped at {scream.Position:0.00} s of {length:0.00} s");
            Assert.True(world.Audio.GainOf(scream) > 0f);
        }
        host.StepSeconds(0.1f);
        Assert.DoesNotContain(world.Audio.Voices, v => v.Clip == GameAssets.Scream);
        Assert.True(ads.IsShowing);
        // The forest itself stays hushed under the ad.
        Assert.Equal(ambienceAt, ambience.PlaybackTime);
    }
}
