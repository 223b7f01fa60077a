/*
 * Plays the forest level from start to both of its endings. The winning run sets the player down
 * before each page and presses E; the losing run keeps the player turned to the stalker until
 * health is gone, then follows the ad and the game-over screen to the menu. Results are read from
 * outside, through object names, log text and saved settings, so renaming a scene object or
 * rewording a log line breaks these tests.
 */
using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes.Forest;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.PageHunt;

/// <summary>Whole hunts played headless in the real forest level.</summary>
[Collection("Statics")]
public class LevelRunTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so counters left by an earlier hunt are cleared
    /// before the level starts.
    /// </summary>
    public LevelRunTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    private static HeadlessHost Forest(out Services services)
    {
        var host = GameHost.Start("MainBHouseWorking2", 3, out services);
        // The frame limit in the stalker test counts on 30 frames a second.
        host.FrameTime = 1f / 30f;
        return host;
    }

    /// <summary>
    /// Returns a separate list of live objects, so pages can be destroyed while the caller walks
    /// through it.
    /// </summary>
    private static List<GameObject> Named(World world, string name)
    {
        var list = new List<GameObject>();
        foreach (var go in world.CurrentScene.Objects) if (go.Name == name && !go.IsDestroyed) list.Add(go);
        return list;
    }

    [Fact]
    public void Taking_all_eight_pages_wins_the_hunt()
    {
        using var host = Forest(out _);
        var world = host.World;
        host.Step(10);
        var pages = Named(world, "Paper");
        Assert.Equal(8, pages.Count);
        int trees = Named(world, "Pine").Count + Named(world, "DeadTree").Count;
        Assert.InRange(trees, 300, 1500); // a forest, not a park
        var player = world.Find("Player")!;

        foreach (var page in pages)
        {
            // Walk up to the page, look at it, press E.
            var at = page.Transform.Position + Mathx.SafeNormalize(page.Transform.Forward with { Y = 0 }) * 2.2f;
            // The spot lies 2.2 units out along the page's forward with its height removed: a
            // forward of (0, 0.6, 0.8) becomes (0, 0, 1). Height comes from the terrain there, not
            // from the page, plus 0.05 so the feet start just above the ground.
            at.Y = ForestLevel.Ground(at.X, at.Z) + 0.05f;
            player.Transform.Position = at;
            // Aiming at the player's own height turns the body about the vertical axis without
            // tilting it.
            player.Transform.LookAt(new Vector3(page.Transform.Position.X, at.Y, page.Transform.Position.Z));
            host.Step(2);
            host.Press.Tap(Key.E);
            host.Step();
            // On failure the message carries the last logged SphereCast line, if there is one, to
            // show what the reach met.
            Assert.True(page.IsDestroyed, $"page at {page.Transform.Position} was not taken: "
                + string.Join(" | ", world.Log.Entries.Where(e => e.Text.StartsWith("SphereCast")).TakeLast(1).Select(e => e.Text)));
        }
        // The pages label refreshes once a second, so it needs more than a second to show the last
        // page.
        host.StepSeconds(1.1f);

        Assert.Equal(8, CollectPapers.papers);
        Assert.Equal("MainBHouseWorking2", world.Scenes.ActiveSceneName);
        // Winning switches these objects off without destroying them, so the lookup has to include
        // inactive ones.
        Assert.False(world.FindIncludingInactive("Enemy")!.ActiveSelf);
        Assert.False(world.FindIncludingInactive("fence_one")!.ActiveSelf);
        Assert.False(world.FindIncludingInactive("fence_two")!.ActiveSelf);
        foreach (var name in new[] { "Sounder", "lampara", "a", "f", "l" }) Assert.True(world.Find(name) != null, name);
        Assert.False(world.Find("MusicManager")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(world.Find("Sounder")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(8, world.Settings.GetInt("HighScore"));
        Assert.Equal("pages: 8/8", world.Find("PagesLabel")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("score: 8", world.Find("ScoreLabel")!.GetComponent<TextLabel>()!.Text);
        Assert.True(world.Find("Player")!.GetComponent<PlayerHealth>()!.health > 0f);
    }

    [Fact]
    public void Staring_at_the_stalker_kills_and_the_menu_comes_back_after_the_game_over_screen()
    {
        using var host = Forest(out var services);
        var world = host.World;
        var player = world.Find("Player")!;
        // Looked up while still active; the reference stays usable after death switches the object
        // off.
        var enemy = world.Find("Enemy")!;
        var health = player.GetComponent<PlayerHealth>()!;
        host.Step(2);

        // Keep the stalker in view as it comes out of the trees.
        float? diedAt = null;
        // Gives up after 3600 frames, 120 s of play, so a stalker that never gets its kill fails
        // the assert below instead of looping forever.
        for (int frame = 0; frame < 30 * 120 && diedAt == null; frame++)
        {
            if (enemy.ActiveSelf)
            {
                var e = enemy.Transform.Position;
                var p = player.Transform.Position;
                player.Transform.LookAt(new Vector3(e.X, p.Y, e.Z));
            }
            host.Step();
            if (health.seAcabo) diedAt = world.Time.GameTime;
        }
        Assert.NotNull(diedAt);
        Assert.Equal(1, world.Log.Count("Player is OUT OF HEALTH"));
        Assert.False(enemy.ActiveSelf);
        Assert.False(world.FindIncludingInactive("RootUI")!.ActiveSelf);
        Assert.True(world.Find("RepeatPanel")!.GetComponent<repeat_level>()!.repeated);
        var gameOver = world.Find("GameOver")!;

        // The house ad comes up over the death; skip it as soon as it lets us.
        var ads = (Umbrel.Game.Ads.LocalRewardedAds)services.Get<Umbrel.Game.Ads.IRewardedAds>();
        // The cast to the local ad service gives access to IsShowing and to the time after which
        // it can be skipped.
        Assert.True(ads.IsShowing);
        // Escape is pressed 0.1 s after skipping becomes possible and held for one frame.
        host.StepSeconds(ads.SkipAfterSeconds + 0.1f);
        host.Input.Hold(Key.Escape);
        host.Step();
        host.Input.Release(Key.Escape);
        Assert.True(world.Log.Contains("The ad was skipped before reaching the end."));

        // The game-over screen fades in and holds for the level's delay, then the menu.
        host.StepSeconds(3f);
        Assert.Equal("GameOver", gameOver.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(gameOver.GetComponent<ScreenOverlay>()!.Material.Color.a > 0.8f);
        while (world.Scenes.ActiveSceneName == "MainBHouseWorking2" && world.Time.GameTime < diedAt + 30f) host.Step();
        // The loop also ends 30 s after the death, so a menu that never loads fails here.
        Assert.Equal("Menu", world.Scenes.ActiveSceneName);
        // Measured in game time from the death, not from the end of the ad. The 0.2 s of slack is
        // six frames.
        Assert.InRange(world.Time.GameTime - diedAt!.Value, ForestLevel.GameOverSeconds, ForestLevel.GameOverSeconds + 0.2f);
    }
}
