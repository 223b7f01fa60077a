using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>
/// A trigger volume round a switch: the switch's components run only while the player stands inside,
/// so its buttons work the lamp in reach and nothing else, and a hint says which buttons those are.
/// </summary>
public sealed class InReach : Behaviour
{
    /// <summary>Switched on while the player is inside, off otherwise.</summary>
    [RequiredReference] public Behaviour[] controls = Array.Empty<Behaviour>();
    /// <summary>Shown while the player is inside (may stay empty).</summary>
    public TextLabel? hint;

    private int inside;

    public bool PlayerInside => inside > 0;

    protected override void Start() => Apply();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        inside++;
        Apply();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Player" || inside == 0) return;
        inside--;
        Apply();
    }

    private void Apply()
    {
        bool on = inside > 0;
        foreach (var c in controls) if (c != null) c.enabled = on;
        if (hint != null) hint.enabled = on;
    }
}
