/*
 * Turns command-line arguments into monkey runs and their results into text and an exit code. Run
 * parses the arguments first, then either hands over to RunAll, which starts this program again
 * once per scene, or plays a single scene through MonkeyRun.Play. A single run ends in one of two
 * ways: a replay goes to Replayed, where the hash comparison decides the exit code, and otherwise
 * the summary is printed and the failure count decides. The recorded hash file and the replay
 * comparison share HashText, so both sides have the same format.
 */
using System.Diagnostics;
using System.Globalization;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Scenes;

namespace Umbrel.Monkey;

/// <summary>
/// The monkey's command line. One scene runs in this process; "--scene all" runs every scene of the build
/// list, each in a process of its own (the game keeps counters in process-wide statics), several at once.
/// Exit codes: 0 when every run was clean, 1 when one found a fault, 2 for a bad argument.
/// </summary>
public static class Program
{
    public const string Usage =
        "usage: umbrel-monkey [--scene NAME|INDEX|all] [--minutes M | --hours H] [--seed N] [--jobs N] [--frame-time S]\n" +
        "                     [--record FILE] [--replay FILE [--expect FILE]] [--hash-every FRAMES]\n" +
        "  --scene      the scene to play (default: all, each in a process of its own)\n" +
        "  --minutes    simulated minutes per scene (default 10); --hours the same in hours\n" +
        "  --seed       the run's seed (default 1; scene i of 'all' plays seed + i)\n" +
        "  --jobs       scenes played at once with 'all' (default: the processor count)\n" +
        "  --record     write the input of the run to FILE and its state hashes to FILE.hashes\n" +
        "  --replay     play the input in FILE back (same --scene and --seed) and print its state hashes;\n" +
        "               with --expect, compare them with FILE's and exit 1 at the first difference";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string scene = "all";
        double seconds = 600;
        int seed = 1, jobs = Environment.ProcessorCount, hashEvery = 60;
        float frameTime = 1f / 60f;
        string? record = null, replay = null, expect = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it again as an option; at the end
            // of the arguments it gives null, which the number parsers reject.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // The comparison with zero also turns away NaN, which TryParse accepts.
            bool Num(out double v) => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0;
            switch (args[i])
            {
                case "--scene": scene = Next() ?? ""; break;
                // Minutes and hours set the same variable, so the later of the two on the command
                // line wins.
                case "--minutes": if (!Num(out var m)) return Bad(stderr, "--minutes needs a number above 0"); seconds = m * 60; break;
                case "--hours": if (!Num(out var h)) return Bad(stderr, "--hours needs a number above 0"); seconds = h * 3600; break;
                case "--seed": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out seed)) return Bad(stderr, "--seed needs a whole number"); break;
                case "--jobs": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out jobs) || jobs < 1) return Bad(stderr, "--jobs needs a number above 0"); break;
                case "--hash-every": if (!int.TryParse(Next(), CultureInfo.InvariantCulture, out hashEvery) || hashEvery < 1) return Bad(stderr, "--hash-every needs a number above 0"); break;
                case "--frame-time": if (!Num(out var ft) || ft > 1f / 3f) return Bad(stderr, "--frame-time needs seconds above 0, at most 1/3"); frameTime = (float)ft; break;
                case "--record": record = Next(); break;
                case "--replay": replay = Next(); break;
                case "--expect": expect = Next(); break;
                case "--help": stdout.WriteLine(Usage); return 0;
                default: return Bad(stderr, $"unknown argument '{args[i]}'");
            }
        }
        var list = GameBuildList.Create();
        if (scene == "all")
        {
            // RunAll passes neither option on to its child processes, and one file holds the input
            // of one run.
            if (record != null || replay != null) return Bad(stderr, "--record and --replay need one --scene");
            return RunAll(list, seconds, seed, jobs, frameTime, stdout);
        }
        // A number is taken as an index before names are tried, so "3" means scene 3 even if a
        // scene had that name.
        int index = int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : list.IndexOf(scene);
        if (list.Get(index) == null) return Bad(stderr, $"no scene '{scene}' in the build list");

        var o = new MonkeyOptions
        {
            Scene = index, Seed = seed, Seconds = seconds, FrameTime = frameTime, Record = record != null, HashEvery = hashEvery,
            Progress = seconds > 3600 ? r => { stdout.WriteLine("so far: " + r.Summary()); stdout.Flush(); } : null,
        };
        // With a replay set, the length of the log ends the run and the seconds are ignored; seed
        // and frame time still count, so they must match the recording.
        if (replay != null) o.Replay = InputLog.Load(replay);
        // The form is FRAME:FILE, cut at the first colon only, so the path may hold colons itself:
        // "1200:C:\out.txt" gives frame 1200 and C:\out.txt. A value without a colon is ignored.
        if (Environment.GetEnvironmentVariable("UMBREL_MONKEY_DUMP") is { } dump && dump.Split(':', 2) is [var at, var file])
        {
            o.DumpAt = long.Parse(at, CultureInfo.InvariantCulture);
            o.DumpTo = file;
        }
        var r = MonkeyRun.Play(o);
        if (replay != null) return Replayed(r, expect, stdout, stderr);
        if (record != null)
        {
            // Input is set here because Record was switched on by the same record != null test.
            r.Input!.Save(record);
            File.WriteAllLines(record + ".hashes", r.Hashes.Select(HashText));
        }
        stdout.WriteLine(r.Summary());
        foreach (var f in r.Failures) stdout.WriteLine("  " + f);
        foreach (var d in r.Details.Take(3)) stdout.WriteLine("  " + d.ReplaceLineEndings("\n    "));
        return r.Clean ? 0 : 1;
    }

    /// <summary>
    /// Fixed width with leading zeros, so 255 becomes 00000000000000ff; Replayed compares these
    /// texts exactly, and changing the format invalidates saved hash files.
    /// </summary>
    public static string HashText(ulong h) => h.ToString("x16", CultureInfo.InvariantCulture);

    private static int Replayed(MonkeyResult r, string? expect, TextWriter stdout, TextWriter stderr)
    {
        for (int i = 0; i < r.Hashes.Count; i++) stdout.WriteLine($"hash {i} {HashText(r.Hashes[i])}");
        if (expect == null) return 0;
        var wanted = File.ReadAllLines(expect);
        // Runs to the longer of the two lists, so a missing or extra hash is a difference too: 10
        // expected and 8 played fails at hash 8 with "(none)".
        for (int i = 0; i < Math.Max(wanted.Length, r.Hashes.Count); i++)
        {
            string got = i < r.Hashes.Count ? HashText(r.Hashes[i]) : "(none)";
            string want = i < wanted.Length ? wanted[i] : "(none)";
            if (got != want)
            {
                stderr.WriteLine($"umbrel-monkey: the replay differs from hash {i} on: {got}, expected {want}");
                return 1;
            }
        }
        stdout.WriteLine($"replay matches: {r.Hashes.Count} hashes");
        return 0;
    }

    private static int RunAll(BuildList list, double seconds, int seed, int jobs, float frameTime, TextWriter stdout)
    {
        var scenes = list.All.Select(s => s.Index).ToArray();
        // Each worker writes only its own slot, which needs no lock and keeps the printed output
        // in build-list order whichever scene ends first.
        var outputs = new string[scenes.Length];
        var codes = new int[scenes.Length];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, scenes.Length, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            // Numbers go out in the invariant culture, as the child parses them, and "R" keeps the
            // frame time exact. With --seed 5, scene 3 plays seed 8, so it can be repeated alone
            // with --scene 3 --seed 8.
            foreach (var a in new[] { "--scene", scenes[i].ToString(CultureInfo.InvariantCulture), "--minutes", (seconds / 60).ToString("R", CultureInfo.InvariantCulture),
                         "--seed", (seed + scenes[i]).ToString(CultureInfo.InvariantCulture), "--frame-time", frameTime.ToString("R", CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child that fills the pipe blocks until someone
            // reads it, and waiting first would then hang both.
            outputs[i] = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            codes[i] = p.ExitCode;
        });
        foreach (var o in outputs) stdout.Write(o);
        // Any non-zero code counts, so a child that crashed or refused its arguments is not taken
        // for a clean run.
        int bad = codes.Count(c => c != 0);
        stdout.WriteLine($"{scenes.Length} scenes, {seconds * scenes.Length / 3600:0.00} simulated hours in {clock.Elapsed.TotalSeconds:0} s; " +
                         (bad == 0 ? "all clean" : $"{bad} with faults"));
        return bad == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns the exit code for a bad argument, so a caller can report and leave in one statement.
    /// </summary>
    private static int Bad(TextWriter stderr, string message)
    {
        stderr.WriteLine($"umbrel-monkey: {message} (see --help)");
        return 2;
    }
}
