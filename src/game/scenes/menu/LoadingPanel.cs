/*
 * Builds the cover and its text label as one hidden object and returns both, so that the caller
 * can switch the panel on and write the text.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>The loading panel: a near-black cover over everything with the blinking loading text, hidden until a load starts.</summary>
internal static class LoadingPanel
{
    public sealed record Parts(GameObject Panel, TextLabel Text);

    public static Parts Build(Scene scene)
    {
        var loading = scene.Create("loading");
        var cover = loading.AddComponent<ScreenOverlay>();
        // At 0.93 alpha about 7% of the menu still shows through, which needs Transparent set.
        cover.Material = new Material("loading_cover", ShaderKind.UnlitNoFog) { Color = new Color(0f, 0f, 0f, 0.93f), Transparent = true };
        cover.Order = 10;
        loading.AddComponent<LoadingCover>();
        var text = FlowScenery.Label(scene, "loadingText", "", 44, FlowScenery.Blood, ScreenAnchor.Center, Vector2.Zero, loading.Transform);
        // The label is a child of this object, so one switch on the panel shows or hides cover and
        // text together.
        loading.SetActive(false);
        return new Parts(loading, text);
    }
}
