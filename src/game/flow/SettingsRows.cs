using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Flow;

/// <summary>
/// The rows of the settings screen, laid out downwards from <c>rowY</c> on the 1280 × 720 reference
/// screen: a label on the left, the control on the right. Every control is a GUI button, so the
/// keyboard and the pad reach it like the mouse.
/// </summary>
internal static class SettingsRows
{
    public const float RowPitch = 40, RowHeight = 34;
    /// <summary>The tighter rows of the long rebinding lists.</summary>
    public const float ListPitch = 36, ListHeight = 31;

    /// <summary>A row "label  [-] value [+]"; returns -1, 0 or +1.</summary>
    public static int Stepper(World world, Rect area, ref float rowY, string label, string value)
    {
        var gui = world.Gui;
        var screen = world.Screen;
        Label(world, area, rowY, label);
        float x = ControlX(area);
        int result = 0;
        if (gui.Button(MenuLayout.Place(screen, new Rect(x, rowY, 44, RowHeight)), "-")) result = -1;
        gui.Label(MenuLayout.Place(screen, new Rect(x + 50, rowY + 4, 130, 30)), value, TextAlign.Center);
        if (gui.Button(MenuLayout.Place(screen, new Rect(x + 186, rowY, 44, RowHeight)), "+")) result = 1;
        // With either of the row's buttons focused, Left and Right (or the d-pad's) step the value too.
        var commands = gui.Commands;
        if (result == 0 && commands.Count >= 3 && (commands[^1].Focused || commands[^3].Focused))
        {
            var input = world.Input;
            if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButtons.DpadLeft)) result = -1;
            else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButtons.DpadRight)) result = 1;
        }
        rowY += RowPitch;
        return result;
    }

    public static bool Toggle(World world, Rect area, ref float rowY, string label, bool on)
        => Choice(world, area, ref rowY, label, on ? "On" : "Off");

    /// <summary>A row whose control is one button showing <paramref name="value"/>; true when pressed.</summary>
    public static bool Choice(World world, Rect area, ref float rowY, string label, string value, bool list = false)
    {
        Label(world, area, list ? rowY - 2 : rowY, label);
        bool clicked = world.Gui.Button(MenuLayout.Place(world.Screen, new Rect(ControlX(area), rowY, 230, list ? ListHeight : RowHeight)), value);
        rowY += list ? ListPitch : RowPitch;
        return clicked;
    }

    public static void Label(World world, Rect area, float rowY, string label)
        => world.Gui.Label(MenuLayout.Place(world.Screen, new Rect(area.X + 36, rowY + 4, area.Width * 0.55f - 36, 30)), label);

    public static float ControlX(Rect area) => area.X + area.Width * 0.6f;

    /// <summary>"0 %" to "100 %", made once.</summary>
    public static readonly string[] Percent = Texts(0, 100, i => i + " %");

    public static string[] Texts(int from, int to, Func<int, string> text)
    {
        var t = new string[to - from + 1];
        for (int i = from; i <= to; i++) t[i - from] = text(i);
        return t;
    }
}
