using System.Numerics;
using Umbrel.Engine.Rendering;

namespace Umbrel.RaylibHost;

/// <summary>
/// One of each way a level's surfaces are drawn (program, blending, depth writes, kind of texture), each on a
/// triangle of no size: drawn while the level loads, it has the software rasteriser compile what the first frame
/// and the first sight of each surface would otherwise compile in play, and leaves no pixel behind.
/// </summary>
internal sealed class WarmupView : IViewContent, IDisposable
{
    private static readonly Vector3[] Speck = { Vector3.Zero, Vector3.Zero, Vector3.Zero };
    private static readonly Vector3[] SpeckNormals = { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
    private static readonly int[] SpeckTriangles = { 0, 1, 2 };
    // Surfaces a level makes during play (a veil at death, a scare's face, a flash) wear no texture of the level's:
    // each program in each blending on the plain white texture covers them.
    private static readonly Material[] Plain =
    {
        new("warm_lit", ShaderKind.Lit), new("warm_lit_alpha", ShaderKind.Lit) { Transparent = true },
        new("warm_lit_add", ShaderKind.Lit) { Additive = true },
        new("warm_unlit", ShaderKind.Unlit), new("warm_unlit_alpha", ShaderKind.Unlit) { Transparent = true },
        new("warm_unlit_add", ShaderKind.Unlit) { Additive = true },
        new("warm_nofog", ShaderKind.UnlitNoFog), new("warm_nofog_alpha", ShaderKind.UnlitNoFog) { Transparent = true },
        new("warm_nofog_add", ShaderKind.UnlitNoFog) { Additive = true },
    };

    private readonly GpuMesh _speck = new();
    private readonly List<SurfaceLook> _looks = new();
    private readonly HashSet<(int Mode, bool Blended, bool Additive, uint Texture)> _seen = new();
    private SurfaceLook? _behind;

    public WarmupView() => MeshUploader.Upload(_speck, Speck, SpeckNormals, null, null, SpeckTriangles);

    public int Looks => _looks.Count;

    /// <summary>Lists the ways the renderers of <paramref name="rs"/>, its sky and the plain surfaces are drawn.</summary>
    public void List(RenderSettings rs, GpuCache cache, Material? sky)
    {
        _looks.Clear();
        _seen.Clear();
        _behind = sky != null ? SurfaceLook.Of(sky, cache.Texture(sky.MainTexture)) : null;
        foreach (var m in Plain) Add(SurfaceLook.Of(m, cache.White));
        var list = rs.Renderers;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is MeshRenderer { Mesh: not null } r)
            {
                Add(SurfaceLook.Of(r.Material, cache.Texture(r.Material.MainTexture)));
                for (var m = r.Mesh; m != null; m = m.Lod)
                    if (m.LevelMaterial is { } own) Add(SurfaceLook.Of(own, cache.Texture(own.MainTexture)));
            }
    }

    private void Add(in SurfaceLook look)
    {
        if (_seen.Add((look.Mode, look.Blended, look.Additive, look.Texture.Id))) _looks.Add(look);
    }

    void IViewContent.DrawBackdrop(ViewPass pass)
    {
        if (_behind is { } sky) pass.DrawBehind(_speck, sky, Matrix4x4.Identity);
    }

    void IViewContent.DrawStatics(ViewPass pass)
    {
        for (int i = 0; i < _looks.Count; i++) pass.Draw(_speck, _looks[i], Matrix4x4.Identity, Vector3.Zero);
    }

    void IViewContent.DrawMovers(ViewPass pass) { }

    void IViewContent.DrawShadowCasters(ShadowMap map) => map.Warm(_speck);

    void IViewContent.DrawOverlayLines(ViewPose pose) { }

    public void Dispose() => _speck.Unload();
}
