using System.Globalization;
using Umbrel.Bench.Report;

namespace Umbrel.Bench.Baseline;

/// <summary>
/// Whether the game's frames over 33 ms are the game's own or the machine's: the bare baseline and the floor draw right
/// after each game frame, so a stall of the whole machine (the rasteriser's threads waiting for cores) shows in them too.
/// </summary>
internal static class LongFrames
{
    public const double LongMs = 33.3;
    private const int MaxListed = 12;

    /// <summary>The comparison as one line, or null when the three were not drawn frame for frame.</summary>
    public static string? Compare(WalkFigures game, WalkFigures bare, WalkFigures floor)
    {
        var g = game.FrameMsByFrame;
        var b = bare.FrameMsByFrame;
        var f = floor.FrameMsByFrame;
        int n = Math.Min(g.Length, Math.Min(b.Length, f.Length));
        if (n == 0 || g.Length != b.Length || g.Length != f.Length) return null;
        int gameLong = 0, bareLong = 0, floorLong = 0, together = 0, quietBesideLong = 0;
        var alone = new System.Text.StringBuilder();
        int aloneListed = 0;
        for (int i = 0; i < n; i++)
        {
            // The baseline and floor frames drawn right after this game frame, and the ones right after the frame before.
            bool companion = b[i] > LongMs || f[i] > LongMs || (i > 0 && (b[i - 1] > LongMs || f[i - 1] > LongMs));
            if (g[i] > LongMs)
            {
                gameLong++;
                if (companion) together++;
                // The game's own long frames are the ones to look into: named with what was drawn beside them.
                else if (aloneListed++ < MaxListed)
                    alone.Append(CultureInfo.InvariantCulture, $"{(aloneListed > 1 ? ", " : "")}{i} ({g[i]:0.0} ms; bare {b[i]:0.0}, floor {f[i]:0.0})");
            }
            else if (b[i] > LongMs || f[i] > LongMs) quietBesideLong++;
            if (b[i] > LongMs) bareLong++;
            if (f[i] > LongMs) floorLong++;
        }
        string more = aloneListed > MaxListed ? string.Create(CultureInfo.InvariantCulture, $" and {aloneListed - MaxListed} more") : "";
        string listed = aloneListed > 0 ? "; the game's alone: " + alone + more : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"frames over {LongMs} ms: game {gameLong}, bare baseline {bareLong}, floor {floorLong} of {n}; " +
            $"{together} of the game's had the baseline or floor beside them over it too; {quietBesideLong} baseline or floor frames were over it beside a game frame that was not{listed}");
    }
}
