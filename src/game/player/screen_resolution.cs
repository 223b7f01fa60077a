using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>Shows the screen's width and height in two labels and brings them up to date every second.</summary>
[Fixed]
public sealed class screen_resolution : Behaviour
{
    [RequiredReference] public TextLabel? width;
    [RequiredReference] public TextLabel? height;

    // Texts are made again only when a size changed, so the labels allocate nothing while it stays.
    private int shownWidth = -1, shownHeight = -1;

    protected override void Start()
    {
        refresh();
        InvokeRepeating(nameof(refresh), 1f, 1f);
    }

    /// <summary>Writes both labels.</summary>
    public void refresh()
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        if (width != null && w != shownWidth) { width.Text = "width: " + w; shownWidth = w; }
        if (height != null && h != shownHeight) { height.Text = "height: " + h; shownHeight = h; }
    }

    /// <summary>Kept for a control wired in the scene; does nothing.</summary>
    public void change() { }
}
