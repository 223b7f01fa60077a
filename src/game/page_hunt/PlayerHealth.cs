using System.Globalization;
using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Ads;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// The player's health. The stalker lowers it every frame it sees the player in clear view and
/// gives it back otherwise; lost health shows as static over the view. At zero the player screams,
/// the game-over animation starts and the repeat panel comes up, once.
/// </summary>
[Fixed]
public sealed class PlayerHealth : Behaviour
{
    public float health = 100f;
    public float healthDecayRate = 4f;
    public float healthDecayRateModifier = 5f;
    public float startingHealth;
    public float decayModifier;
    // Not marked: Start finds the overlay by name and has its own warnings.
    public Renderer? staticRenderer;
    [RequiredReference] public AudioClip? grito;
    public float restartDelay = 60f;
    public float restartTimer;
    [RequiredReference] public Animator? anim;
    public bool seAcabo;
    [RequiredReference] public GameObject? Umbrel;
    [RequiredReference] public GameObject? RootUI;
    [RequiredReference] public GameObject? thisplayer;
    // script and box_script are looked up in Awake; marked too, so an object without that component shows in the log.
    [RequiredReference] public adreward? script;
    [RequiredReference] public GameObject? box_repeat;
    [RequiredReference] public repeat_level? box_script;

    protected override void Awake()
    {
        script = thisplayer?.GetComponent<adreward>();
        box_script = box_repeat?.GetComponent<repeat_level>();
    }

    protected override void Start()
    {
        startingHealth = health;
        decayModifier = health / healthDecayRate;
        // Seven pages bring the rate down to 0.6, whatever the level set.
        healthDecayRateModifier = (healthDecayRate - 0.6f) / 7f;

        if (staticRenderer == null)
        {
            Log.Warning("No Static Renderer Object in the Inspector"); // fixed: log text
            var found = Find("StaticObject");
            if (found != null) staticRenderer = found.GetComponent<Renderer>();
            else Log.Warning("No StaticObject found ...."); // fixed: log text
        }
        SetStaticAlpha(0f);
    }

    public void DecreaseHealth()
    {
        health -= decayModifier * Time.DeltaTime;
        SetStaticAlpha(1f - health / startingHealth);

        if (health <= 0f && !seAcabo)
        {
            seAcabo = true;
            health = 0f;
            SonidoUmbrel();
            TerminarJuego();
            Log.Info("Player is OUT OF HEALTH"); // fixed: log text
            anim?.SetTrigger("GameOver");
            script?.ShowRewardedAd();
            Umbrel?.SetActive(false);
            RootUI?.SetActive(false);
            box_repeat?.SetActive(true);
            box_script?.change();
        }
        OffsetMainTexture();
    }

    public void IncreaseHealth()
    {
        health += decayModifier * Time.DeltaTime;
        SetStaticAlpha(1f - health / startingHealth);
        if (health >= startingHealth) health = startingHealth;
        OffsetMainTexture();
    }

    /// <summary>After each page health drains (and comes back) faster, up to 90 a second.</summary>
    public void DecreaseHealthDecayRate()
    {
        healthDecayRate -= healthDecayRateModifier;
        decayModifier = startingHealth / healthDecayRate;
        Log.Info(decayModifier.ToString(CultureInfo.InvariantCulture)); // fixed: the bare number is the log line
        if (decayModifier > 90f) decayModifier = 90f;
    }

    /// <summary>Jumps the static pattern so it never stands still.</summary>
    public void OffsetMainTexture()
    {
        if (staticRenderer == null) return;
        staticRenderer.Material.MainTextureOffset = new Vector2(Random.Value, Random.Value);
    }

    public void SonidoUmbrel() => GetComponent<AudioSource>()?.PlayOneShot(grito, 1f);

    /// <summary>Runs once, at death; the menu is normally reached through the game-over manager's delay.</summary>
    public void TerminarJuego()
    {
        restartTimer += Time.DeltaTime;
        if (restartTimer >= restartDelay) Scenes.LoadScene("Menu"); // fixed: runs once at death, so this never loads; GameOverManager does
    }

    private void SetStaticAlpha(float alpha)
    {
        if (staticRenderer == null) return;
        var m = staticRenderer.Material;
        var c = m.Color;
        m.Color = new Color(c.r, c.g, c.b, alpha);
    }
}
