using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.PageHunt;

/// <summary>The "score: n" label, kept current every frame.</summary>
[Fixed]
public sealed class scoreManagerDreams : Behaviour
{
    /// <summary>The score shown; starts again at 0 whenever a level with this label loads.</summary>
    public static int scoreDos;

    [RequiredReference] public TextLabel? text;

    private int _shown = int.MinValue;
    private string _line = "";
    private static readonly CountTexts Texts = new("score: ", "", 16);

    protected override void Awake()
    {
        text = GetComponent<TextLabel>();
        scoreDos = 0;
    }

    protected override void Update()
    {
        if (text == null) return;
        // The text is only rebuilt when the number changes, so a steady frame allocates nothing.
        if (_shown != scoreDos) { _shown = scoreDos; _line = Texts.For(scoreDos); }
        text.Text = _line;
    }
}
