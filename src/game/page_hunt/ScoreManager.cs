using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.PageHunt;

/// <summary>The "pages: n/8" label, rewritten once a second.</summary>
[Fixed]
public sealed class ScoreManager : Behaviour
{
    /// <summary>Pages shown on the HUD; starts again at 0 whenever a level with this label loads.</summary>
    public static int score;

    [RequiredReference] public TextLabel? text;
    private int shown = -1;
    private static readonly CountTexts Texts = new("pages: ", "/8", 8);

    protected override void Awake()
    {
        text = GetComponent<TextLabel>();
        score = 0;
        InvokeRepeating(nameof(refresh), 1f, 1f);
    }

    public void refresh()
    {
        // Only a new count makes a new string: the label is refreshed every second for the whole hunt.
        if (text == null || score == shown) return;
        shown = score;
        text.Text = Texts.For(score);
    }
}
