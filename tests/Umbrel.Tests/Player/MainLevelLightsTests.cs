using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game;
using Umbrel.Game.Assets;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Player;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Forest;
using Xunit;

namespace Umbrel.Tests.Player;

/// <summary>The lights and scares where a player meets them: in the main level, both variants.</summary>
[Collection("Statics")]
public class MainLevelLightsTests
{
    public MainLevelLightsTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    /// <summary>The level, its first frames run, stepping at <paramref name="frameTime"/>.</summary>
    private static HeadlessHost Level(string scene, float frameTime = 1f / 60f, int frames = 5)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        var list = GameBuildList.Create();
        var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services, Seed = 4 },
            startScene: list.IndexOf(scene));
        host.FrameTime = frameTime;
        host.Step(frames);
        return host;
    }

    /// <summary>A point of the shed in its own frame (x across, z out of the doorway), on the ground.</summary>
    private static Vector3 AtShed(World world, float x, float z)
    {
        var shed = world.Find(ForestScares.ShedName)!.Transform;
        var p = shed.TransformPoint(new Vector3(x, 0, z));
        return ForestLevel.OnGround(p.X, p.Z, 0.05f);
    }

    private static void Click(HeadlessHost host, int button) => LightTestScene.TapMouse(host, button);

    [Theory]
    [InlineData("MainBHouseWorking2")]
    [InlineData("VR Cardboard")]
    public void Both_variants_of_the_main_level_flash_at_15_s_and_their_flashlight_flickers(string scene)
    {
        using var host = Level(scene, frameTime: 1f / 20f, frames: 0);
        var world = host.World;
        var flashlight = world.Find("flashlight")!;
        var flicker = flashlight.GetComponent<FlashlightBasicFlicker>();
        Assert.NotNull(flicker);
        var splash = world.FindObjectOfType<splashScreen>()!;
        var quad = (ScreenOverlay)splash.render!;
        host.StepSeconds(14.9f);
        Assert.Equal(0f, quad.Material.Color.a);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, quad.Material.Color.a);
        Assert.Contains(quad.Material.MainTexture, splash.materiales);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, quad.Material.Color.a);

        // The flashlight's flicker runs on it (its waits are tested on their own; here one is cut short).
        var light = flashlight.GetComponent<Light>()!;
        float normal = light.Intensity;
        Assert.InRange(flicker!.TimerMax, 40f, 80f);
        flicker.delayTimeBeforeEffect = 0.5f;
        flicker.delayTimeOffset = 0f;
        flicker.GenerateMaxTime();
        bool flickered = false;
        for (int i = 0; i < 20 && !flickered; i++) { host.Step(); flickered = light.Intensity != normal; }
        Assert.True(flickered, "the flashlight did not flicker");
        flicker.delayTimeBeforeEffect = 1000f;
        flicker.GenerateMaxTime();
        // The longest of the three (the fade, 0.02 a frame) takes 110 frames here.
        host.StepSeconds(8f);
        Assert.Equal(normal, light.Intensity);
        Assert.Equal(scene, world.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("MainBHouseWorking2")]
    [InlineData("VR Cardboard")]
    public void The_shed_bulb_switches_with_a_click_only_from_inside_the_shed_which_a_player_can_walk_into(string scene)
    {
        using var host = Level(scene, frames: 60); // the VR viewer is up by now
        var world = host.World;
        var bulb = world.Find(ForestScares.ShedBulbName)!.GetComponent<Light>()!;
        var player = world.Find("Player")!;
        var hint = world.FindIncludingInactive("ShedReach")!.Transform.Find("Hint")!.GameObject.GetComponent<TextLabel>()!;
        Assert.False(bulb.enabled);
        Click(host, 0);
        Assert.False(bulb.enabled); // out in the forest, clicks are for nothing here

        // Walk in through the doorway from a few steps in front of it (in the viewer by holding its trigger,
        // which the window reads from the mouse button or the pad).
        player.Transform.Position = AtShed(world, 0f, 4.5f);
        var shed = world.Find(ForestScares.ShedName)!.Transform;
        player.Transform.Rotation = Mathx.LookRotation(-shed.Forward with { Y = 0 });
        host.Step(2);
        bool vr = scene == "VR Cardboard";
        if (vr) world.Services.ViewerHead.TriggerHeld = true; else host.Input.Hold(Key.W);
        host.Step(150);
        if (vr) world.Services.ViewerHead.TriggerHeld = false; else host.Input.Release(Key.W);
        host.Step(5);
        var local = shed.InverseTransformPoint(player.Transform.Position);
        Assert.True(MathF.Abs(local.X) < 1.4f && MathF.Abs(local.Z) < 1.9f, $"the player stopped at {local} in the shed's frame");
        Assert.True(hint.IsShown);

        Click(host, 0);
        Assert.True(bulb.enabled);
        Click(host, 1);
        Assert.False(bulb.enabled);
        Click(host, 1);
        Assert.True(bulb.enabled);

        player.Transform.Position = AtShed(world, 0f, 12f);
        host.Step(3);
        Assert.False(hint.IsShown);
        Click(host, 0);
        Assert.True(bulb.enabled); // stays as left
    }

    [Fact]
    public void The_ghast_shows_by_the_sheds_page_with_its_shriek_once_and_is_gone_0_8_s_later()
    {
        using var host = Level("MainBHouseWorking2");
        var world = host.World;
        var ghast = world.Find(ForestScares.GhastName)!.GetComponent<MeshRenderer>()!;
        var trigger = world.Find(ForestScares.GhastTriggerName)!;
        Assert.False(ghast.Enabled);

        // Where a player stands to take the page on the shed's side.
        var player = world.Find("Player")!;
        player.Transform.Position = AtShed(world, -4.2f, 1.5f);
        host.Step(2);
        Assert.True(ghast.Enabled);
        Assert.Single(world.Audio.Voices, v => v.Clip == GameAssets.GhastShriek);
        // It looks at the one who came.
        var cam = world.MainCamera!.Transform.Position;
        var to = Vector3.Normalize((cam - ghast.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(ghast.Transform.Forward, to) > 0.99f);
        host.StepSeconds(0.9f);
        Assert.False(ghast.Enabled);
        Assert.True(trigger.IsDestroyed);
    }

    [Fact]
    public void The_porch_lamp_that_comes_with_the_last_page_switches_from_the_porch_with_the_middle_button()
    {
        using var host = Level("MainBHouseWorking2");
        var world = host.World;
        var lamp = world.FindIncludingInactive("lampara")!;
        lamp.SetActive(true); // what the last page does
        var light = lamp.GetComponent<Light>()!;
        var player = world.Find("Player")!;
        Click(host, 2);
        Assert.True(light.enabled);
        var at = lamp.Transform.Position;
        player.Transform.Position = ForestLevel.OnGround(at.X + 1.5f, at.Z - 2f, 0.05f);
        host.Step(3);
        Click(host, 2);
        Assert.False(light.enabled);
        Assert.True(lamp.ActiveSelf);
        Click(host, 2);
        Assert.True(light.enabled);
    }
}
