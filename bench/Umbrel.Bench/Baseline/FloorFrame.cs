using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Assets;
using Umbrel.RaylibHost;

namespace Umbrel.Bench.Baseline;

/// <summary>
/// The least a frame of the walk can cost on this machine: the target cleared, one layer covering the whole
/// view drawn with the game's lit shader (the frame's own lights and fog, on the floor's own ground texture), then
/// presented. The game's frame over this one says how far the game is from what the machine can draw at that size.
/// </summary>
internal sealed class FloorFrame : IViewContent, IDisposable
{
    // Near enough to stand in front of anything, far enough past the near plane.
    private const float Distance = 2f;
    // Both windings, so the layer shows whichever way the culling is set.
    private static readonly int[] Triangles = { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 };
    private readonly GpuMesh _quad = new();
    private readonly SurfaceLook _look;
    private ViewPose _pose;

    /// <summary>Texels a side of the floor's texture, made and mipmapped as the level's ground is.</summary>
    public const int TextureSize = 512;
    // A seed of the floor's own: the same surface whatever the level or its layout, so runs can be compared.
    private const int TextureSeed = 4242;
    private static readonly Lazy<Material> _surface = new(() =>
        new Material("floor", ShaderKind.Lit) { MainTexture = ForestTextures.Ground(TextureSeed, TextureSize), CastsShadows = false });

    /// <summary>The one surface every floor frame draws: lit, ground-textured, the same in every run.</summary>
    public static Material Surface => _surface.Value;

    /// <param name="look">The look of <see cref="Surface"/>, its texture on the GPU.</param>
    public FloorFrame(SurfaceLook look)
    {
        _look = look;
        var corners = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) };
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        MeshUploader.Upload(_quad, corners, normals, uv, null, Triangles);
    }

    /// <summary>Draws the floor's layer in the view of <paramref name="frame"/> (between the begin and end of a frame).</summary>
    public void Draw(ViewPass pass, ViewFrame frame, Color clear)
    {
        _pose = frame.Pose;
        pass.Draw(frame, this, clear);
    }

    void IViewContent.DrawBackdrop(ViewPass pass) { }

    void IViewContent.DrawStatics(ViewPass pass)
    {
        var p = _pose;
        float halfH = Distance * MathF.Tan(p.FieldOfView * 0.5f * Mathx.Deg2Rad) * 1.05f;
        float halfW = halfH * p.Aspect;
        var forward = Vector3.Transform(Vector3.UnitZ, p.Rotation);
        var world = Matrix4x4.CreateScale(halfW, halfH, 1f) * Matrix4x4.CreateFromQuaternion(p.Rotation)
                    * Matrix4x4.CreateTranslation(p.Position + forward * Distance);
        pass.Draw(_quad, _look, world, p.Position + forward * Distance);
    }

    void IViewContent.DrawMovers(ViewPass pass) { }

    // The floor's one layer throws no shadow.
    void IViewContent.DrawShadowCasters(ShadowMap map) { }

    void IViewContent.DrawOverlayLines(ViewPose pose) { }

    public void Dispose() => _quad.Unload();
}
