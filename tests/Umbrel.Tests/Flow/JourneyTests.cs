using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Ads;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

/// <summary>The whole game played headless the way a player goes through it, from the menu on.</summary>
[Collection("Statics")]
public class JourneyTests
{
    public JourneyTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    private static HeadlessHost Game(out Services services)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        services = new Services();
        GameServices.Configure(services, settings, log);
        // About what an ad does when it comes up, not how often one may: the run's opening minutes are not waited out.
        services.Get<AdScreen>().Cap = AdCap.None;
        return new HeadlessHost(GameBuildList.Create(), new WorldOptions { Settings = settings, Log = log, Services = services, Seed = 3 });
    }

    [Theory]
    // In VR the window host turns the head with the mouse, so only the normal rig turns headless.
    [InlineData("Normal", "MainBHouseWorking2", true)]
    [InlineData("VR Cardboard", "VR Cardboard", false)]
    public void After_the_ad_the_menu_shows_over_a_level_the_level_has_its_pointer_and_speed_back(string mode, string scene, bool mouseTurns)
    {
        using var host = Game(out var services);
        var world = host.World;
        host.StepSeconds(2f); // the house ad is ready by now
        host.Press.ClickButton("Start");
        host.Press.ClickButton("Play");
        host.Press.ClickButton(mode);
        Assert.Equal(scene, world.Scenes.ActiveSceneName);
        Assert.True(services.Get<IRewardedAds>().IsShowing);
        Assert.Equal(CursorLockMode.None, services.Cursor.LockState); // free for the ad's skip button

        host.StepSeconds(5f);
        host.Press.Tap(Key.Escape);
        Assert.False(services.Get<IRewardedAds>().IsShowing);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, services.Cursor.LockState);
        Assert.False(services.Cursor.Visible);
        // The Escape that skipped the ad did not also pause the game behind it.
        host.Step();
        Assert.DoesNotContain(world.Gui.Commands, c => c.Text == "PAUSED");
        host.Input.MoveMouse(new Vector2(200, 0));
        var before = world.MainCamera!.Transform.Forward;
        host.Step(2);
        Assert.Equal(mouseTurns, Vector3.Dot(before, world.MainCamera!.Transform.Forward) < 0.999f);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
