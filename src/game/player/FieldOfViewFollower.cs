using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>
/// Keeps the camera of its object on the player's field of view, so a change in the settings shows at
/// once; with none chosen the camera keeps the level's own. Only on the normal variant's views: the VR
/// view keeps its lens.
/// </summary>
public sealed class FieldOfViewFollower : Behaviour
{
    private Camera? view;
    private float _levelOwn;

    protected override void Awake()
    {
        view = GetComponent<Camera>();
        if (view == null) Log.Warning($"FieldOfViewFollower on \"{Name}\": there is no camera on the object");
        _levelOwn = view?.FieldOfView ?? 60f;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (view != null) view.FieldOfView = LookSettings.FieldOfView(World.Settings) ?? _levelOwn;
    }
}
