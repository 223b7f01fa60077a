/*
 * Walks the Little Forest level headless from its start to the credits and checks it against the
 * player's Z. Test and game share one settings store, so the test reads there the breathing volume
 * that the level writes. Three seconds of standing give the baseline; then a held trigger drives
 * the walk and the loop samples each frame. Stored volumes are checked inside the loop, while
 * times and source volumes are gathered there and judged after it.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.LevelEvents.Forest;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.LittleForest;
using Umbrel.Tests.Flow;
using Xunit;

namespace Umbrel.Tests.LevelEvents;

/// <summary>"Little Forest" walked as a player walks it in the viewer: stand, then hold the button and go.</summary>
[Collection("Statics")]
public sealed class LittleForestWalkTests
{
    [Fact]
    public void Walking_the_path_breathes_heavy_in_the_clearing_meets_the_figure_and_ends_in_the_vr_credits()
    {
        var settings = SettingsStore.InMemory();
        // 0.5 is neither of the values expected from the level (0.3 and 0.6), so reading 0.3 later
        // proves the leftover was overwritten.
        settings.SetFloat(BreathVolume.Key, 0.5f); // left by an earlier night
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        services.Register<IWebOpener>(new RecordingWebOpener());
        var list = GameBuildList.Create();
        using var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services, Seed = 3 },
            startScene: list.IndexOf("Little Forest"));
        var world = host.World;

        // Standing still: the breathing settles at 0.3 a second in, and nothing else happens.
        host.StepSeconds(3f);
        Assert.Equal(0.3f, settings.GetFloat(BreathVolume.Key));
        Assert.Equal(1, log.Count("sound level: 0.3", LogLevel.Info));
        var player = world.Find("Player")!;
        var lungs = world.Find(LittleForestLevel.BreatherName)!.GetComponents<AudioSource>();
        var figure = world.FindObjectOfType<Scare_littleforest>()!.scare!; // hidden, so not found by name
        Assert.False(figure.ActiveSelf);
        Assert.InRange(player.Transform.Position.Z, -0.1f, 0.1f);

        // The window's viewer turns a held mouse button into its trigger; without a window the test holds it.
        world.Services.ViewerHead.TriggerHeld = true;
        float heardInClearing = 0f, heardAfter = 0f;
        double shownAt = -1, hiddenAt = -1;
        bool wasHeavy = false;
        // World time includes the 3 s spent standing, so the walk has about 77 s; running out ends
        // the loop and the credits check below fails.
        while (world.Scenes.ActiveSceneName == "Little Forest" && world.Time.TimeAsDouble < 80)
        {
            host.Step();
            float z = player.Transform.Position.Z;
            float stored = settings.GetFloat(BreathVolume.Key);
            // The 2-unit margins around each boundary leave out the frames in which the stored
            // value may be either one.
            if (z < LittleForestLevel.EnterBreathZ - 2f) Assert.Equal(0.3f, stored);
            if (z > LittleForestLevel.EnterBreathZ + 2f && z < LittleForestLevel.ExitBreathZ - 2f)
            {
                Assert.Equal(0.6f, stored);
                wasHeavy = true;
                // Sampled from 15 units in, which leaves time for the stored value to reach the
                // source; each later frame overwrites it, so the last sample counts.
                if (z > LittleForestLevel.EnterBreathZ + 15f) heardInClearing = lungs[0].Volume;
            }
            if (z > LittleForestLevel.ExitBreathZ + 2f)
            {
                Assert.Equal(0.3f, stored);
                if (z > LittleForestLevel.ExitBreathZ + 15f) heardAfter = lungs[1].Volume;
            }
            if (shownAt < 0 && figure.ActiveSelf) shownAt = world.Time.TimeAsDouble;
            if (shownAt > 0 && hiddenAt < 0 && !figure.ActiveSelf) hiddenAt = world.Time.TimeAsDouble;
        }

        Assert.True(wasHeavy, $"walked to z = {player.Transform.Position.Z} by {world.Time.TimeAsDouble:0.0} s in {world.Scenes.ActiveSceneName}");
        Assert.Equal((0.6f, 0.3f), (heardInClearing, heardAfter));
        Assert.True(shownAt > 0, "the figure came");
        // Both spans are measured on one clock that runs on across the scene change: figure gone
        // after about 0.6 s, credits after about 2 s.
        Assert.InRange(hiddenAt - shownAt, 0.55, 0.65);
        Assert.Equal("credits", world.Scenes.ActiveSceneName);
        Assert.InRange(world.Time.TimeAsDouble - shownAt, 1.95, 2.05);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
