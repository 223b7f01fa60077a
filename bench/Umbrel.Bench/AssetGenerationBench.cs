using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Running;
using Umbrel.Game.Assets;

namespace Umbrel.Bench;

/// <summary>
/// How long the generated content takes. The whole forest set is measured cold, one fresh process
/// per launch, since that is what the first load of the level pays (JIT included). The single
/// generators are measured warm, for finding which one to make faster.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 12, warmupCount: 0, iterationCount: 1, id: "cold")]
public class ForestSetColdBench
{
    [Benchmark] public void WarmUpForest() => GameAssets.WarmUpForest();
    [Benchmark] public void WarmUpHouse() => GameAssets.WarmUpHouse();
}

[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 8, id: "warm")]
public class AssetGeneratorBench
{
    [Benchmark] public object GroundTexture() => ForestTextures.Ground(1);
    [Benchmark] public object Pine() => TreeMeshes.Pine(4);
    [Benchmark] public object TerrainChunks() => ForestTerrain.BuildChunks(ForestTerrain.GenerateHeights(2), 16, 2);
    [Benchmark] public object Page() => PageArt.Page(3, 1);
    [Benchmark] public object MusicTrack() => HuntMusic.Track(2, 1);
    [Benchmark] public object Ambience() => HuntSounds.ForestAmbience(1);

    public static int Run(string[] args)
    {
        var rest = args.Skip(1).ToArray();
        BenchmarkRunner.Run(new[] { typeof(ForestSetColdBench), typeof(AssetGeneratorBench) }, args: rest);
        return 0;
    }
}
