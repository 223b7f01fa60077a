using Umbrel.Engine.Core;
using Umbrel.Game.Flow;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// Keeps the game's pause overlay away while the stairway's own loop pauses and leaves on Escape.
/// Once the game is over that loop no longer listens, so the overlay takes Escape again and the
/// player is never shut in on the game-over screen.
/// </summary>
public sealed class StairwayEscape : Behaviour, IHandlesEscape
{
    protected override void Update()
    {
        if (GameGlobals.mainGameState == GameGlobals.MainGameState.GAME_OVER) enabled = false;
    }
}
