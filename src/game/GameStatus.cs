using Umbrel.Engine.Core;
using Umbrel.Game.PageHunt;

namespace Umbrel.Game;

/// <summary>
/// How the night stands, read from outside the game without touching it: the scene, the pages taken,
/// the player's health, and whether the hunt is won or lost. For the benchmark's report and tools like it,
/// so they need not know which component keeps which count.
/// </summary>
public readonly record struct GameStatus(string Scene, int Pages, int? PagesToWin, float? Health, bool Lost)
{
    /// <summary>All the pages the level asks for are taken (never in a level without a page hunt).</summary>
    public bool Won => PagesToWin is { } goal && Pages >= goal;

    public static GameStatus Of(World world)
    {
        var player = world.FindWithTag("Player");
        var health = player?.GetComponent<PlayerHealth>();
        var pages = player?.GetComponent<CollectPapers>();
        return new GameStatus(world.Scenes.ActiveSceneName, CollectPapers.papers, pages?.papersToWin, health?.health,
            health?.seAcabo ?? false);
    }
}
