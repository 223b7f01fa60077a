using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Umbrel.Engine.Rendering.Text;

namespace Umbrel.Bench;

/// <summary>
/// How long the interface face takes to build at start-up: cold, one fresh process per launch (JIT included,
/// as a player's start pays it), and warm, for making the rasteriser faster.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 6, warmupCount: 0, iterationCount: 1, id: "cold")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 8, id: "warm")]
public class FontAtlasBench
{
    [Benchmark] public object SansAtlases() => FontAtlasSet.Sans();
}
