/*
 * Runs a timed scare once its trigger fires: Fire shows the figure and the fader and queues the
 * remaining steps by method name. The queued FadeIn and FadeOut only flip the lerping and
 * deslerping flags; Update does the fading, one step a frame. The later steps also write falling
 * breathing levels, 0.4 down to 0.1, to a shared setting.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// The stair scare: a figure in a light with a shriek, then the view fades to grey, the player is moved
/// while nothing can be seen, the view clears and the breathing calms down in steps. L restarts the
/// fade-in and O starts the fade-out at any time.
/// </summary>
[Fixed]
public sealed class ScareJump_Stairs : OneShotTrigger
{
    [RequiredReference] public AudioClip? shockaudio;
    private AudioSource? audio;
    [RequiredReference] public GameObject? LightScareJump, ScareJump, FaderObject;
    public Color colourPicker = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Divisor of both fades, so it must stay above zero.
    /// </summary>
    public float lerpTime = 3f;
    public float currentLerpTime;
    public bool lerping;
    public bool deslerping;
    /// <summary>
    /// Seconds of fade-out left, counted down; starting equal to lerpTime makes the first fraction
    /// close to 1, so the colour does not jump.
    /// </summary>
    public float deslerptime = 3f;
    [RequiredReference] public GameObject? Character, X;
    private Renderer? fader;

    public bool once => Fired;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>();
        fader = FaderColour.Of(FaderObject);
    }

    protected override void Fire()
    {
        Show(LightScareJump, ScareJump);
        Sound(audio, shockaudio, 0.9f);
        Show(FaderObject);
        // The delays depend on the 3-second fades: the fade-in ends near 3.5, before the figure
        // goes at 3.6 and the player moves at 3.8; the fade-out runs from 4.5 to about 7.5, before
        // the fader is hidden at 7.6.
        At(0.5f, nameof(FadeIn));
        At(3.6f, nameof(deactivatejumpscare));
        At(3.8f, nameof(Teleport));
        At(4.5f, nameof(FadeOut));
        At(7.0f, nameof(sounds));
        At(7.6f, nameof(eliminate));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.L))
        {
            currentLerpTime = 0f;
            lerping = true;
            deslerping = false;
            FadeInStep();
        }
        else if (lerping) FadeInStep();

        // Checked after L, so O wins when both go down in the same frame.
        if (Input.GetKeyDown(Key.O))
        {
            lerping = false;
            deslerping = true;
            FadeOutStep();
        }
        else if (deslerping) FadeOutStep();
    }

    private void FadeInStep()
    {
        currentLerpTime = MathF.Min(currentLerpTime + Time.DeltaTime, lerpTime);
        colourPicker = FaderColour.Apply(fader, colourPicker, currentLerpTime / lerpTime);
    }

    private void FadeOutStep()
    {
        deslerptime = MathF.Max(deslerptime - Time.DeltaTime, 0f);
        // Divides by lerpTime, as the fade-in does: with 2 of 3 seconds left the fraction is about
        // 0.67.
        colourPicker = FaderColour.Apply(fader, colourPicker, deslerptime / lerpTime);
    }

    public void FadeIn() { lerping = true; deslerping = false; }

    public void deactivatejumpscare()
    {
        Hide(LightScareJump, ScareJump);
        Settings.SetFloat(EventKeys.Breathing, 0.4f);
    }

    public void Teleport()
    {
        if (Character != null && X != null) Character.Transform.Position = X.Transform.Position;
        Settings.SetFloat(EventKeys.Breathing, 0.3f);
    }

    public void FadeOut()
    {
        lerping = false;
        deslerping = true;
        Settings.SetFloat(EventKeys.Breathing, 0.2f);
    }

    public void sounds() => Settings.SetFloat(EventKeys.Breathing, 0.1f);

    public void eliminate() => Hide(ScareJump, FaderObject, LightScareJump);
}
