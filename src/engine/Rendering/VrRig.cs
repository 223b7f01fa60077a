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

    /// <summary>The active rig of the scene, if any: the one seen last while it stays active, else a fresh
    /// look through the scene's objects every few frames (rigs come up a moment after a level starts).</summary>
    public static VrRig? FindActive(World world, ref VrRig? cached, ref int framesToScan)
    {
        if (cached != null && !cached.IsDestroyed && cached.IsActiveAndEnabled) return cached;
        cached = null;
        if (--framesToScan > 0) return null;
        framesToScan = 10;
        var objects = world.CurrentScene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveInHierarchy) continue;
            var rig = objects[i].GetComponent<VrRig>();
            if (rig != null && rig.IsActiveAndEnabled) { cached = rig; return rig; }
        }
        return null;
    }
}
