using System.Numerics;
using Umbrel.Engine.Maths;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>
/// The 3D view of one eye, from construction to disposal: the projection pushed and set, the view matrix
/// loaded, depth test and back-face culling on; then the projection popped and both switched off again.
/// The engine's world is left-handed (z forward): the view matrix mirrors z into OpenGL's right-handed
/// frame (meshes are uploaded with their winding reversed, so front faces stay front faces).
/// </summary>
internal readonly ref struct PerspectiveScope
{
    public PerspectiveScope(in ViewPose pose)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.SetMatrixProjection(Rl.Raymath.MatrixPerspective(pose.FieldOfView * Mathx.Deg2Rad, pose.Aspect, pose.Near, pose.Far));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        var view = Matrix4x4.CreateTranslation(-pose.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(pose.Rotation))
                   * Matrix4x4.CreateScale(1, 1, -1);
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.DisableDepthTest();
    }
}
