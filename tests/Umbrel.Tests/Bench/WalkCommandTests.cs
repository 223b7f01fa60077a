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
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-walk-").FullName;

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
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--scene", "42")]
    // The game's own options that mean nothing to a walk.
    [InlineData("--frames", "10")]
    [InlineData("--screenshot", "shot.png")]
    public void A_bad_argument_exits_with_2_and_a_one_line_message(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = WalkCommand.Run(args.Prepend(_dir).Prepend("--data-dir").ToArray(), stdout, stderr);
        Assert.Equal(2, code);
        var message = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("umbrel-bench: ", message);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Without_arguments_it_walks_the_same_night_in_a_window_and_writes_the_usual_file()
    {
        var w = WalkOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((false, 8, "umbrel-bench.json", null, 1280, 720), (w.Headless, w.Seed, w.BenchOut, w.Scene, w.Width, w.Height));
        var v = WalkOptions.Parse(new[] { "--headless", "--seed", "-3", "--scene", "Stairway", "--bench-out", "f.json", "--frame-time", "0.05" },
            out _)!;
        Assert.Equal((true, -3, "f.json", "Stairway", 0.05f), (v.Headless, v.Seed, v.BenchOut, v.Scene, v.FrameTime));
    }

    [Fact]
    public void A_short_headless_walk_reports_the_pilot_in_the_main_level_and_what_the_load_cycles_left()
    {
        using var log = new Log { Capture = false };
        var walk = WalkOptions.Parse(new[] { "--headless" }, out _)!;
        var options = GameRun.Options(_dir, log, walk.Seed, headless: true, walk.Width, walk.Height);
        var plan = new WalkPlan { MenuSeconds = 0.2f, WarmupSeconds = 0.5f, WalkSeconds = 1.5f, LoadCycles = 2, FramesPerCycle = 2 };

        var report = WalkRunner.Measure(GameBuildList.Create(), options, walk, startScene: 0, plan, observer: null, closeWindow: false,
            out var error);

        Assert.NotNull(report);
        Assert.Equal("", error);
        Assert.Equal(("headless", 8, "MainBHouseWorking2", true, true), (report.Mode, report.Seed, report.Route.Scene,
            report.Route.StayedInScene, report.Route.PlayerFound));
        Assert.InRange(report.Walk.Frames, 89, 91);
        Assert.True(report.Route.DistanceWalkedM > 1, $"the pilot walked {report.Route.DistanceWalkedM} m");
        Assert.Equal(8, report.Route.Waypoints);
        Assert.Equal(100f, report.Route.PlayerHealth);
        Assert.Equal(2, report.LoadCycles.Cycles);
        Assert.Equal(0, report.LoadCycles.AudioResourcesAfterUnload);
        report.Judge();
        Assert.Contains(report.Budgets, b => b.Name == "simulation median");
        Assert.DoesNotContain(report.Budgets, b => b.Name == "p99 frame time");
    }
}
