using Rl = Raylib_cs;

namespace Umbrel.RaylibHost.Scopes;

/// <summary>Back faces drawn too while <c>off</c> is true (double-sided materials), until disposed.</summary>
internal readonly ref struct CullingOffScope
{
    private readonly bool _off;

    public CullingOffScope(bool off)
    {
        _off = off;
        if (!off) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_off) Rl.Rlgl.EnableBackfaceCulling();
    }
}
