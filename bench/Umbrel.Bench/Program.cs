using BenchmarkDotNet.Running;
using Umbrel.Bench.Baseline;
using Umbrel.Bench.Walk;

namespace Umbrel.Bench;

/// <summary>
/// "walk": the pilot's walk through the main level with its load times and load cycles. "frames": the same
/// walk in the window with the bare Raylib baseline drawing each frame's twin beside it, so the report
/// carries the ratio of the two. "window-frames" and "assets" are the host's and the content's own
/// benchmarks; anything else goes to BenchmarkDotNet.
/// </summary>
public static class BenchMain
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "";
        return command switch
        {
            "walk" => WalkCommand.Run(args[1..], Console.Out, Console.Error),
            "frames" => WalkCommand.Run(args[1..], Console.Out, Console.Error, new BareBaseline()),
            "window-frames" => ForestFrameBench.Run(args),
            "assets" => AssetGeneratorBench.Run(args),
            "settings-kill" => Durability.SettingsKillCommand.Run(args[1..], Console.Out, Console.Error),
            _ => RunBenchmarkDotNet(args),
        };
    }

    private static int RunBenchmarkDotNet(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
        return 0;
    }
}
