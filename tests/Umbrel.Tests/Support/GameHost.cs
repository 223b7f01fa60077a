using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Ads;
using Umbrel.Game.Scenes;

namespace Umbrel.Tests.Support;

/// <summary>A headless host of one of the game's own scenes, with the game's services as the app registers them.</summary>
internal static class GameHost
{
    public static HeadlessHost Start(string sceneName, int seed, out Services services)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        services = new Services();
        GameServices.Configure(services, settings, log);
        // About what an ad does when it comes up, not how often one may: the run's opening minutes are not waited out.
        services.Get<AdScreen>().Cap = AdCap.None;
        var list = GameBuildList.Create();
        return new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services, Seed = seed },
            startScene: list.IndexOf(sceneName));
    }
}
