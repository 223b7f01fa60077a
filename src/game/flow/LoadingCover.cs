using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>
/// Goes on a panel that covers the whole screen (the loading panel): while it shows, the scene's
/// other on-screen texts are hidden, since labels would otherwise draw over the cover.
/// </summary>
public sealed class LoadingCover : Behaviour
{
    private readonly List<TextLabel> _hidden = new();

    protected override void OnEnable()
    {
        var objects = World.CurrentScene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var label = objects[i].GetComponent<TextLabel>();
            if (label == null || !label.enabled || IsMine(label.Transform)) continue;
            label.enabled = false;
            _hidden.Add(label);
        }
    }

    protected override void OnDisable()
    {
        foreach (var label in _hidden) if (!label.IsDestroyed) label.enabled = true;
        _hidden.Clear();
    }

    private bool IsMine(Transform t)
    {
        for (var p = t; p != null; p = p.Parent) if (p == Transform) return true;
        return false;
    }
}
