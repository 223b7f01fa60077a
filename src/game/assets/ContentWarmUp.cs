using Umbrel.Engine.Core;

namespace Umbrel.Game.Assets;

/// <summary>
/// Makes the forest's content on background threads while the menu is up, so that pressing play does not
/// wait for terrain, trees, textures and music to be generated. Once per run; whatever is still being made
/// when the level loads is simply waited for.
/// </summary>
public sealed class ContentWarmUp : Behaviour
{
    private static int _started;

    protected override void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var log = Log;
        _ = Task.Run(() =>
        {
            try { GameAssets.WarmUpForest(); }
            catch (Exception ex) { log.Warning($"The forest could not be made ahead of time: {ex.Message}"); }
        });
    }
}
