/*
 * Checks what a crash leaves behind: exit code 1, one line on stderr, and a report file in the
 * data folder that the next start mentions once. Most of it runs Program.Run inside the test
 * process with a small scene list, where Chatter fills the log and Breaks throws; one test calls
 * CrashReport.Write directly, and one starts the built program. The runs of a test share the
 * folder _dir, which is how a later run learns of an earlier crash.
 */
using Umbrel.App;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Tests.Engine;
using Xunit;

namespace Umbrel.Tests.Reliability;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so each test has its own folder and Reports finds
    /// just that test's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Logs a numbered line every frame, and from frame 300 on a service throws outside any component.
    private sealed class Chatter : Behaviour
    {
        private int _n;
        protected override void Update() => Log.Info($"chatter {++_n}");
    }

    /// <summary>
    /// Throws once, on its 300th tick, from a frame service, so no component can be blamed for it.
    /// </summary>
    private sealed class Breaks : IFrameService
    {
        private int _frames;
        public void Tick(World world) { if (++_frames == 300) throw new InvalidOperationException("the floor gave way"); }
        public void OnGui(World world) { }
    }

    private static BuildList Scenes(bool crash)
    {
        var list = new BuildList();
        list.Add(0, "Menu", scene =>
        {
            scene.Create("talker").AddComponent<Chatter>();
            if (crash) scene.World.Services.AddFrameService(new Breaks());
        });
        return list;
    }

    /// <summary>
    /// Each call is one complete start and end of the program. The default of 400 frames lies
    /// beyond frame 300, so a crashing run dies before its normal end.
    /// </summary>
    private (int Code, string Out, string Err) Run(bool crash, long frames = 400)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir },
            stdout, stderr, Scenes(crash));
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string[] Reports() => Directory.GetFiles(_dir, "crash-*.txt");

    [Fact]
    public void A_crash_leaves_a_report_says_where_in_one_line_and_the_next_start_mentions_it_once()
    {
        var settings = new SettingsStore(Path.Combine(_dir, SettingsStore.FileName));
        // Saved before the run so that the report has a setting to quote, which is looked for
        // below.
        settings.SetFloat("umbrel.look.sensitivity", 2.5f);
        Assert.True(settings.Save());

        var (code, _, err) = Run(crash: true);
        Assert.Equal(1, code);
        var report = Assert.Single(Reports());
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"umbrel: fatal error: the floor gave way (crash report in {report})", line);

        var text = File.ReadAllText(report);
        Assert.Contains("Version: ", text);
        Assert.Contains("Graphics: no window was open", text);
        Assert.Contains("Scene: Menu", text);
        Assert.Contains("System.InvalidOperationException: the floor gave way", text);
        Assert.Contains(nameof(Breaks), text); // the stack trace, not only the message
        Assert.Contains("\"umbrel.look.sensitivity\": 2.5", text);
        // The last 200 lines of the log, ending with the crash itself; older ones are not there.
        var logLines = text[text.IndexOf("Last 200 log lines:", StringComparison.Ordinal)..].Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];
        // The heading line was cut off by the [1..] above, so this counts log lines alone.
        Assert.Equal(200, logLines.Length);
        Assert.EndsWith("[error] Fatal: InvalidOperationException: the floor gave way", logLines[^1].TrimEnd('\r'));
        Assert.EndsWith("[info] chatter 299", logLines[^2].TrimEnd('\r'));
        // The crash line takes one of the 200 places and chatter 101 to 299 the other 199, so
        // chatter 100 is the newest line that must be missing.
        Assert.DoesNotContain(logLines, l => l.EndsWith("[info] chatter 100", StringComparison.Ordinal));

        // The next start says it once, in the log; the one after does not.
        var (again, output, _) = Run(crash: false, frames: 5);
        Assert.Equal(0, again);
        Assert.Contains($"[warning] The last run crashed; its crash report is {report}", output);
        var (third, output3, _) = Run(crash: false, frames: 5);
        Assert.Equal(0, third);
        Assert.DoesNotContain("The last run crashed", output3);
        Assert.Single(Reports()); // kept for the player to send
    }

    [Fact]
    public void A_second_crash_in_the_same_second_keeps_the_first_report()
    {
        var log = new Log();
        log.Info("before");
        // Both reports get the same fixed time, so their file names collide and the second has to
        // take the suffix _2 instead of overwriting the first.
        var at = new DateTime(2026, 12, 24, 2, 30, 0, DateTimeKind.Utc);
        var first = CrashReport.Write(_dir, new InvalidOperationException("one"), log, new CrashFacts(), at);
        var second = CrashReport.Write(_dir, new InvalidOperationException("two"), log, new CrashFacts(), at);
        Assert.Equal(Path.Combine(_dir, "crash-20261224-023000.txt"), first);
        Assert.Equal(Path.Combine(_dir, "crash-20261224-023000_2.txt"), second);
        Assert.Contains("one", File.ReadAllText(first!));
        Assert.Contains("two", File.ReadAllText(second!));
        // Empty CrashFacts stand for a crash before the settings were read. Line endings are made
        // uniform because the expected text spans two lines.
        Assert.Contains("Settings:\n(not loaded yet)", File.ReadAllText(first!).ReplaceLineEndings("\n"));
    }

    [Fact]
    public async Task The_real_binary_forced_to_crash_exits_1_with_one_line_and_a_report()
    {
        // The environment variable carries the frame at which the program is to crash, well before
        // the 600 frames asked for.
        using var p = BuiltApp.Start(new[] { "--headless", "--scene", "MainBHouseWorking2", "--frames", "600", "--data-dir", _dir },
            new Dictionary<string, string> { [ForcedCrash.Variable] = "120" });
        // Reading stdout starts before stderr is awaited. If it were left until later, a full
        // stdout pipe could block the child and neither side would go on.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000));
        Assert.Equal(1, p.ExitCode);
        var report = Assert.Single(Reports());
        Assert.Equal($"umbrel: fatal error: {ForcedCrash.Message} (crash report in {report})", error.Trim());
        var text = File.ReadAllText(report);
        Assert.Contains("Scene: MainBHouseWorking2", text);
        Assert.Contains(ForcedCrash.Message, text);
        Assert.DoesNotContain("Headless run ended", await output); // it died at frame 120, not at the end
    }
}
