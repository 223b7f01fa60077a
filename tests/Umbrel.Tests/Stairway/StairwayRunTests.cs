using Umbrel.Engine.Platform;
using Xunit;
using static Umbrel.Game.LevelEvents.Stairway.GameGlobals;

namespace Umbrel.Tests.Stairway;

/// <summary>The level played from its start: walked down through the controls to the scare and the game-over screen.</summary>
[Collection("Statics")]
public sealed class StairwayRunTests
{
    [Fact]
    public void Walking_down_the_stairs_ends_in_the_scare_and_the_game_over_screen()
    {
        using var w = new StairwayWorld(seed: 11);
        w.ToPlay();
        int scareAt = w.Level.scareStage;
        bool flashSeen = false, shockSeen = false;
        Assert.True(w.WalkDown(() =>
        {
            flashSeen |= w.Hud.showFlashScreen;
            shockSeen |= w.Hud.showShockImage;
            return w.State == MainGameState.GAME_OVER;
        }), $"the walk should reach the game over (stage {w.Level.currentStage} of {scareAt}, mode {w.Level.mode})");

        Assert.True(flashSeen && shockSeen, "the flash and the shock image came first");
        Assert.Equal(scareAt, w.Level.currentStage);
        Assert.Equal(-1, w.Level.mode);
        Assert.True(w.Hud.showGameOver && gameOver);
        // Down as many floors as the scare waited for, and not through any wall or rail.
        float y = w.Player.Transform.Position.Y;
        Assert.InRange(y, -3.7f * scareAt - 2.5f, -3.7f * (scareAt - 1) - 1f);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
