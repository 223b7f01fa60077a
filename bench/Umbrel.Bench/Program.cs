namespace Umbrel.Bench;

public class BenchMain
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window-frames") return ForestFrameBench.Run(args);
        if (args.Length > 0 && args[0] == "assets") return AssetGeneratorBench.Run(args);
        return 0;
    }
}
