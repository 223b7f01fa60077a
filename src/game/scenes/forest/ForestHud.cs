/*
 * Builds the level's screen interface in one call: two corner labels under a shared root, each
 * carrying its own score component, and a game-over screen made by GameOverScreen. Build hands
 * that screen its look and FadeIn as the callback that animates it, then returns the root,
 * animator and panel for the caller to drive.
 */
using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.PageHunt;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>The level's interface: the page and score labels, the game-over screen and the repeat panel.</summary>
internal static class ForestHud
{
    public sealed record Parts(GameObject RootUI, Animator GameOverAnimator, GameObject RepeatPanel);

    private static readonly Color Pale = new(0.78f, 0.76f, 0.72f, 0.9f);

    public static Parts Build(Scene scene)
    {
        var root = scene.Create("RootUI");

        var pagesObj = scene.Create("PagesLabel", root.Transform);
        var pages = pagesObj.AddComponent<TextLabel>();
        pages.Text = "pages: 0/8";
        pages.Anchor = ScreenAnchor.TopLeft;
        pages.Offset = new Vector2(28, 22);
        pages.FontSize = 28;
        pages.Color = Pale;
        pagesObj.AddComponent<ScoreManager>();

        var scoreObj = scene.Create("ScoreLabel", root.Transform);
        var score = scoreObj.AddComponent<TextLabel>();
        score.Text = "score: 0";
        score.Anchor = ScreenAnchor.TopRight;
        score.Offset = new Vector2(-28, 22);
        score.FontSize = 28;
        score.Color = Pale;
        scoreObj.AddComponent<scoreManagerDreams>();

        // Game over: the view drowns in dark red and the words swell out of it.
        var (anim, panel) = GameOverScreen.Build(scene, new GameOverScreen.Look("game_over_veil", new Color(0.22f, 0f, 0.01f, 0f),
            84, new Color(0.72f, 0.04f, 0.03f, 0f), 2.5f, FadeIn,
            "The pages were not enough. Back to the menu...", new Color(0.7f, 0.66f, 0.62f, 0.9f)));

        return new Parts(root, anim, panel);
    }

    /// <summary>
    /// Needs the overlay and the label on the same object, as a missing one throws. At t = 0.5, k
    /// is 0.5, so the veil's alpha is 0.45, the words' alpha 0.8 and their size 104.
    /// </summary>
    private static void FadeIn(GameObject go, float t)
    {
        float k = Mathx.SmoothStep(0f, 1f, t);
        var veil = go.GetComponent<ScreenOverlay>()!;
        var c = veil.Material.Color;
        // Only alpha changes, so the red given in Build stays.
        veil.Material.Color = new Color(c.r, c.g, c.b, 0.9f * k);
        var words = go.GetComponent<TextLabel>()!;
        // Full opacity comes at t = 0.625, before the veil finishes; the clamp holds it there.
        words.Color = new Color(words.Color.r, words.Color.g, words.Color.b, Mathx.Clamp01(t * 1.6f));
        // Starts from the same 84 that Build passes, so the two must change together.
        words.FontSize = (int)(84 + 40 * k);
    }
}
