using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Flow;

/// <summary>
/// A menu button: drawn through the GUI while its object is active, and on a click (mouse, or
/// Enter/Space/pad button on the focused button) it calls every operation bound to it, in order.
/// </summary>
public sealed class MenuButton : Behaviour
{
    public string Label = "";
    /// <summary>Where it sits on the 1280 × 720 reference screen.</summary>
    public Rect Area;
    public int FontSize = 24;
    /// <summary>Panels that, while one of them shows, cover this button (it is then neither drawn nor clickable).</summary>
    public GameObject[] coveredBy = Array.Empty<GameObject>();
    /// <summary>The bound operations.</summary>
    [RequiredReference] public List<Action> onClick = new();

    public int Clicks { get; private set; }

    public bool IsCovered
    {
        get
        {
            foreach (var panel in coveredBy)
                if (panel != null && panel.ActiveInHierarchy) return true;
            return false;
        }
    }

    protected override void OnGUI()
    {
        if (IsCovered) return;
        var rect = MenuLayout.Place(World.Screen, Area);
        int oldFont = Gui.FontSize;
        Gui.FontSize = MenuLayout.Font(World.Screen, FontSize);
        bool clicked = Gui.Button(rect, Label);
        Gui.FontSize = oldFont;
        if (clicked) Click();
    }

    /// <summary>What a click does: every bound operation, in the order bound.</summary>
    public void Click()
    {
        Clicks++;
        for (int i = 0; i < onClick.Count; i++) onClick[i]();
    }

    /// <summary>The button's rectangle on the screen now, in pixels.</summary>
    public Rect ScreenRect => MenuLayout.Place(World.Screen, Area);
}
