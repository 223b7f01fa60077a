using System.Collections;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scheduling;

namespace Umbrel.Game.LevelEvents.Forest;

public enum FadeState { FadeDark = 0, FadeBright = 1 }

/// <summary>
/// Darkens the whole scene while the player is inside its volume: the sky's tint, the main light's colour
/// and intensity and the fog's colour and density blend towards the dark set, and back towards the bright
/// set on the way out. Each frame of a blend moves every value a growing fraction of the way left, so it
/// starts imperceptibly and then closes in. Only the player's collider (physics material "Player") counts.
/// </summary>
[Fixed]
public sealed class AtmoXfade : Behaviour
{
    public const string PlayerMaterial = "Player";
    public const string TintProperty = "_Tint";

    [RequiredReference] public Material? skyMat;
    public Color skyBright = Color.Gray;
    public Color skyDark = Color.Black;
    [RequiredReference] public Light? dirLight;
    public Color lightBright = Color.Gray;
    public Color lightDark = Color.Black;
    public float minLightIntensity = 0.2f;
    public float maxLightIntensity = 0.85f;
    public float curIntensity;
    public bool useRenderFog = true;
    public Color fogBright = Color.Gray;
    public Color fogDark = Color.Black;
    public float minFog = 0.004f;
    public float maxFog = 0.02f;
    public FadeState fadeState = FadeState.FadeBright;
    public float fadeTime = 80f;

    private FadeRoutine? darkRoutine, brightRoutine;
    private Coroutine? darkRun, brightRun;

    protected override void Start()
    {
        skyMat?.SetColor(TintProperty, skyBright);
        if (dirLight != null) dirLight.Color = lightBright;
        var rs = World.RenderSettings;
        rs.Fog = useRenderFog;
        if (useRenderFog) rs.FogColor = fogBright;
        curIntensity = maxLightIntensity;
        darkRoutine = new FadeRoutine(this, FadeState.FadeDark);
        brightRoutine = new FadeRoutine(this, FadeState.FadeBright);
        darkRun = IdleRoutine();
        brightRun = IdleRoutine();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        fadeState = FadeState.FadeDark;
        Play(FadeState.FadeDark);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        fadeState = FadeState.FadeBright;
        Play(FadeState.FadeBright);
    }

    private static bool IsPlayer(Collider c) => c.Material != null && c.Material.Name == PlayerMaterial;

    public IEnumerator FadeDark() => new FadeRoutine(this, FadeState.FadeDark);

    public IEnumerator FadeBright() => new FadeRoutine(this, FadeState.FadeBright);

    // Each way runs on one routine and handle made at load; crossing back before the last blend that way noticed
    // (it stops a frame later) gives the new one its own.
    private void Play(FadeState towards)
    {
        bool dark = towards == FadeState.FadeDark;
        var routine = dark ? darkRoutine : brightRoutine;
        var lastRun = dark ? darkRun : brightRun;
        if (routine == null || lastRun is not { IsFinished: true })
        {
            StartCoroutine(new FadeRoutine(this, towards));
            return;
        }
        routine.Reset();
        lastRun = StartCoroutine(routine, lastRun);
        if (dark) darkRun = lastRun; else brightRun = lastRun;
    }

    /// <summary>A blend this way goes on while the state still points this way and the light has not reached that end.</summary>
    internal bool GoesOn(FadeState towards) => fadeState == towards &&
        (towards == FadeState.FadeDark ? curIntensity > minLightIntensity : curIntensity < maxLightIntensity);

    internal void Blend(FadeState towards, float t)
    {
        if (towards == FadeState.FadeDark) Blend(skyDark, lightDark, minLightIntensity, fogDark, maxFog, t);
        else Blend(skyBright, lightBright, maxLightIntensity, fogBright, minFog, t);
    }

    // A blend time of zero or less makes the blend land at once rather than divide by zero.
    internal float Advance(float t) => fadeTime > 0f ? t + Time.DeltaTime / fadeTime : 1f;

    private void Blend(Color sky, Color light, float intensity, Color fog, float density, float t)
    {
        if (skyMat != null) skyMat.SetColor(TintProperty, Color.Lerp(skyMat.GetColor(TintProperty), sky, t));
        if (dirLight != null)
        {
            dirLight.Color = Color.Lerp(dirLight.Color, light, t);
            curIntensity = dirLight.Intensity;
            dirLight.Intensity = Mathx.SmoothStep(curIntensity, intensity, t);
        }
        if (!useRenderFog) return;
        var rs = World.RenderSettings;
        rs.FogColor = Color.Lerp(rs.FogColor, fog, t);
        rs.FogDensity = Mathx.SmoothStep(rs.FogDensity, density, t);
    }
}
