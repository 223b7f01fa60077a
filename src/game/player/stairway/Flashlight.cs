using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player.Stairway;

/// <summary>
/// The stairway's flashlight: a wobble of its light that shows once the battery runs low, and a gentle
/// sway and tilt of the lamp that grows over the first second.
/// </summary>
public sealed class Flashlight : Behaviour
{
    public const float MotionMin = 0.1f, MotionMax = 0.6f;

    [RequiredReference] private Light? light;
    private float baseIntensity;
    private float index1, index2, index3;
    private float xindex1, xindex2;
    private float yindex1, yindex2;
    /// <summary>Strength of the sway and tilt, 0.1 to 0.6.</summary>
    public float motionFactor = MotionMin;
    /// <summary>1 = full. Below 1 the wobble shows and the lamp dims; above 1 it burns steady.</summary>
    public float batteryPower = 1f;

    public float BaseIntensity => baseIntensity;

    protected override void Awake()
    {
        light = GetComponent<Light>();
        baseIntensity = light?.Intensity ?? 0f;
        motionFactor = MotionMin;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;

        float n = (0.4f * MathF.Sin(index1) + 0.4f * MathF.Sin(index2) + 0.4f * MathF.Sin(index3)) / 3f + baseIntensity;
        if (MathF.Abs(n - baseIntensity) < batteryPower * 0.45f) n = baseIntensity;
        light!.Intensity = batteryPower <= 1f ? n * Math.Clamp(batteryPower, 0.2f, 1f) : baseIntensity;

        index1 = Wrap(index1 + 15f * dt);
        index2 = Wrap(index2 + 27f * dt);
        index3 = Wrap(index3 - 31.8f * dt);
        xindex1 = Wrap(xindex1 + 9f * dt);
        xindex2 = Wrap(xindex2 + 7f * dt);
        yindex1 = Wrap(yindex1 + 8f * dt);
        yindex2 = Wrap(yindex2 + 6f * dt);

        float m0 = motionFactor;
        float m = m0 - 1.5f * dt;
        if (m <= MotionMin) m = MotionMin;
        if (m < MotionMax) m = MathF.Min(m + 2f * dt, MotionMax);
        motionFactor = m;

        float k = m0 * 0.05f;
        Transform.LocalPosition = new Vector3(
            (2.4f * MathF.Sin(xindex1) + 2.4f * MathF.Sin(xindex2)) * 0.5f * k,
            k * (1.8f * MathF.Sin(yindex1) + 1.8f * MathF.Sin(yindex2)) * 0.5f,
            0f);
        Transform.LocalEulerAngles = new Vector3(motionFactor * 15f, 0f, 0f);
    }

    // The phases are radians kept below 360 in size, as the lamp always did; the wave jumps a little at each wrap.
    private static float Wrap(float phase) => phase % 360f;
}
