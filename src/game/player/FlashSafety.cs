using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Player;

/// <summary>
/// The player's "reduce flashing" choice and what it asks of everything that flashes: nothing turns
/// bright and dark again more than three times a second (see <see cref="FlashLimiter"/>), and sudden
/// pictures over the view come dimmed. Off unless the player turns it on.
/// </summary>
public static class FlashSafety
{
    public const string ReduceFlashingKey = "umbrel.access.reduceFlashing";
    public const float MaxFlashesPerSecond = 3f;
    /// <summary>
    /// Shortest time between two turns of brightness (from darkening to brightening or back) with the choice
    /// on. A flash is two turns; a little over a sixth of a second keeps even three flashes from fitting
    /// into one second with their ends on its edges.
    /// </summary>
    public const float MinTurnSeconds = 0.18f;
    /// <summary>What is left of a full-screen flash's strength with the choice on.</summary>
    public const float DimmedStrength = 0.35f;

    public static bool ReduceFlashing(SettingsStore settings) => settings.GetInt(ReduceFlashingKey) != 0;

    public static void SetReduceFlashing(World world, bool on) => world.Settings.SetInt(ReduceFlashingKey, on ? 1 : 0);

    /// <summary>The strength a full-screen flash or a sudden picture may have: as asked, or dimmed.</summary>
    public static float Strength(SettingsStore settings, float strength) => ReduceFlashing(settings) ? strength * DimmedStrength : strength;
}
