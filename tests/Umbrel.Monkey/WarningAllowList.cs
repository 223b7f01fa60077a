using System.Text.RegularExpressions;

namespace Umbrel.Monkey;

/// <summary>
/// Warnings a monkey may cause and that are no fault: each is the game telling a player about something
/// the player did or lacks. Any other warning fails the run.
/// </summary>
public static class WarningAllowList
{
    private static readonly Regex[] Allowed =
    {
        // K (the screenshot key) without a window: the player is told no picture was taken.
        Exactly(Umbrel.Game.Player.screenshot_177.NoWindowWarning),
    };

    private static Regex Exactly(string text) => new("^" + Regex.Escape(text) + "$", RegexOptions.CultureInvariant);

    public static bool Allows(string text)
    {
        foreach (var r in Allowed) if (r.IsMatch(text)) return true;
        return false;
    }
}
