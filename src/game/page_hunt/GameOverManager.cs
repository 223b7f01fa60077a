using Umbrel.Engine.Animation;
using Umbrel.Engine.Core;

namespace Umbrel.Game.PageHunt;

/// <summary>Plays the game-over animation once the player's health is gone and returns to the menu after a delay.</summary>
[Fixed]
public sealed class GameOverManager : Behaviour
{
    [RequiredReference] public PlayerHealth? playerHealth;
    public float restartDelay = 600f;
    [RequiredReference] public Animator? anim;
    public float restartTimer;

    protected override void Awake() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        if (playerHealth == null || playerHealth.health > 0f) return;
        anim?.SetTrigger("GameOver");
        restartTimer += Time.DeltaTime;
        if (restartTimer >= restartDelay) Scenes.LoadScene("Menu");
    }
}
