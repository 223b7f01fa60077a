using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Enemies;

/// <summary>The trail's interface: the opening captions, the game-over screen and the repeat panel.</summary>
internal static class EnemiesHud
{
    public sealed record Parts(GameObject RootUI, Animator GameOverAnimator, GameObject RepeatPanel);

    public const string Title = "The enemy range";
    public const string Warning = "Something on this road moves only while nobody is looking at it.";
    public const string Hint = "Do not hold its gaze. Follow the road to the light at its end.      {pause}: pause and menu";

    public static Parts Build(Scene scene)
    {
        var root = scene.Create("RootUI");
        Caption(scene, root, Title, 54, new Vector2(0, -140), 0.5f, 4f);
        Caption(scene, root, Warning, 26, new Vector2(0, -80), 1.5f, 6f);
        Caption(scene, root, Hint, 20, new Vector2(0, 220), 3f, 7f);

        // Caught: the static takes the whole view, then the dark closes over it.
        var (anim, panel) = GameOverScreen.Build(scene, new GameOverScreen.Look("caught_veil", new Color(0.02f, 0f, 0f, 0f),
            96, FlowScenery.Bone.WithAlpha(0f), 3f, CloseOver,
            "It saw you looking. Back to the menu...", FlowScenery.Bone.WithAlpha(0.85f)));

        return new Parts(root, anim, panel);
    }

    private static void Caption(Scene scene, GameObject root, string text, int size, Vector2 offset, float delay, float hold)
    {
        var label = FlowScenery.Label(scene, "Caption", text, size, FlowScenery.Bone, ScreenAnchor.Center, offset, root.Transform);
        BindingPrompt.On(label, text);
        var fade = label.GameObject.AddComponent<LabelFade>();
        fade.delay = delay;
        fade.hold = hold;
    }

    // The veil darkens over the first two thirds; the words come out of the static after a second.
    private static void CloseOver(GameObject go, float t)
    {
        var veil = go.GetComponent<ScreenOverlay>()!.Material;
        veil.Color = veil.Color.WithAlpha(0.93f * Mathx.SmoothStep(0f, 1f, t * 1.5f));
        var words = go.GetComponent<TextLabel>()!;
        words.Color = words.Color.WithAlpha(Mathx.Clamp01(t * 2f - 0.6f));
    }
}
