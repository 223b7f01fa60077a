/*
 * The walk command is tested from its argument parsing up to real headless walks. Bad arguments
 * must end with code 2 before anything is printed to standard output, and parsed options are
 * compared with their defaults. Short walks then run through the command to check which files and
 * folders remain, and one runs through the runner directly so that its report can be examined.
 * Each test works in its own temporary folder and starts with the static scores at zero.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using System.Text.RegularExpressions;
using Umbrel.App;
using Umbrel.Bench.Walk;
using Umbrel.Engine.Platform;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Xunit;

namespace Umbrel.Tests.Bench;

/// <summary>The benchmark's walk command: its arguments, and a short walk headless through the real level.</summary>
[Collection("Statics")]
public sealed class WalkCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-walk-").FullName;

    /// <summary>
    /// These counters are static and outlive a test, so a value left by an earlier one would leak
    /// into the walk. The shared collection keeps its test classes from running at the same time.
    /// </summary>
    public WalkCommandTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed")]
    [InlineData("--frame-time", "0")]
    [InlineData("--width", "10")]
    [InlineData("--bench-out")]
    [InlineData("--scene")]
    [InlineData("--route", "lap")]
    [InlineData("--trees", "0")]
    [InlineData("--trees", "9")]
    [InlineData("--flush-every", "-1")]
    [InlineData("--far-batches", "maybe")]
    [InlineData("--pass-times", "maybe")]
    [InlineData("--shadow-cull")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--scene", "42")]
    // The game's own options that mean nothing to a walk.
    [InlineData("--frames", "10")]
    [InlineData("--screenshot", "shot.png")]
    public void A_bad_argument_exits_with_2_and_a_one_line_message(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The second Prepend lands in front, giving --data-dir, the folder, then the arguments
        // under test. Were a bad argument accepted by mistake, the walk would write inside the
        // test's folder.
        int code = WalkCommand.Run(args.Prepend(_dir).Prepend("--data-dir").ToArray(), stdout, stderr);
        Assert.Equal(2, code);
        // Single fails on none as well as on several, so the message must be exactly one line.
        var message = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("umbrel-bench: ", message);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Without_arguments_it_walks_the_same_night_in_a_window_and_writes_a_new_file_under_the_user_data_folder()
    {
        var w = WalkOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((false, 8, null, null, 1280, 720), (w.Headless, w.Seed, w.BenchOut, w.Scene, w.Width, w.Height));
        // The time is passed in, which makes the file name predictable: date, hyphen, then hours,
        // minutes and seconds.
        Assert.Equal(Path.Combine("/home/u/.local/share/umbrel", "bench", "umbrel-bench-20250307-041509.json"),
            WalkOptions.DefaultOut("/home/u/.local/share/umbrel", new DateTime(2025, 3, 7, 4, 15, 9, DateTimeKind.Utc)));
        var v = WalkOptions.Parse(new[] { "--headless", "--seed", "-3", "--scene", "Stairway", "--bench-out", "f.json", "--frame-time", "0.05" },
            out _)!;
        Assert.Equal((true, -3, "f.json", "Stairway", 0.05f), (v.Headless, v.Seed, v.BenchOut, v.Scene, v.FrameTime));
        // Looks back at the options parsed from no arguments: the whole hunt and a tree setting of
        // 1 are the defaults, which the next parse overrides.
        Assert.Equal((true, 1), (w.WholeHunt, w.Trees));
        var d = WalkOptions.Parse(new[] { "--route", "minute", "--trees", "4" }, out _)!;
        Assert.Equal((false, 4), (d.WholeHunt, d.Trees));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void Each_walk_gets_a_new_private_data_folder()
    {
        // Both folders are made before either is deleted, otherwise equal names could go
        // unnoticed.
        string a = WalkCommand.FreshDataFolder(), b = WalkCommand.FreshDataFolder();
        try
        {
            Assert.NotEqual(a, b);
            foreach (var dir in new[] { a, b })
            {
                Assert.True(Directory.Exists(dir));
                Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
                // GetTempPath ends with a slash and GetDirectoryName does not, hence the trim.
                Assert.Equal(Path.GetTempPath().TrimEnd('/'), Path.GetDirectoryName(dir));
                Assert.StartsWith("umbrel-bench-", Path.GetFileName(dir));
                // Read, write and enter for the owner and nothing for group or others, which also
                // needs an exact match rather than a test for the owner's bits.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            }
        }
        finally { Directory.Delete(a); Directory.Delete(b); }
    }

    /// <summary>
    /// Fractions of a second and a single load cycle, since the theory below runs a whole walk for
    /// each of its four cases.
    /// </summary>
    private static readonly WalkPlan ShortPlan = new() { MenuSeconds = 0.1f, WarmupSeconds = 0.1f, WalkSeconds = 0.3f, HuntSeconds = 0.3f, LoadCycles = 1, FramesPerCycle = 1 };

    // The figures go where --bench-out says, else under the user's data folder; the walk's own data folder
    // is removed afterwards unless --data-dir gave it.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_walk_writes_its_figures_where_it_says_and_removes_only_the_data_folder_it_made(bool giveDataDir, bool giveOut)
    {
        // The user folder is handed to the command as well, so the default output lands under the
        // test's folder and not in the real home directory.
        string user = Path.Combine(_dir, "user"), given = Path.Combine(_dir, "given"), outFile = Path.Combine(_dir, "out", "f.json");
        var args = new List<string> { "--headless" };
        if (giveDataDir) args.AddRange(new[] { "--data-dir", given });
        if (giveOut) args.AddRange(new[] { "--bench-out", outFile });
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = WalkCommand.Run(args, stdout, stderr, companion: null, ShortPlan, user);

        // Both codes are accepted because this test is about files, and the checks below need the
        // figures in either case.
        Assert.True(code is 0 or 3, $"exit code {code}: {stderr}");
        Assert.Equal("", stderr.ToString());
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        const string written = "  figures written to ";
        // Cuts the fixed prefix off the one matching line, leaving the path.
        string figures = Assert.Single(lines, l => l.StartsWith(written))[written.Length..];
        if (giveOut) Assert.Equal(outFile, figures);
        else Assert.Matches(@"^" + Regex.Escape(Path.Combine(user, "bench")) + @"/umbrel-bench-\d{8}-\d{6}\.json$", figures);
        // No seed was given, so the file must carry the default 8.
        using (var json = JsonDocument.Parse(File.ReadAllText(figures))) Assert.Equal(8, json.RootElement.GetProperty("seed").GetInt32());
        // The folder may not exist when the output went elsewhere, and that counts as no files.
        // Otherwise exactly one must be there.
        Assert.Equal(giveOut ? 0 : 1, Directory.Exists(Path.Combine(user, "bench")) ? Directory.GetFiles(Path.Combine(user, "bench")).Length : 0);

        // This line is expected only when the command made its own data folder, so its absence is
        // checked too.
        var made = lines.Where(l => l.StartsWith("  settings and logs in ")).ToList();
        if (giveDataDir)
        {
            Assert.Empty(made);
            Assert.True(File.Exists(Path.Combine(given, "logs", "umbrel.log")));
        }
        else
        {
            var match = Regex.Match(Assert.Single(made), @"^  settings and logs in (.+) \(removed at the end\)$");
            Assert.True(match.Success);
            Assert.StartsWith(Path.Combine(Path.GetTempPath(), "umbrel-bench-"), match.Groups[1].Value);
            // The path is read from the output, because the folder's name is not known beforehand.
            Assert.False(Directory.Exists(match.Groups[1].Value));
        }
    }

    [Fact]
    public void A_short_headless_walk_reports_the_pilot_in_the_main_level_and_what_the_load_cycles_left()
    {
        using var log = new Log { Capture = false };
        var walk = WalkOptions.Parse(new[] { "--headless" }, out _)!;
        var options = GameRun.Options(_dir, log, walk.Seed, headless: true, walk.Width, walk.Height);
        var plan = new WalkPlan { MenuSeconds = 0.2f, WarmupSeconds = 0.5f, WalkSeconds = 1.5f, HuntSeconds = 1.5f, LoadCycles = 2, FramesPerCycle = 2 };

        // Calls the runner without the command around it, which hands back the report object
        // instead of printed text.
        var report = WalkRunner.Measure(GameBuildList.Create(), options, walk, startScene: 0, plan, observer: null, closeWindow: false,
            out var error);

        Assert.NotNull(report);
        Assert.Equal("", error);
        Assert.Equal(("headless", 8, "MainBHouseWorking2", true, true), (report.Mode, report.Seed, report.Route.Scene,
            report.Route.StayedInScene, report.Route.PlayerFound));
        // 1.5 seconds in about 90 frames, or 60 a second, with one frame of slack either way for
        // rounding.
        Assert.InRange(report.Walk.Frames, 89, 91);
        Assert.True(report.Route.DistanceWalkedM > 1, $"the pilot walked {report.Route.DistanceWalkedM} m");
        Assert.Equal(8, report.Route.Waypoints);
        Assert.Equal(100f, report.Route.PlayerHealth);
        Assert.Equal(2, report.LoadCycles.Cycles);
        Assert.Equal(0, report.LoadCycles.AudioResourcesAfterUnload);
        // Judge must come before the budgets are read. A headless walk is expected to have a
        // simulation budget but none for the 99th percentile frame time.
        report.Judge();
        Assert.Contains(report.Budgets, b => b.Name == "simulation median");
        Assert.DoesNotContain(report.Budgets, b => b.Name == "p99 frame time");
    }
}
