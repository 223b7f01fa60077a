using BenchmarkDotNet.Running;
using Umbrel.App;
using Umbrel.Bench.Baseline;

namespace Umbrel.Bench;

/// <summary>
/// "frames": the game's --bench run in the window with the bare Raylib baseline replayed right after it in the
/// same window, so the report carries the ratio of the two. "window-frames" and "assets" are the host's and
/// the content's own benchmarks; anything else goes to BenchmarkDotNet.
/// </summary>
public static class BenchMain
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            BenchRunner.Companion = new BareBaseline();
            return Umbrel.App.Program.Main(["--bench", .. args[1..]]);
        }
        if (args.Length > 0 && args[0] == "window-frames") return ForestFrameBench.Run(args);
        if (args.Length > 0 && args[0] == "assets") return AssetGeneratorBench.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
        return 0;
    }
}
