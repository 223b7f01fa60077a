using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents;

/// <summary>The fades over the view: a colour whose alpha is set as "_Color" on the fader (a mesh over the view, or a screen overlay).</summary>
public static class FaderColour
{
    public static Color Apply(Renderer? fader, Color picker, float alpha)
    {
        picker.a = alpha;
        fader?.Material.SetColor("_Color", picker);
        return picker;
    }

    public static Renderer? Of(GameObject? fader) => fader?.GetComponentInChildren<Renderer>(includeInactive: true);
}
