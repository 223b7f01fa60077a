using System.Numerics;
using Umbrel.Engine.Rendering;

namespace Umbrel.RaylibHost;

/// <summary>Where an eye stands and how it sees: the camera's pose, or one eye of the stereo view.</summary>
internal readonly record struct ViewPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float Aspect, float Near, float Far)
{
    public static ViewPose Of(Camera c, float aspect) =>
        new(c.Transform.Position, c.Transform.Rotation, c.FieldOfView, aspect, MathF.Max(0.01f, c.NearClip), MathF.Max(c.NearClip + 0.1f, c.FarClip));

    /// <summary>A camera's view of a target of the given size, unless the camera sets its own aspect.</summary>
    public static ViewPose Filling(Camera c, int width, int height) =>
        Of(c, c.AspectOverride > 0 ? c.AspectOverride : width / (float)Math.Max(1, height));
}
