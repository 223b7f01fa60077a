using Umbrel.Engine.Core;

namespace Umbrel.Engine.Rendering;

/// <summary>
/// Marks the stereo camera rig of a VR level: while its object is active the host draws side by side
/// stereo with lens distortion from the head camera, turned by the viewer's head (<see cref="Platform.ViewerHead"/>).
/// </summary>
public sealed class VrRig : Behaviour
{
    /// <summary>The camera whose pose is the head (eyes are offset left and right from it).</summary>
    public Camera? HeadCamera;
    public float EyeSeparation = 0.064f;
}
