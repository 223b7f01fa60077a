namespace Umbrel.RaylibHost;

/// <summary>What a view shows, handed to the <see cref="ViewPass"/> part by part in the order it draws them.</summary>
internal interface IViewContent
{
    /// <summary>What lies behind everything (the sky dome), through <see cref="ViewPass.DrawBehind"/>.</summary>
    void DrawBackdrop(ViewPass pass);
    /// <summary>The merged static meshes.</summary>
    void DrawStatics(ViewPass pass);
    /// <summary>Every other mesh; the pass holds transparent ones back and draws them last, far to near.</summary>
    void DrawMovers(ViewPass pass);
    /// <summary>Every mesh that may throw a shadow, through <see cref="ShadowMap.Cast"/> (it skips what lies out of the light's reach).</summary>
    void DrawShadowCasters(ShadowMap map);
    /// <summary>Lines drawn over the finished view, in the same 3D space (the development view's rays).</summary>
    void DrawOverlayLines(ViewPose pose);
}
