using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;
using System.Numerics;

namespace Umbrel.Engine.Platform.Outside;

/// <summary>
/// The VR viewer rig: when an object with a <see cref="VrRig"/> is active the host draws side by
/// side stereo with lens distortion from the rig's camera, turned by the head pose.
/// </summary>
public interface IVrViewer
{
    /// <summary>The head's rotation relative to the rig (the host drives it from mouse or right stick on the desktop).</summary>
    Quaternion HeadRotation { get; set; }
    /// <summary>The gaze pointer's trigger: held this frame, pressed, released.</summary>
    bool TriggerHeld { get; set; }
}

public sealed class VrViewerState : IVrViewer
{
    public Quaternion HeadRotation { get; set; } = Quaternion.Identity;
    public bool TriggerHeld { get; set; }
}

/// <summary>Marks the stereo camera rig of a VR level; while its object is active the view is drawn in stereo.</summary>
public sealed class VrRig : Behaviour
{
    /// <summary>The camera whose pose is the head (eyes are offset left and right from it).</summary>
    public Camera? HeadCamera;
    public float EyeSeparation = 0.064f;
}
