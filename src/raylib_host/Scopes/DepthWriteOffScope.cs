using Rl = Raylib_cs;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>Draws that test depth but do not write it (the sky behind everything, transparent surfaces), until disposed.</summary>
internal readonly ref struct DepthWriteOffScope
{
    public DepthWriteOffScope() => Rl.Rlgl.DisableDepthMask();

    public void Dispose()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
    }
}
