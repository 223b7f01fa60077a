/*
 * Builds five overlays under the stairway's camera, together with the HUDDisplay that drives them.
 * Build adds the HUD first, then makes each overlay through Screen, which leaves it with a clear
 * tint. The pause and game-over screens then get a white tint and text from Label, and Fade times
 * the game-over words. The caller gets the HUD back, while the overlays stay reachable through the
 * scene.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;
using Umbrel.Game.LevelEvents.Stairway;

namespace Umbrel.Game.Scenes.Stairway;

/// <summary>The overlays under the stairway's camera that its HUD drives: fade, flash, shock image, pause and game-over screens.</summary>
internal static class StairwayHud
{
    /// <summary>The shock image's colour: the face seen through blood.</summary>
    public static readonly Color ShockColor = new(1f, 0.42f, 0.36f, 1f);

    public static HUDDisplay Build(Scene scene, GameObject camera)
    {
        // First, so the HUD puts its screens away before anything on them wakes.
        var hud = camera.AddComponent<HUDDisplay>();
        hud.shockColor = ShockColor;
        var t = camera.Transform;
        // These three results are dropped and the HUD is given no reference to them here, so treat
        // the object names and the camera as parent as things other code may depend on.
        Screen(scene, t, "fadeScreen", 100, Color.Black, null);
        Screen(scene, t, "flashScreen", 90, Color.White, null);
        Screen(scene, t, "shockImage", 80, Color.White, StairwayAssets.ShockImage);

        var pause = Screen(scene, t, "exitGame", 60, new Color(0f, 0f, 0f, 0.72f), null);
        // Screen left this tint clear; without white here the backdrop would stay invisible until
        // something else set it. GetComponent finds the overlay because Screen has just added it.
        pause.GetComponent<ScreenOverlay>()!.Material.SetColor(HUDDisplay.TintProperty, Color.White);
        Label(scene, pause.Transform, "PAUSED", 64, FlowScenery.Blood, new Vector2(0, -70));
        Label(scene, pause.Transform, "{pause} (pad: Back): back to the menu", 26, FlowScenery.Bone, new Vector2(0, 30));
        Label(scene, pause.Transform, "any other key, click or button: go on", 26, FlowScenery.Bone.WithAlpha(0.8f), new Vector2(0, 75));

        var over = Screen(scene, t, "gameOver", 70, new Color(0.12f, 0f, 0.005f, 0.9f), null);
        over.GetComponent<ScreenOverlay>()!.Material.SetColor(HUDDisplay.TintProperty, Color.White);
        var words = Label(scene, over.Transform, "GAME OVER", 96, new Color(0.78f, 0.05f, 0.03f, 1f), new Vector2(0, -30));
        // Starts at once and is full at 1.6 s; the line below it waits until 2.5 s and is full at
        // 3.5 s.
        Fade(words, 0f, 1.6f);
        var way = Label(scene, over.Transform, "{pause} or {pause.pad}: the pause menu", 24, FlowScenery.Bone.WithAlpha(0.7f), new Vector2(0, 70));
        Fade(way, 2.5f, 1f);
        return hud;
    }

    private static GameObject Screen(Scene scene, Transform parent, string name, int order, Color color, Texture2D? picture)
    {
        var go = scene.Create(name, parent);
        var overlay = go.AddComponent<ScreenOverlay>();
        overlay.Order = order;
        overlay.Material = new Material(name, ShaderKind.UnlitNoFog) { Transparent = true, Color = color, MainTexture = picture };
        // Invisible until the HUD gives it its opacity.
        overlay.Material.SetColor(HUDDisplay.TintProperty, Color.Clear);
        return go;
    }

    private static TextLabel Label(Scene scene, Transform parent, string text, int size, Color color, Vector2 offset)
    {
        var label = FlowScenery.Label(scene, "label", text, size, color, ScreenAnchor.Center, offset, parent);
        // Text such as "PAUSED" stays plain; text with a brace, such as "{pause} or {pause.pad}:
        // the pause menu", also goes to BindingPrompt.
        if (text.Contains('{')) BindingPrompt.On(label, text);
        return label;
    }

    private static void Fade(TextLabel label, float delay, float seconds)
    {
        var fade = label.GameObject.AddComponent<LabelFade>();
        fade.delay = delay;
        fade.fadeIn = seconds;
        fade.fadeOut = -1f;
    }
}
