/*
 * Draws a backing, a thin top rule, an optional title and centred lines, scaling reference-screen
 * sizes to pixels through MenuLayout. The formatted lines are kept between GUI passes and rebuilt
 * only when the source array or the bindings' version changes.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Flow;

/// <summary>
/// A framed text panel of the menu (controls help, credits, notes), drawn while its object is active.
/// Lines may name bound keys as a <see cref="BindingPrompt"/> does ("{use}").
/// </summary>
public sealed class MenuPanel : Behaviour
{
    public string Title = "";
    public string[] Lines = Array.Empty<string>();
    /// <summary>Where it sits on the 1280 × 720 reference screen.</summary>
    public Rect Area;
    public int FontSize = 20;
    public int TitleSize = 30;
    public Color Background = new(0.02f, 0.02f, 0.03f, 0.88f);
    public Color TextColor = new(0.78f, 0.76f, 0.72f, 1f);
    public Color TitleColor = new(0.75f, 0.12f, 0.1f, 1f);
    /// <summary>
    /// Lines is compared by reference, so changing an element in place does not refresh the shown
    /// text; assign a new array.
    /// </summary>
    private string[] _source = Array.Empty<string>(), _shown = Array.Empty<string>();
    private int _bindingsSeen = -1;

    protected override void OnGUI()
    {
        var screen = World.Screen;
        var r = MenuLayout.Place(screen, Area);
        Gui.FillRect(r, Background);
        // At least one pixel thick, so the rule survives small scales.
        Gui.FillRect(new Rect(r.X, r.Y, r.Width, MathF.Max(1, 2 * MenuLayout.Scale(screen))), TitleColor.WithAlpha(0.6f));
        float s = MenuLayout.Scale(screen);
        float y = r.Y + 18 * s;
        if (Title.Length > 0)
        {
            Gui.Label(new Rect(r.X, y, r.Width, TitleSize * 1.4f * s), Title, TextAlign.Center, TitleColor, MenuLayout.Font(screen, TitleSize));
            // At scale 1 and size 30 this advances 54 pixels past a 42-pixel title box, leaving a
            // 12-pixel gap.
            y += TitleSize * 1.8f * s;
        }
        float line = FontSize * 1.45f * s;
        int font = MenuLayout.Font(screen, FontSize);
        // Registers the actions and loads stored bindings before their version is read and the
        // prompts are formatted.
        GameControls.Ensure(World);
        if (!ReferenceEquals(_source, Lines) || _bindingsSeen != Input.Actions.Version)
        {
            _source = Lines;
            _bindingsSeen = Input.Actions.Version;
            _shown = new string[Lines.Length];
            for (int i = 0; i < Lines.Length; i++) _shown[i] = BindingPrompt.Format(World, Lines[i]);
        }
        foreach (var text in _shown)
        {
            if (text.Length > 0) Gui.Label(new Rect(r.X + 28 * s, y, r.Width - 56 * s, line), text, TextAlign.Center, TextColor, font);
            // Empty strings still advance, so they serve as blank rows.
            y += line;
        }
    }
}
