using System.Numerics;

namespace Umbrel.Engine.Platform;

/// <summary>
/// A stereo viewer's head and its single trigger. The window host sets both each frame a VR rig is
/// drawn (from the mouse and the pad on the desktop); whoever needs them reads them here.
/// </summary>
public sealed class ViewerHead
{
    /// <summary>The head's rotation relative to the rig.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public bool TriggerHeld { get; set; }
}
