using System.Globalization;
using Umbrel.App;
using Umbrel.RaylibHost;

namespace Umbrel.Bench.Walk;

/// <summary>The walk's command line: where the pilot walks, on which night, in which window, and where the figures go.</summary>
public sealed class WalkOptions
{
    public const string Usage =
        "usage: Umbrel.Bench walk|frames [--headless] [--frame-time SECONDS] [--seed N] [--scene NAME|INDEX] " +
        "[--bench-out FILE] [--data-dir DIR] [--width W --height H] [--fullscreen] [--route hunt|minute] [--trees 1..8] [--flush-every N] [--far-batches on|off] [--lods on|off] [--cell METRES] [--nearest-first on|off] [--dense-levels on|off] [--casters N] [--alloc-trace] [--split on|off] [--pass-times on|off] [--shadow-cull on|off] [--loads-only] [--merge-ahead on|off] [--load-collection sweep|compact]\n" +
        "  --route hunt (the default) walks until the hunt is lost or won (at most 300 s); minute walks 60 s\n" +
        "  --trees N stands N trees in the forest for each of its own\n" +
        "  --far-batches off draws every static batch in full, however far (to compare)\n" +
        "  --lods off draws trees and rocks at full detail however far; --cell sets the static batches' cell side (12 m);\n" +
        "  --nearest-first off draws the static batches in their own order rather than nearest first (to compare)\n" +
        "  --dense-levels off keeps the levels of detail at the fog's distances however dense the wood (to compare)\n" +
        "  --casters N draws at most N static shadow casters a frame, nearest first (0: all in the beam; the game's own is 16)\n" +
        "  --alloc-trace lists every frame of the walk that allocated or collected, with what the hunt did in it and the types sampled\n" +
        "  --loads-only measures the start, the menu and the main level's load (and a few load cycles) and walks nothing\n" +
        "  --merge-ahead off merges the static batches only between their uploads rather than during them (to compare)\n" +
        "  --load-collection compact compacts the heap in the collection after a load, as before (to compare)\n" +
        "  --split on also times the baseline's shadow pass alone and its views without shadows (slower walk)\n" +
        "  --pass-times on times each part of the game's frames (shadows, clear, sky, statics, movers, transparent, overlays, GUI, brightness, present) with the GPU waited for after each (slower frames; for finding the dear parts)\n" +
        "  --shadow-cull off gives every lit draw the shadow tap, even out of the flashlight's cone and reach (to compare)\n" +
        "  --flush-every N hands the draws to the GPU every N draws (8 as the game does; 0 only at the frame's end)\n" +
        "  figures to --bench-out FILE, else to bench/umbrel-bench-<UTC time>.json in the game's data folder\n" +
        "  settings and logs in --data-dir DIR, else in a private temporary folder removed at the end\n" +
        "exit codes: 0 budgets met, 3 a budget missed, 2 bad argument, 1 fatal error (one line on standard error)";

    public bool Headless { get; private set; }
    public float FrameTime { get; private set; } = 1f / 60f;
    public int Seed { get; private set; } = WalkPlan.DefaultSeed;
    /// <summary>The scene to walk instead of the main level (a build index or an exact name).</summary>
    public string? Scene { get; private set; }
    /// <summary>Where the figures go; null for <see cref="DefaultOut"/>.</summary>
    public string? BenchOut { get; private set; }
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Walk the whole hunt (until it is lost or won) rather than the first minute.</summary>
    public bool WholeHunt { get; private set; } = true;
    /// <summary>Trees in the forest for each of the level's own.</summary>
    public int Trees { get; private set; } = 1;
    /// <summary>Draws between flushes to the GPU, for game, baseline and floor alike (null: the game's own setting).</summary>
    public int? FlushEvery { get; private set; }
    public bool FarBatches { get; private set; } = true;
    public bool Lods { get; private set; } = true;
    public bool NearestFirst { get; private set; } = true;
    public bool DenseLevels { get; private set; } = true;
    /// <summary>Side of the static batches' cells in metres (null: the game's own).</summary>
    public float? Cell { get; private set; }
    /// <summary>Most static shadow casters a frame (null: the game's own; 0: no limit).</summary>
    public int? Casters { get; private set; }
    /// <summary>List the walk's allocating frames (see <see cref="AllocTrace"/>).</summary>
    public bool AllocTrace { get; private set; }
    /// <summary>Only the start, the main level's load and a few load cycles: no walk, no baseline (see <see cref="WalkRunner"/>).</summary>
    public bool LoadsOnly { get; private set; }
    public bool MergeAhead { get; private set; } = true;
    /// <summary>The collection after a load compacts the heap (see <see cref="LoadCleanup"/>).</summary>
    public bool CompactAfterLoad { get; private set; }
    /// <summary>The baseline also times its shadow pass alone and its views without the shadow map.</summary>
    public bool Split { get; private set; }
    /// <summary>The game's frames timed part by part, each waited for (see <see cref="PassClock"/>).</summary>
    public bool PassTimes { get; private set; }
    public bool ShadowCull { get; private set; } = true;

    /// <summary>Parses the arguments after the command's name; on a mistake returns null with a one-line message.</summary>
    public static WalkOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var w = new WalkOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": w.Headless = true; continue;
                case "--fullscreen": w.Fullscreen = true; continue;
                case "--alloc-trace": w.AllocTrace = true; continue;
                case "--loads-only": w.LoadsOnly = true; continue;
                case "--help" or "-h": w.Help = true; continue;
            }
            string? v = i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--frame-time" when float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) && ft > 0 && ft <= 10: w.FrameTime = ft; break;
                case "--frame-time": error = $"--frame-time needs a number of seconds above 0 (got '{OneLine.Echo(v)}')"; return null;
                case "--seed" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed): w.Seed = seed; break;
                case "--seed": error = $"--seed needs a whole number (got '{OneLine.Echo(v)}')"; return null;
                case "--width" or "--height" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var px)
                                                  && px >= 64 && px <= 16384:
                    if (a == "--width") w.Width = px; else w.Height = px;
                    break;
                case "--width" or "--height": error = $"{a} needs a size in pixels between 64 and 16384 (got '{OneLine.Echo(v)}')"; return null;
                case "--route" when v is "hunt" or "minute": w.WholeHunt = v == "hunt"; break;
                case "--route": error = $"--route needs hunt or minute (got '{OneLine.Echo(v)}')"; return null;
                case "--trees" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var trees) && trees is >= 1 and <= 8:
                    w.Trees = trees;
                    break;
                case "--far-batches" when v is "on" or "off": w.FarBatches = v == "on"; break;
                case "--lods" when v is "on" or "off": w.Lods = v == "on"; break;
                case "--lods": error = $"--lods needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--nearest-first" when v is "on" or "off": w.NearestFirst = v == "on"; break;
                case "--dense-levels" when v is "on" or "off": w.DenseLevels = v == "on"; break;
                case "--dense-levels": error = $"--dense-levels needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--nearest-first": error = $"--nearest-first needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--cell" when float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var cell) && cell is >= 4 and <= 256: w.Cell = cell; break;
                case "--cell": error = $"--cell needs a size in metres from 4 to 256 (got '{OneLine.Echo(v)}')"; return null;
                case "--merge-ahead" when v is "on" or "off": w.MergeAhead = v == "on"; break;
                case "--merge-ahead": error = $"--merge-ahead needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--load-collection" when v is "sweep" or "compact": w.CompactAfterLoad = v == "compact"; break;
                case "--load-collection": error = $"--load-collection needs sweep or compact (got '{OneLine.Echo(v)}')"; return null;
                case "--casters" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var casters) && casters is >= 0 and <= 10000:
                    w.Casters = casters;
                    break;
                case "--casters": error = $"--casters needs a whole number from 0 to 10000 (got '{OneLine.Echo(v)}')"; return null;
                case "--split" when v is "on" or "off": w.Split = v == "on"; break;
                case "--pass-times" when v is "on" or "off": w.PassTimes = v == "on"; break;
                case "--shadow-cull" when v is "on" or "off": w.ShadowCull = v == "on"; break;
                case "--shadow-cull": error = $"--shadow-cull needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--pass-times": error = $"--pass-times needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--split": error = $"--split needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--far-batches": error = $"--far-batches needs on or off (got '{OneLine.Echo(v)}')"; return null;
                case "--flush-every" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var every) && every is >= 0 and <= 4096:
                    w.FlushEvery = every;
                    break;
                case "--flush-every": error = $"--flush-every needs a whole number of draws from 0 to 4096 (got '{OneLine.Echo(v)}')"; return null;
                case "--trees": error = $"--trees needs a whole number from 1 to 8 (got '{OneLine.Echo(v)}')"; return null;
                case "--scene" or "--bench-out" or "--data-dir" when !string.IsNullOrEmpty(v):
                    if (a == "--scene") w.Scene = v; else if (a == "--bench-out") w.BenchOut = v; else w.DataDir = v;
                    break;
                case "--scene": error = "--scene needs a scene name or build index"; return null;
                case "--bench-out": error = "--bench-out needs a file path"; return null;
                case "--data-dir": error = "--data-dir needs a folder"; return null;
                default: error = $"unknown argument '{OneLine.Echo(a)}'"; return null;
            }
        }
        return w;
    }

    /// <summary>The figures' file when --bench-out names none: a new one per run under the user's data folder, which
    /// outlives the walk's own data folder and keeps the figures out of whatever folder the walk was started in.</summary>
    public static string DefaultOut(string userDataFolder, DateTime startedUtc) =>
        Path.Combine(userDataFolder, "bench", $"umbrel-bench-{startedUtc:yyyyMMdd-HHmmss}.json");
}
