using Umbrel.Engine;

namespace Umbrel.Game;

/// <summary>Sets up the platform services the game uses (local ad services, the store page setting).</summary>
public static class GameServices
{
    public static void Configure(Services services, SettingsStore settings, Log log)
    {
    }
}
