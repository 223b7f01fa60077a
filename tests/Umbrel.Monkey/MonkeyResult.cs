/*
 * Carries the counters, failure texts and state hashes of one monkey run from MonkeyRun, which
 * fills them, to the command line, which prints or saves them. The same instance also goes to the
 * progress callback midway, so Summary has to work on partly filled figures.
 */
using System.Globalization;
using System.Text;

namespace Umbrel.Monkey;

/// <summary>What a monkey run did and what it found.</summary>
public sealed class MonkeyResult
{
    public string Scene { get; set; } = "";
    public int Seed { get; set; }
    public long Frames { get; set; }
    public double SimulatedSeconds { get; set; }
    public double WallSeconds { get; set; }
    public int Sessions { get; set; }
    public int Loads { get; set; }
    public int Returns { get; set; }
    public int Quits { get; set; }
    public int Deaths { get; set; }
    /// <summary>
    /// Latch that counts a death once though it lasts many frames: set together with the Deaths
    /// increment, cleared when the player is no longer dead.
    /// </summary>
    internal bool DeadNow { get; set; }
    public int PagesTaken { get; set; }
    public int MostPages { get; set; }
    public int PagesOpened { get; set; }
    public HashSet<string> Visited { get; } = new(StringComparer.Ordinal);
    public long[] Acts { get; set; } = Array.Empty<long>();
    public Dictionary<string, int> FailureCounts { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// MonkeyRun stops adding texts at 40 while FailureCounts goes on counting, so Clean rests on
    /// the counts.
    /// </summary>
    public List<string> Failures { get; } = new();
    public List<string> Details { get; } = new();
    public List<ulong> Hashes { get; } = new();
    public InputLog? Input { get; set; }

    public int FailureCount => FailureCounts.Values.Sum();
    public bool Clean => FailureCount == 0;

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // 7200 simulated seconds in 60 print as 2.00 h and 120x; the floor on the divisor avoids
        // dividing by a zero wall time.
        sb.Append(c, $"{Scene}: seed {Seed}, {SimulatedSeconds / 3600:0.00} h simulated in {WallSeconds:0} s ({SimulatedSeconds / Math.Max(WallSeconds, 1e-3):0}x), ");
        sb.Append(c, $"{Frames} frames, {Sessions} sessions, {Loads} scene starts, {Returns} returns, {Quits} quits, {Deaths} deaths, ");
        sb.Append(c, $"best {PagesTaken}/{MostPages} pages, visited {string.Join("|", Visited.Order(StringComparer.Ordinal))}; ");
        sb.Append(FailureCount == 0 ? "0 failures" : string.Join(", ", FailureCounts.Select(kv => $"{kv.Value} {kv.Key}")));
        return sb.ToString();
    }
}
