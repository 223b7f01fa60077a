namespace Umbrel.RaylibHost;

/// <summary>
/// Turns left and right gains into the volume and pan Raylib takes. Raylib's mixer weighs the channels by
/// a sine-like law of the pan, so at the centre each ear gets 0.6875 of the volume: that is the level every
/// sound had before it was panned, so a centred sound keeps its loudness and a sound to one side keeps its
/// near ear at that level.
/// </summary>
internal static class DevicePan
{
    public const float Centre = 0.5f;

    // Raylib's law: the weight of the channel whose share is x (0..1).
    private static float Weight(float x) => 0.5f * x * (3f - x * x);

    private static readonly float CentreWeight = Weight(0.5f);

    /// <summary>The device volume (0..1) and pan that play <paramref name="left"/> and <paramref name="right"/> (0..1 each).</summary>
    public static (float Volume, float Pan) Of(float left, float right)
    {
        float top = MathF.Max(left, right);
        if (!(top > 0f)) return (0f, Centre);
        if (MathF.Abs(left - right) <= 1e-5f * top) return (top, Centre);
        // The left channel's share p solves Weight(p) / Weight(1 - p) = left / right; the ratio rises with p.
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float p = 0.5f * (lo + hi);
            if (Weight(p) * right < Weight(1f - p) * left) lo = p; else hi = p;
        }
        float share = 0.5f * (lo + hi);
        float volume = CentreWeight * top / Weight(left >= right ? share : 1f - share);
        // Raylib's pan is the left channel's share: 1 is hard left, 0 hard right (measured on its mixed output).
        return (Math.Clamp(volume, 0f, 1f), share);
    }
}
