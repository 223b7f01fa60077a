using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents;

/// <summary>The fades over the view: a colour whose alpha is set on the fader mesh's "_Color".</summary>
public static class FaderColour
{
    public static Color Apply(MeshRenderer? fader, Color picker, float alpha)
    {
        picker.a = alpha;
        fader?.Material.SetColor("_Color", picker);
        return picker;
    }

    public static MeshRenderer? Of(GameObject? fader) => fader?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
}
