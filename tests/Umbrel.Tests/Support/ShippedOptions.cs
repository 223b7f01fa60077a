using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Ads;

namespace Umbrel.Tests.Support;

/// <summary>World options as the game ships them: its own services registered, settings in memory.</summary>
internal static class ShippedOptions
{
    /// <param name="uncapped">Lifts the full-screen ads' frequency cap, for tests about what an ad does
    /// when it comes up rather than how often one may (a run's opening minutes are not waited out).</param>
    public static WorldOptions Create(Log log, int seed, out Services services, bool uncapped = false, SettingsStore? settings = null)
    {
        settings ??= SettingsStore.InMemory();
        services = new Services();
        GameServices.Configure(services, settings, log);
        if (uncapped) services.Get<AdScreen>().Cap = AdCap.None;
        return new WorldOptions { Settings = settings, Log = log, Services = services, Seed = seed };
    }
}
