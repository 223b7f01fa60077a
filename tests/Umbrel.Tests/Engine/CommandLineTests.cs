/*
 * Exercises the command line from argument parsing to exit code, output and log files. Most checks
 * call Program.Run inside the test process with string writers and a small build list whose Dice
 * behaviour logs what it saw; Run adds a temporary data folder and splits the output, while RunRaw
 * leaves both to the caller. The last two tests start the built programs as child processes
 * instead, because a deleted working folder and the real entry point cannot be tried from within.
 */
using System.Text.RegularExpressions;
using Umbrel.App;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets an empty folder and Dispose
    /// removes it. Runs within one test share it, which the test of the previous log relies on.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Logs a few random draws at start and, when the scene goes, how many frames and how much game time it saw.</summary>
    private sealed class Dice : Behaviour
    {
        private int _frames;
        protected override void Start()
        {
            // Draws a float, an integer and a vector, so a seed has to steer several kinds of
            // random value. The order of the calls is part of the result.
            Log.Info($"draws {Random.Range(0f, 1f):0.000000} {Random.Range(0, 1000)} {Random.InsideUnitSphere.X:0.000000}");
            // The line break is deliberate: the log must turn it into a space to keep one entry on
            // one line.
            Log.Warning("a warning\nover two lines");
            Log.Error("an error");
        }
        protected override void Update() => _frames++;
        /// <summary>
        /// Logged only when the scene is torn down, so finding this line also shows that the run
        /// cleaned up its scene.
        /// </summary>
        protected override void OnDestroy() => Log.Info($"frames {_frames}, game time {Time.GameTime:0.000}");
    }

    private static BuildList Scenes() => new BuildList()
        .Add(0, "Dice", s => s.Create("dice").AddComponent<Dice>())
        .Add(1, "Other", s => s.Create("dice").AddComponent<Dice>());

    private (int Code, string[] Out, string[] Err) Run(params string[] args)
    {
        // The folder goes last, so a row that ends in a bare "--frames" or "--scene" is followed
        // by "--data-dir" rather than by the end of the arguments.
        var (code, stdout, stderr) = RunRaw(args.Append("--data-dir").Append(_dir).ToArray());
        return (code, Lines(stdout), Lines(stderr));
    }

    private static (int Code, string Out, string Err) RunRaw(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, Scenes());
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Empty entries are dropped, so blank lines go unseen here; AssertOneLine works on the raw
    /// text for that reason.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Exactly one line, ended by a line break, with nothing in it that a terminal would take as a break or a command.</summary>
    internal static string AssertOneLine(string text)
    {
        Assert.EndsWith("\n", text);
        string line = text[..^1];
        // A second line break would be caught as a control character. The Unicode line and
        // paragraph separators do not count as control characters in .NET, so they are named
        // separately.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029');
        return line;
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless", "extra")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "abc")]
    [InlineData("--width", "10")]
    [InlineData("--scene")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--scene", "7")]
    [InlineData("--headless", "--scene", "-1")]
    // The benchmark and the settings writer live in their own programs now.
    [InlineData("--bench")]
    [InlineData("--headless", "--bench-out", "figures.json")]
    [InlineData("--settings-torture", "counter")]
    public void A_bad_argument_exits_with_2_and_a_one_line_message(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        var message = Assert.Single(stderr);
        Assert.StartsWith("umbrel: ", message);
        // Nothing on standard output means the run was refused before Dice could log its first
        // line.
        Assert.Empty(stdout);
    }

    // {dir} is a fresh folder, {file} a plain file in it.
    [Theory]
    [InlineData(2, "unknown argument '--bo\\ngus'", "--bo\ngus")]
    [InlineData(2, "no scene 'a\\nb' in the build list", "--headless", "--scene", "a\nb")]
    [InlineData(2, "(got '1\\r\\n2')", "--headless", "--frames", "1\r\n2")]
    [InlineData(2, "(got '\\u001b[2J\\u2028')", "--seed", "\u001b[2J\u2028")]
    [InlineData(1, "the data folder '{file}/x\\ny' cannot be created: ", "--data-dir", "{file}/x\ny")]
    [InlineData(2, "--screenshot needs a window (drop --headless)", "--headless", "--screenshot", "{dir}/shot.png", "--frames", "1")]
    [InlineData(1, "the screenshot path '{dir}' is a folder", "--screenshot", "{dir}", "--frames", "1")]
    [InlineData(1, "the screenshot path '{dir}/' is a folder", "--screenshot", "{dir}/", "--frames", "1")]
    [InlineData(2, "--vr: 'Dice' has no VR variant; it goes with --scene 'MainBHouseWorking2', 'VR Cardboard' or 'Little Forest'",
        "--headless", "--vr", "--frames", "1")]
    [InlineData(2, "--vr: 'Other' has no VR variant", "--headless", "--scene", "1", "--vr", "--frames", "1")]
    public void A_start_up_failure_is_one_line_with_what_was_typed_escaped(int expectedCode, string expected, params string[] args)
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        // Attribute arguments must be constants, while the folder is known only at run time, so
        // the rows carry placeholders. They are filled in both the arguments and the expected
        // text.
        string Fill(string text) => text.Replace("{dir}", _dir).Replace("{file}", file);
        var fullArgs = args.Select(Fill).ToList();
        // A row that tests the data folder brings its own; a second one would get in its way.
        if (!fullArgs.Contains("--data-dir")) fullArgs.AddRange(new[] { "--data-dir", _dir });

        var (code, stdout, stderr) = RunRaw(fullArgs.ToArray());

        Assert.Equal(expectedCode, code);
        string line = AssertOneLine(stderr);
        // The rows expect 2 for arguments that make no sense and 1 for paths that cannot be used.
        // For example, a folder beneath the plain file cannot be created, which gives 1, and the
        // line break typed in its name is shown as a backslash and n.
        Assert.StartsWith("umbrel: ", line);
        Assert.Contains(Fill(expected), line);
        Assert.DoesNotContain("[info] Headless run ended", stdout);
    }

    /// <summary>
    /// Without --frame-time a frame lasts 1/60 s: 7 frames give 0.1167, printed as 0.117, and 2
    /// give 0.033. With 0.05 s a frame, 10 frames give 0.500.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "7" }, "frames 7, game time 0.117", "Dice")]
    [InlineData(new[] { "--frames", "10", "--frame-time", "0.05" }, "frames 10, game time 0.500", "Dice")]
    [InlineData(new[] { "--frames", "2", "--scene", "Other" }, "frames 2, game time 0.033", "Other")]
    [InlineData(new[] { "--scene", "1", "--frames", "0" }, "frames 0, game time 0.000", "Other")]
    public void A_headless_run_plays_the_asked_scene_for_the_asked_frames_and_exits_cleanly(string[] args, string summary, string scene)
    {
        var (code, stdout, stderr) = Run(args.Prepend("--headless").ToArray());
        Assert.Equal(0, code);
        Assert.Empty(stderr);
        Assert.Contains($"[info] {summary}", stdout);
        // The frame count is read from the argument after "--frames". The closing line is looked
        // for second from the end, so exactly one line must follow it.
        Assert.Equal($"[info] Headless run ended after {args[Array.IndexOf(args, "--frames") + 1]} frames in scene '{scene}'.", stdout[^2]);
    }

    [Fact]
    public void A_headless_run_through_the_credits_leaves_the_store_page_closed()
    {
        // No build list is passed, so the game's own scenes are used. At 1/60 s a frame, 960
        // frames make 16 s, one second past the moment the page is asked for.
        var stdout = new StringWriter();
        // The credits ask for the store page 15 s in.
        int code = Program.Run(new[] { "--headless", "--scene", "credits_normal", "--frames", "960", "--data-dir", _dir },
            stdout, new StringWriter());
        var lines = Lines(stdout.ToString());
        Assert.Equal(0, code);
        Assert.Contains("[info] No window in this run: the web page was not opened.", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[warning]") || l.StartsWith("[error]"));
    }

    [Fact]
    public void Every_log_entry_is_one_line_on_standard_output_and_in_the_log_file()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "1", "--seed", "3");
        Assert.Equal(0, code);
        Assert.All(stdout, line => Assert.Matches(new Regex(@"^\[(info|warning|error)\] \S"), line));
        Assert.Contains("[warning] a warning over two lines", stdout);
        Assert.Contains("[error] an error", stdout);

        var file = File.ReadAllLines(Path.Combine(_dir, "logs", "umbrel.log"));
        // Lines in the file carry a prefix before the level. Cutting just after the space of the
        // first " [" leaves "[info] ...", which must match standard output line by line and in
        // order.
        Assert.Equal(stdout, file.Select(l => l[(l.IndexOf(" [", StringComparison.Ordinal) + 1)..]));
    }

    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        // Runs of different length tell the logs apart: 3 frames give 0.050 s and 5 give 0.083 s.
        Assert.Equal(0, Run("--headless", "--frames", "3").Code);
        Assert.Equal(0, Run("--headless", "--frames", "5").Code);
        var logs = Path.Combine(_dir, "logs");
        Assert.Contains(File.ReadAllLines(Path.Combine(logs, "umbrel.prev.log")), l => l.EndsWith("[info] frames 3, game time 0.050"));
        Assert.Contains(File.ReadAllLines(Path.Combine(logs, "umbrel.log")), l => l.EndsWith("[info] frames 5, game time 0.083"));
        // Just the two logs may remain, so an older one is replaced rather than piled up.
        Assert.Equal(2, Directory.GetFiles(logs).Length);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another()
    {
        // Each call is a complete run, so equal draws show that the seed alone decides them. The
        // last check covers a negative seed, which is valid.
        string Draws(string seed) => Run("--headless", "--frames", "2", "--seed", seed).Out.Single(l => l.StartsWith("[info] draws "));
        Assert.Equal(Draws("5"), Draws("5"));
        Assert.NotEqual(Draws("5"), Draws("6"));
        Assert.Equal(Draws("-12"), Draws("-12"));
    }

    // Relative paths lean on the working folder; once it is deleted they have nothing to stand on. Absolute ones still work.
    [Theory]
    [InlineData("umbrel.dll", 1, "umbrel: the data folder 'rel' is relative and the working folder is gone",
        "--headless", "--frames", "1", "--data-dir", "rel")]
    [InlineData("umbrel.dll", 1, "umbrel: the screenshot path 'shot.png' is relative and the working folder is gone",
        "--screenshot", "shot.png", "--frames", "1", "--data-dir", "{dir}")]
    [InlineData("umbrel.dll", 0, null, "--headless", "--frames", "1", "--data-dir", "{dir}")]
    [InlineData("Umbrel.Bench.dll", 1, "umbrel-bench: the data folder 'rel' is relative and the working folder is gone",
        "walk", "--headless", "--data-dir", "rel")]
    [InlineData("Umbrel.Bench.dll", 1, "umbrel-bench: the figures file 'f.json' is relative and the working folder is gone",
        "walk", "--headless", "--bench-out", "f.json", "--data-dir", "{dir}")]
    public async Task In_a_deleted_working_folder_only_relative_paths_fail_and_in_one_line(string program, int expectedCode,
        string? expectedStart, params string[] args)
    {
        using var p = BuiltApp.StartInDeletedFolder(program, args.Select(a => a.Replace("{dir}", _dir)));
        // Standard error is read in the background while standard output is drained. Reading one
        // to its end first could leave the child blocked on a full pipe for the other.
        var stderrRead = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        var stderr = await stderrRead;
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(expectedCode, p.ExitCode);
        // A null start marks the row that must succeed: its data folder is absolute, so the
        // missing working folder does not matter.
        if (expectedStart == null)
        {
            Assert.Equal("", stderr);
            Assert.Contains("[info] Headless run ended after 1 frames in scene 'Menu'.", Lines(stdout));
        }
        else Assert.StartsWith(expectedStart, AssertOneLine(stderr));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "3", "--scene", "Menu" }, 0, "[info] Headless run ended after 3 frames in scene 'Menu'.")]
    [InlineData(new[] { "--headless", "--frames", "2", "--scene", "0" }, 0, "[info] Headless run ended after 2 frames in scene 'Menu'.")]
    [InlineData(new[] { "--frames", "many" }, 2, "umbrel: --frames needs a whole number of frames (got 'many') (see --help)")]
    public async Task The_built_app_runs_the_game_headless_and_rejects_bad_arguments(string[] args, int expectedCode, string expectedLine)
    {
        // The temporary data folder keeps the child's logs away from the user's own data.
        using var p = BuiltApp.Start(args.Append("--data-dir").Append(_dir));
        var stderrRead = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        var stderr = await stderrRead;
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(expectedCode, p.ExitCode);
        if (expectedCode == 0)
        {
            Assert.Contains(expectedLine, Lines(stdout));
            Assert.DoesNotContain(Lines(stdout), l => l.StartsWith("[error]"));
        }
        else Assert.Equal(new[] { expectedLine }, Lines(stderr));
    }
}
