using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost;

namespace Umbrel.Bench.Baseline;

/// <summary>
/// What the game's frame showed, copied out of the world as plain values: the view the window host would
/// draw it with (eye, lights as the shader takes them, fog), the clear colour, and the pose of every moving
/// renderer. Arrays are made up front, so taking a sample during the walk allocates nothing.
/// </summary>
internal sealed class ViewSample
{
    public readonly ViewFrame Frame = new();
    public Color ClearColor;
    public readonly Matrix4x4[] MoverPose;
    public readonly Vector3[] MoverScale;
    public readonly bool[] MoverShown;

    public ViewSample(int movers)
    {
        MoverPose = new Matrix4x4[movers];
        MoverScale = new Vector3[movers];
        MoverShown = new bool[movers];
    }

    /// <summary>Copies the main camera's view; false when the scene has no camera.</summary>
    public bool Take(World world, IReadOnlyList<MeshRenderer> movers)
    {
        var cam = world.MainCamera;
        if (cam == null) return false;
        ClearColor = cam.ClearColor;
        Frame.Take(world.RenderSettings, ViewPose.Filling(cam, world.Screen.Width, world.Screen.Height), cam.ClearColor);
        for (int m = 0; m < movers.Count; m++)
        {
            var r = movers[m];
            MoverShown[m] = r.IsVisible && r.Mesh != null;
            if (!MoverShown[m]) continue;
            MoverPose[m] = r.Transform.LocalToWorld;
            MoverScale[m] = r.Transform.LossyScale;
        }
        return true;
    }
}
