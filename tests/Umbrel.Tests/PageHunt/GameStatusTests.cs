/*
 * Compares the GameStatus read from a running hunt with whole expected records, so one assert
 * covers scene name, pages, goal, health and the lost flag. The goal is the collector's
 * papersToWin, 2 in the page scene, and null in HuntScene, which builds no collector. The page and
 * score counters are static and outlive a world, so the constructor zeroes them before each test,
 * and the Statics collection keeps its classes from running in parallel.
 */
using Umbrel.Game;
using Umbrel.Game.PageHunt;
using Xunit;

namespace Umbrel.Tests.PageHunt;

/// <summary>The read-only status follows the hunt: pages, health, won and lost, and says nothing where no hunt runs.</summary>
[Collection("Statics")]
public class GameStatusTests
{
    public GameStatusTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    [Fact]
    public void Pages_taken_count_up_to_the_win()
    {
        using var s = new PageScene((p, _, _) => p.Pages.papersToWin = 2);
        s.Hunt.Step();
        Assert.Equal(new GameStatus("Hunt", 0, 2, 100f, false), GameStatus.Of(s.World));
        Assert.False(GameStatus.Of(s.World).Won);

        s.PressE();
        Assert.Equal(1, GameStatus.Of(s.World).Pages);
        Assert.False(GameStatus.Of(s.World).Won);

        s.TakeAnotherPage();
        Assert.Equal(new GameStatus("Hunt", 2, 2, 100f, false), GameStatus.Of(s.World));
        Assert.True(GameStatus.Of(s.World).Won);
    }

    [Fact]
    public void Health_drained_by_the_stalker_shows_and_at_zero_the_hunt_is_lost()
    {
        using var hunt = new HuntScene();
        hunt.Step();
        hunt.Face(hunt.Enemy!.Transform.Position);
        hunt.StepSeconds(2f);
        var seen = GameStatus.Of(hunt.World);
        Assert.Equal(hunt.Health.health, seen.Health);
        Assert.InRange(seen.Health!.Value, 1f, 99f);
        Assert.False(seen.Lost);

        // Two seconds cost about 50 health, so five in all run well past the four that 100 health
        // lasts.
        hunt.StepSeconds(3f);
        Assert.Equal(new GameStatus("Hunt", 0, null, 0f, true), GameStatus.Of(hunt.World));
    }

    [Fact]
    public void A_scene_without_a_hunt_has_no_health_and_no_goal()
    {
        using var hunt = new HuntScene();
        hunt.World.Scenes.LoadScene("Menu");
        hunt.Step();
        Assert.Equal(new GameStatus("Menu", 0, null, null, false), GameStatus.Of(hunt.World));
        Assert.False(GameStatus.Of(hunt.World).Won);
    }
}
