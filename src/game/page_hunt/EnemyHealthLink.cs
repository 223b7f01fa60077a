using Umbrel.Engine.Core;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// Ends the player's life when the creeping enemy has drained its count of the player's health: the
/// player's <see cref="PlayerHealth"/> then runs its death sequence (the scream, the game-over screen,
/// the repeat panel and, through the game-over manager, the way back to the menu), once.
/// </summary>
public sealed class EnemyHealthLink : Behaviour
{
    [RequiredReference] public EnemyScript? enemy;
    [RequiredReference] public PlayerHealth? playerHealth;

    protected override void Update()
    {
        if (enemy == null || playerHealth == null || playerHealth.seAcabo || enemy.health > 0f) return;
        playerHealth.health = 0f;
        playerHealth.DecreaseHealth();
    }
}
