using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Player;

/// <summary>
/// The recurring scare flash: 15 s into the level and every 45 s after, a random picture covers the view
/// for half a second and a scream goes off. The picture's quad is shown and hidden by its colour's alpha.
/// With "reduce flashing" on the picture comes dimmed and no faster than three times a second.
/// </summary>
[Fixed]
public sealed class splashScreen : Behaviour
{
    public const float FirstSeconds = 15f, PeriodSeconds = 45f, ShowSeconds = 0.5f;

    /// <summary>The pictures to choose from.</summary>
    [RequiredReference] public Texture2D[] materiales = Array.Empty<Texture2D>();
    [RequiredReference] public AudioClip? scream;
    [RequiredReference] public AudioSource? source;
    /// <summary>The quad over the view that shows the picture.</summary>
    [RequiredReference] public Renderer? render;

    private FlashLimiter alpha;
    // The flash keeps its own clock in game time instead of scheduling by name: showing and hiding then
    // allocate nothing while the level runs. A pause holds it, as it would a schedule.
    private double nextAt = -1, hideAt = -1;

    /// <summary>Pictures flashed so far (the benchmark counts each as a scare).</summary>
    internal int Flashes { get; private set; }

    protected override void Start()
    {
        if (render != null) alpha.Reset(render.Material.Color.a);
        nextAt = Time.TimeAsDouble + FirstSeconds;
    }

    // Like a schedule of its object, flashes that fell due while the object was off are skipped, not made up.
    protected override void OnEnable()
    {
        if (nextAt < 0) return;
        while (Time.TimeAsDouble + 1e-5 > nextAt) nextAt += PeriodSeconds;
    }

    protected override void Update()
    {
        double now = Time.TimeAsDouble + 1e-5;
        if (hideAt >= 0 && now >= hideAt)
        {
            hideAt = -1;
            quitarimagen();
        }
        if (nextAt >= 0 && now >= nextAt)
        {
            while (now >= nextAt) nextAt += PeriodSeconds;
            imagen();
        }
        if (alpha.Tick(Time.TimeAsDouble, PlayerSettings.ReduceFlashing(Settings))) Paint();
    }

    /// <summary>Shows one flash: a random picture, the scream, and the picture gone again after half a second (public for a control in the scene).</summary>
    public void imagen()
    {
        if (render == null || materiales.Length == 0) return;
        Flashes++;
        render.Material.MainTexture = materiales[Random.Range(0, materiales.Length)];
        SetAlpha(FlashSafety.Strength(Settings, 1f));
        source?.PlayOneShot(scream, 0.9f);
        hideAt = Time.TimeAsDouble + ShowSeconds;
    }

    /// <summary>Hides the picture.</summary>
    public void quitarimagen() => SetAlpha(0f);

    private void SetAlpha(float a)
    {
        alpha.Request(a, Time.TimeAsDouble, PlayerSettings.ReduceFlashing(Settings));
        Paint();
    }

    private void Paint()
    {
        if (render == null) return;
        var c = render.Material.Color;
        render.Material.Color = new Color(c.r, c.g, c.b, alpha.Shown);
    }
}
