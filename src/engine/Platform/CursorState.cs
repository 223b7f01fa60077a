namespace Umbrel.Engine.Platform;

public enum CursorLockMode { None, Locked }

/// <summary>The pointer: locked and hidden while a level is played, free in menus and on pause.</summary>
public sealed class CursorState
{
    public CursorLockMode LockState { get; set; } = CursorLockMode.None;
    public bool Visible { get; set; } = true;
}
