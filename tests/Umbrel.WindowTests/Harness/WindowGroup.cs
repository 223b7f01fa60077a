[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Umbrel.WindowTests.Harness;

/// <summary>Window tests share the one window; they run one after another (parallelism is off for this assembly).</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowGroup { }
