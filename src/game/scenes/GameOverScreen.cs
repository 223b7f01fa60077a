using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.PageHunt;

namespace Umbrel.Game.Scenes;

/// <summary>
/// The "GAME OVER" screen a page-hunt level's death plays (its animator's "GameOver" trigger) and the repeat panel
/// that sends the player back to the menu. Levels choose its colours, its words' size, its line and how it comes in.
/// </summary>
internal static class GameOverScreen
{
    public sealed record Look(string VeilName, Color Veil, int WordsSize, Color Words, float Seconds,
        Action<GameObject, float> Reveal, string RepeatLine, Color RepeatColor);

    public static (Animator Animator, GameObject RepeatPanel) Build(Scene scene, Look look)
    {
        var gameOver = scene.Create("GameOver");
        var veil = gameOver.AddComponent<ScreenOverlay>();
        veil.Order = 20;
        veil.Material = new Material(look.VeilName, ShaderKind.UnlitNoFog) { Transparent = true, Color = look.Veil };
        var words = gameOver.AddComponent<TextLabel>();
        words.Text = "GAME OVER";
        words.Anchor = ScreenAnchor.Center;
        words.FontSize = look.WordsSize;
        words.Color = look.Words;
        var anim = gameOver.AddComponent<Animator>();
        anim.AddState(new AnimationState("Idle", 1f, loop: true), isDefault: true);
        anim.AddState(new AnimationState("GameOver", look.Seconds, look.Reveal));
        anim.AddTransition("Idle", "GameOver", "GameOver");

        var panel = scene.Create("RepeatPanel");
        var line = panel.AddComponent<TextLabel>();
        line.Text = look.RepeatLine;
        line.Anchor = ScreenAnchor.BottomCenter;
        line.Offset = new Vector2(0, -90);
        line.FontSize = 26;
        line.Color = look.RepeatColor;
        panel.AddComponent<repeat_level>();
        panel.SetActive(false);
        return (anim, panel);
    }
}
