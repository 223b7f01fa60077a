using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// Makes the forest's content on background threads while the menu is up, so that pressing play does not
/// wait for terrain, trees, textures and music to be generated. Once per run; whatever is still being made
/// when the level loads is simply waited for. Once it is made, the host is handed what the forest draws, to
/// upload a little each frame while the menu stays up. The terrain's physics world is made ahead too, each time the menu
/// starts (see <see cref="TerrainCollider.PrepareWorld"/>).
/// </summary>
public sealed class ContentWarmUp : Behaviour
{
    private static Task<bool>? _warming;
    private static readonly object Gate = new();
    private bool _handedOver;

    protected override void Start()
    {
        var log = Log;
        lock (Gate)
            _warming ??= Task.Run(() =>
            {
                try { GameAssets.WarmUpForest(); return true; }
                catch (Exception ex) { log.Warning($"The forest could not be made ahead of time: {ex.Message}"); return false; }
            });
        // The terrain's physics, again each time the menu comes back after a load took it.
        _ = Task.Run(() => TerrainCollider.PrepareWorld(GameAssets.ForestHeights));
    }

    protected override void Update()
    {
        if (_handedOver || _warming is not { IsCompleted: true } warming) return;
        _handedOver = true;
        if (!warming.Result) return;
        var textures = new List<Texture2D>();
        var meshes = new List<Mesh>();
        GameAssets.ForestDrawn(textures, meshes);
        var rs = World.RenderSettings;
        foreach (var t in textures) rs.UploadAhead(t);
        foreach (var m in meshes) rs.UploadAhead(m);
    }
}
