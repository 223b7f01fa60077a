using Umbrel.Engine.Core;

namespace Umbrel.Engine.Rendering;

/// <summary>
/// A terrain's drawing: the mesh renderers of its chunks under the object. <see cref="DrawTerrain"/>
/// switches all of them at once; the collider is switched on its own.
/// </summary>
public sealed class Terrain : Component
{
    private bool _draw = true;

    public bool DrawTerrain
    {
        get => _draw;
        set
        {
            if (_draw == value) return;
            _draw = value;
            foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = value;
        }
    }
}
