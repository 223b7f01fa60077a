using Umbrel.Engine.Platform;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Player;

/// <summary>
/// What the player's "reduce flashing" choice (<see cref="PlayerSettings.ReduceFlashing"/>) asks of
/// everything that flashes: nothing turns bright and dark again more than three times a second (see
/// <see cref="FlashLimiter"/>), and sudden pictures over the view come dimmed.
/// </summary>
public static class FlashSafety
{
    public const float MaxFlashesPerSecond = 3f;
    /// <summary>
    /// Shortest time between two turns of brightness (from darkening to brightening or back) with the choice
    /// on. A flash is two turns; a little over a sixth of a second keeps even three flashes from fitting
    /// into one second with their ends on its edges.
    /// </summary>
    public const float MinTurnSeconds = 0.18f;
    /// <summary>What is left of a full-screen flash's strength with the choice on.</summary>
    public const float DimmedStrength = 0.35f;

    /// <summary>The strength a full-screen flash or a sudden picture may have: as asked, or dimmed.</summary>
    public static float Strength(SettingsStore settings, float strength) => PlayerSettings.ReduceFlashing(settings) ? strength * DimmedStrength : strength;
}
