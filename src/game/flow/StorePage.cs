using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Flow;

/// <summary>The companion game's store page, whose address is a build setting.</summary>
public static class StorePage
{
    public const string SettingKey = "kolv.storePage";

    /// <summary>Opens the page in the system browser; a missing address or opener is logged and play goes on.
    /// The scene's <see cref="StorePageStatus"/>, if it has one, shows how it went.</summary>
    public static bool Open(World world)
    {
        bool opened = false;
        if (!world.Services.BuildSettings.TryGetValue(SettingKey, out var address) || string.IsNullOrWhiteSpace(address))
        {
            world.Log.Warning("No store page address is configured; the store page stays closed.");
            address = "";
        }
        else opened = world.Services.Get<IWebOpener>().Open(address);
        world.FindObjectOfType<StorePageStatus>()?.Report(opened, address);
        return opened;
    }
}
