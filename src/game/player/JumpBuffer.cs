namespace Umbrel.Game.Player;

/// <summary>
/// Remembers when the jump button went down, so a press shortly before landing still jumps on
/// landing instead of being lost.
/// </summary>
internal sealed class JumpBuffer
{
    public const float Seconds = 0.2f;

    private double _pressedAt = -100;
    private bool _heldBefore;

    /// <summary>Notes the button this frame; a new press starts the window.</summary>
    public void Update(bool held, double now)
    {
        if (held && !_heldBefore) _pressedAt = now;
        _heldBefore = held;
    }

    /// <summary>A press within the window is waiting to become a jump.</summary>
    public bool Pending(double now) => now - _pressedAt < Seconds;

    /// <summary>The press became a jump.</summary>
    public void Consume() => _pressedAt = -100;
}
