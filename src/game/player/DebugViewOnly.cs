using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>Keeps its labels shown only while the debug view (F3) is open.</summary>
public sealed class DebugViewOnly : Behaviour
{
    [RequiredReference] public TextLabel[] labels = Array.Empty<TextLabel>();

    protected override void Update()
    {
        bool on = World.Services.DebugPanel.Visible;
        foreach (var l in labels) if (l.enabled != on) l.enabled = on;
    }
}
