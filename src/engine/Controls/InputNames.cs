/*
 * Turns key and gamepad-button values into the words shown on screen. Key words are derived once
 * from the Key member names and kept in an array indexed by key value, button words come from a
 * list in button order, and both lookups answer Unbound for a value outside their range.
 */
namespace Umbrel.Engine.Controls;

/// <summary>What a key or gamepad button is called on screen ("E", "Left Alt", "X", "Start").</summary>
public static class InputNames
{
    private static readonly string[] KeyNames = BuildKeyNames();

    // Bottom, right, left, top face buttons as most pads print them.
    private static readonly string[] ButtonNames =
    {
        "A", "B", "X", "Y", "LB", "RB", "Back", "Start", "Left stick", "Right stick",
        "D-pad up", "D-pad down", "D-pad left", "D-pad right", "Button 14", "Button 15",
    };

    public const string Unbound = "none";

    public static string Of(Key key) => key > Key.None && key < Key.Count ? KeyNames[(int)key] : Unbound;

    public static string OfButton(int button) => button >= 0 && button < ButtonNames.Length ? ButtonNames[button] : Unbound;

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (int i = 1; i < names.Length; i++)
        {
            var k = (Key)i;
            string n = k.ToString();
            // Alpha7 becomes "7", and LeftControl becomes "Left Control" here, then "Left Ctrl"
            // below. The length checks keep the arrow keys Left and Right from gaining a trailing
            // space.
            if (n.StartsWith("Alpha", StringComparison.Ordinal)) n = n[5..];
            else if (n.StartsWith("Left", StringComparison.Ordinal) && n.Length > 4) n = "Left " + n[4..];
            else if (n.StartsWith("Right", StringComparison.Ordinal) && n.Length > 5) n = "Right " + n[5..];
            names[i] = n.Replace("Control", "Ctrl", StringComparison.Ordinal);
        }
        return names;
    }
}
