using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;

namespace Umbrel.Engine.Rendering;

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
        var cameras = world.RenderSettings.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Tag != "MainCamera" || !c.IsActiveAndEnabled) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    internal override void OnAttached() => World.RenderSettings.Register(this);
    internal override void OnDetached() => World.RenderSettings.Unregister(this);

    /// <summary>Draws this camera now into its <see cref="TargetTexture"/> (without a window nothing is drawn).</summary>
    public void Render()
    {
        if (TargetTexture == null || TargetTexture.Released) return;
        if (World.Renderer is ICameraRenderer r) r.RenderCamera(this, TargetTexture);
        else TargetTexture.HeadlessClear = ClearColor;
    }

    /// <summary>Copies the picture last drawn into <see cref="TargetTexture"/> into <paramref name="destination"/>
    /// (same size; rows from the top).</summary>
    public void ReadTargetPixels(Texture2D destination)
    {
        var target = TargetTexture ?? throw new InvalidOperationException("The camera has no target texture to read.");
        if (destination.Width != target.Width || destination.Height != target.Height)
            throw new ArgumentException("The picture must have the target's size.", nameof(destination));
        if (World.Renderer is ICameraRenderer r) r.ReadPixels(target, destination);
        else destination.Fill(target.HeadlessClear);
        destination.Apply();
    }

    /// <summary>Renders this camera once into a new target of the given size and returns the picture;
    /// the camera's own output is given back afterwards, whatever it was.</summary>
    public Texture2D Capture(int width, int height)
    {
        var previous = TargetTexture;
        var target = new RenderTexture(width, height);
        var picture = new Texture2D(width, height, "capture") { Mipmaps = false };
        try
        {
            TargetTexture = target;
            Render();
            ReadTargetPixels(picture);
        }
        finally
        {
            TargetTexture = previous;
            target.Release();
            if (World.Renderer is ICameraRenderer r) r.ReleaseTarget(target);
        }
        return picture;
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
