using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>The loading label's blink, shared by the loaders.</summary>
public static class LoadingText
{
    /// <summary>Keeps the label's colour and fades its alpha up and down over two seconds of game time.</summary>
    public static void Blink(TextLabel? label, float gameTime)
    {
        if (label == null) return;
        label.Color = label.Color.WithAlpha(Mathx.PingPong(gameTime, 1f));
    }
}
