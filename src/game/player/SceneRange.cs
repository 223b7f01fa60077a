namespace Umbrel.Game.Player;

/// <summary>
/// Limits typed into a scene. A designer may enter them the wrong way round; Math.Clamp would throw
/// then, and a limit swapped by mistake is still the range the designer meant.
/// </summary>
public static class SceneRange
{
    /// <summary>Keeps <paramref name="value"/> between the two bounds, whichever of them is the lower.</summary>
    public static float Clamp(float value, float bound1, float bound2)
        => bound1 <= bound2 ? Math.Clamp(value, bound1, bound2) : Math.Clamp(value, bound2, bound1);
}
