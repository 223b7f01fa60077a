namespace Umbrel.Game.Player;

/// <summary>How a character keeps a moving platform's velocity when it leaves the platform.</summary>
public enum MovementTransferOnJump
{
    /// <summary>The platform's motion is not carried over.</summary>
    None,
    /// <summary>The velocity at take-off is kept, then air control and drag change it.</summary>
    InitTransfer,
    /// <summary>The platform's velocity is kept for the whole jump (the default).</summary>
    PermaTransfer,
    /// <summary>The character keeps moving with the platform while in the air.</summary>
    PermaLocked,
}
