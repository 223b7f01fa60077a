using System.Numerics;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Player;

/// <summary>The viewer on the desktop: the window host turns the head with the mouse and right stick and holds the trigger with a button.</summary>
public sealed class DesktopVrViewer : IVrViewer
{
    private readonly ViewerHead _head;
    public DesktopVrViewer(ViewerHead head) { _head = head; }

    public Quaternion HeadRotation => _head.Rotation;
    public bool TriggerHeld => _head.TriggerHeld;
}
