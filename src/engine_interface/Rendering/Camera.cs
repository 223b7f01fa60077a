using System.Numerics;

namespace Umbrel.Engine;

/// <summary>A view into the scene; the main camera is the enabled one tagged "MainCamera" with the lowest depth.</summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public Color ClearColor = new(0, 0, 0, 1);
    public float Depth;
    /// <summary>When set, the camera draws into this target instead of the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>Width over height; 0 means the screen's (or the target's).</summary>
    public float AspectOverride;

    public float Aspect
    {
        get
        {
            if (AspectOverride > 0) return AspectOverride;
            if (TargetTexture != null) return TargetTexture.Width / (float)TargetTexture.Height;
            return World.Screen.Width / (float)Math.Max(1, World.Screen.Height);
        }
    }

    public int PixelWidth => TargetTexture?.Width ?? World.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? World.Screen.Height;

    internal static Camera? FindMain(World world)
    {
        Camera? best = null;
        foreach (var go in world.CurrentScene.Objects)
        {
            if (go.Tag != "MainCamera" || !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<Camera>();
            if (c == null || !c.IsActiveAndEnabled) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    /// <summary>The ray from the camera through a screen point in pixels (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float w = PixelWidth, h = PixelHeight;
        float nx = screenPoint.X / w * 2f - 1f;
        float ny = 1f - screenPoint.Y / h * 2f;
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen pixel of a world point and its depth along the view; depth below 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(-1, -1, local.Z);
        float nx = local.X / (local.Z * tan * Aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (1f - ny) * 0.5f * PixelHeight, local.Z);
    }
}
