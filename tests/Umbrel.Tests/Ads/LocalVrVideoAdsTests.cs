/*
 * Checks the VR video ad from request to cache, show and end, using a staged world with a VR rig.
 * A request takes some time to fill the cache; showing uses up the cached ad, swaps the rig's head
 * camera for one inside a textured sphere and stops game time. When the ad ends or is skipped, the
 * level's camera and the time scale must return. The other tests cover the cases where nothing may
 * be shown, and the registration from build settings, where the key must stay out of the log.
 */
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game;
using Umbrel.Game.Ads;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Ads;

/// <summary>The game's own VR video ads: cached by kind, the 360-degree one shown around the viewer, the view handed back.</summary>
public sealed class LocalVrVideoAdsTests
{
    [Fact]
    public void The_cached_360_degree_ad_surrounds_the_viewer_for_a_few_seconds_then_the_view_comes_back()
    {
        using var stage = new AdStage(AdCap.None);
        var world = stage.World;
        stage.Vr.RequestAd("vast3d");
        stage.Host.StepSeconds(stage.Vr.FetchSeconds * 0.5f);
        Assert.False(stage.Vr.IsCached(VrAdType.vast3d)); // still on its way
        // Together the two waits come to 1.1 times the fetch time, so the first check falls
        // clearly before the arrival and the second clearly after it.
        stage.Host.StepSeconds(stage.Vr.FetchSeconds * 0.6f);
        Assert.True(stage.Vr.IsCached(VrAdType.vast3d));
        var rig = world.FindObjectOfType<VrRig>()!;
        var levelCamera = rig.HeadCamera!;
        // Taken before the ad starts, since the picture is meant to be turned towards where the
        // viewer was looking at that moment.
        var lookedAt = levelCamera.Transform.Forward;

        stage.Vr.ShowCachedAd("vast3d");
        Assert.True(stage.Vr.IsShowing);
        Assert.False(stage.Vr.IsCached(VrAdType.vast3d)); // an ad shows once
        var camera = stage.Vr.PlayerCamera!;
        Assert.Same(camera, rig.HeadCamera); // the viewer now looks through the ad's camera
        var sphere = stage.Vr.Player!.Transform.Find("VastScreen")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(KolvPanorama.Get(), sphere.Material.MainTexture);
        Assert.Equal(ShaderKind.UnlitNoFog, sphere.Material.Shader);
        // The viewer stands at the sphere's middle, far from anything of the level, facing the house.
        var centre = sphere.Transform.Position;
        Assert.True(Vector3.Distance(camera.Transform.Position, centre) < 0.01f);
        // More than a kilometre away from the level camera, so the level's own geometry does not
        // come between the viewer and the picture.
        Assert.True(Vector3.Distance(centre, levelCamera.Transform.Position) > 1000f);
        float radius = sphere.Transform.LossyScale.X;
        // The sphere's scale serves as its radius. It has to stay inside the far clip distance, or
        // the picture would be cut away.
        Assert.True(radius < camera.FarClip && radius > 10f);
        var front = Vector3.Transform(-Vector3.UnitZ, sphere.Transform.Rotation); // the picture's middle column
        // Height is dropped from the view direction because the sphere is only turned about the
        // vertical. A dot product above 0.99 allows about 8 degrees between the two directions.
        Assert.True(Vector3.Dot(front, Vector3.Normalize(lookedAt with { Y = 0 })) > 0.99f);
        Assert.Equal(0f, world.Time.TimeScale);

        // The ad is checked 0.2 s before its end and again 0.1 s after it, which pins its length
        // while the game clock stands still.
        stage.Host.StepSeconds(stage.Vr.LengthSeconds - 0.2f);
        Assert.True(stage.Vr.IsShowing);
        stage.Host.StepSeconds(0.3f);
        Assert.False(stage.Vr.IsShowing);
        Assert.Same(levelCamera, rig.HeadCamera);
        // The ad's objects must be destroyed, not just hidden, or each showing would leave another
        // sphere in the world.
        Assert.True(sphere.GameObject.IsDestroyed);
        Assert.Equal(1f, world.Time.TimeScale);

        stage.Vr.ShowCachedAd("vast3d"); // nothing cached any more: nothing shown, play goes on
        stage.Host.Step();
        Assert.False(stage.Vr.IsShowing);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("trigger")]
    public void It_can_be_skipped_after_a_few_seconds(string how)
    {
        using var stage = new AdStage(AdCap.None);
        stage.Vr.RequestAd("vast3d");
        stage.Host.StepSeconds(2f);
        stage.Vr.ShowCachedAd("vast3d");
        // The trigger is a held state and not an event, so it is held for one frame and released
        // for the next. Without the release, the second call would look like one long hold and not
        // a new press.
        void Press()
        {
            if (how == "escape") { stage.Host.Press.Tap(Key.Escape); return; }
            stage.World.Services.ViewerHead.TriggerHeld = true;
            stage.Host.Step();
            stage.World.Services.ViewerHead.TriggerHeld = false;
            stage.Host.Step();
        }
        // The same input is given twice: at once, when it must be ignored, and after the skip
        // delay, when it must end the ad.
        Press();
        Assert.True(stage.Vr.IsShowing);
        stage.Host.StepSeconds(stage.Vr.SkipAfterSeconds);
        Press();
        Assert.False(stage.Vr.IsShowing);
    }

    [Fact]
    public void Without_a_vr_view_up_nothing_is_shown_and_the_ad_stays_cached()
    {
        using var stage = new AdStage(AdCap.None);
        stage.Vr.RequestAd("vast3d");
        stage.Host.StepSeconds(2f);
        // With the viewer switched off there is no head camera to take over. The request to show
        // must then leave the cache as it was, so the ad can still be used later.
        stage.World.Find(PlayerRig.VrViewerName)!.SetActive(false);
        stage.Vr.ShowCachedAd("vast3d");
        Assert.False(stage.Vr.IsShowing);
        Assert.True(stage.Vr.IsCached(VrAdType.vast3d));
        Assert.Null(stage.World.Find(LocalVrVideoAds.PlayerName));
    }

    [Fact]
    public void In_the_vr_forest_a_milestone_before_the_ad_is_cached_shows_nothing_and_play_goes_on()
    {
        using var stage = new AdStage(AdCap.None, gameScene: "VR Cardboard");
        stage.Vr.FetchSeconds = 60f; // the ad is still on its way at the milestone
        var world = stage.World;
        // This stored value sets the milestone off: within the 5.2 s that follow, the scene logs
        // its line and puts the value back to 0, even though no ad is ready.
        world.Settings.SetInt("papercloud", 1);
        stage.Host.StepSeconds(5.2f);
        Assert.True(world.Log.Contains("se mostro vr"));
        Assert.Equal(0, world.Settings.GetInt("papercloud"));
        Assert.False(stage.Vr.IsShowing);
        Assert.Null(world.Find(LocalVrVideoAds.PlayerName));
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void The_application_key_comes_from_the_build_settings_and_is_never_logged()
    {
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, SettingsStore.InMemory(), log);
        // The key is checked for being present first, because a search of the log for an empty
        // text would match every entry.
        var key = services.BuildSettings[LocalVrVideoAds.AppKeyKey];
        Assert.False(string.IsNullOrWhiteSpace(key));
        Assert.True(log.Contains($"VR video ads registered for the application \"{services.BuildSettings[LocalVrVideoAds.AppIdKey]}\"."));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(key, StringComparison.Ordinal));

        var missing = new Log();
        // An application id without a key counts as missing: the constructor warns and does not
        // throw, and later requests are accepted but cache nothing.
        var none = new LocalVrVideoAds(new AdScreen(), "umbrel-vr-house", "", missing);
        Assert.True(missing.Contains("The VR video ads have no application id or key in the build settings; no VR ad will be cached.", LogLevel.Warning));
        none.RequestAd("vast3d");
        none.Tick(TestHost.Start(_ => { }).World);
        Assert.False(none.IsCached(VrAdType.vast3d));
    }
}
