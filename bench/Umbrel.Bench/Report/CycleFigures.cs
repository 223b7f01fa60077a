namespace Umbrel.Bench.Report;

/// <summary>What loading and unloading the level over and over cost and what it left behind.</summary>
public sealed class CycleFigures
{
    public int Cycles { get; set; }
    public long HeapAfterFirstBytes { get; set; }
    public long HeapAfterLastBytes { get; set; }
    public long HeapGrowthBytes => HeapAfterLastBytes - HeapAfterFirstBytes;
    /// <summary>GPU meshes, textures, targets and batches, and sounds, while the level runs (shows what is counted).</summary>
    public int GpuResourcesInLevel { get; set; }
    public int AudioResourcesInLevel { get; set; }
    /// <summary>The same after the level was unloaded for the last time.</summary>
    public int GpuResourcesAfterUnload { get; set; }
    public int AudioResourcesAfterUnload { get; set; }
    public Stats LoadMs { get; set; } = null!;
    /// <summary>The last cycle's scene replacement by step (milliseconds).</summary>
    public string? LastLoadSteps { get; set; }
}
