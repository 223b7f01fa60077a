using System.Collections;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scheduling;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Player;

/// <summary>
/// Makes the light of its own object fail now and then: after a random wait of about a minute it plays
/// one of three flickers, then draws the next wait (which counts from the start of the flicker). Every
/// flicker ends back at the intensity the light had at start. With "reduce flashing" on, the flickers
/// go through a <see cref="FlashLimiter"/> and come slower.
/// </summary>
[Fixed]
public sealed class FlashlightBasicFlicker : Behaviour
{
    private float timer;
    private float timerMax = 60f;
    /// <summary>Mean wait between two flickers, in seconds.</summary>
    public float delayTimeBeforeEffect = 60f;
    /// <summary>Largest random deviation of the wait, either way.</summary>
    public float delayTimeOffset = 20f;
    private float startIntensity;
    private float currentIntensity;
    private Light? flashlight;
    private FlashLimiter limiter;
    private FlickerRoutine? played;
    private Coroutine? lastRun;

    internal float TimerMax => timerMax;

    protected override void Start()
    {
        flashlight = GetComponent<Light>();
        if (flashlight == null)
        {
            Log.Warning($"FlashlightBasicFlicker on \"{Name}\": there is no light on the object to flicker");
            return;
        }
        startIntensity = currentIntensity = flashlight.Intensity;
        limiter.Reset(startIntensity);
        played = new FlickerRoutine(this, FlickerKind.Mild);
        lastRun = IdleRoutine();
        GenerateMaxTime();
    }

    protected override void Update()
    {
        if (flashlight == null) return;
        timer += Time.DeltaTime;
        if (timer > timerMax)
        {
            timer = 0f;
            GenerateMaxTime();
            Play(Random.Range(0, 3) switch { 0 => FlickerKind.Mild, 1 => FlickerKind.Fade, _ => FlickerKind.RandomIntensity });
        }
        if (limiter.Tick(Time.TimeAsDouble, PlayerSettings.ReduceFlashing(Settings))) flashlight.Intensity = limiter.Shown;
    }

    /// <summary>Draws the next wait: the mean plus a random deviation, both ends possible.</summary>
    public void GenerateMaxTime() => timerMax = delayTimeBeforeEffect + Random.Range(-delayTimeOffset, delayTimeOffset);

    /// <summary>About 1.3 s of the light cutting out and catching again.</summary>
    public IEnumerator MildFlicker() => new FlickerRoutine(this, FlickerKind.Mild);

    /// <summary>The light dies away by 0.02 a frame (so about 50 frames from 1, whatever the frame rate), then sputters back.</summary>
    public IEnumerator FadeFlicker() => new FlickerRoutine(this, FlickerKind.Fade);

    /// <summary>45 frames of a random intensity between 0.1 and the normal one, then the normal one.</summary>
    public IEnumerator RandomIntensity() => new FlickerRoutine(this, FlickerKind.RandomIntensity);

    // The flicker of every minute or so runs on one routine and handle made at load; should one still run (a very short
    // wait), the next gets its own.
    private void Play(FlickerKind kind)
    {
        if (played == null || lastRun is not { IsFinished: true })
        {
            StartCoroutine(new FlickerRoutine(this, kind));
            return;
        }
        played.Restart(kind);
        lastRun = StartCoroutine(played, lastRun);
    }

    internal void Switch(bool on)
    {
        if (on) On(); else Off();
    }

    /// <summary>One frame of the fade; true once the light is out.</summary>
    internal bool FadeStep()
    {
        currentIntensity -= 0.02f;
        bool spent = currentIntensity < 0f;
        if (spent) currentIntensity = 0f;
        Apply();
        return spent;
    }

    internal void RandomStep()
    {
        currentIntensity = Random.Range(0.1f, startIntensity);
        Apply();
    }

    private void On() { currentIntensity = startIntensity; Apply(); }

    private void Off() { currentIntensity = 0f; Apply(); }

    private void Apply()
    {
        if (flashlight == null) return;
        flashlight.Intensity = limiter.Request(currentIntensity, Time.TimeAsDouble, PlayerSettings.ReduceFlashing(Settings));
    }
}
