namespace Umbrel.Bench.Report;

/// <summary>What one timed stretch of play measured.</summary>
public sealed class WalkFigures
{
    public int Frames { get; init; }
    public int DroppedFromLog { get; init; }
    public double WallSeconds { get; init; }
    public Stats FrameMs { get; init; } = null!;
    public double FrameP99TimeWeightedMs { get; init; }
    public int FramesOverBudget { get; init; }
    public int Hitches { get; init; }
    public List<HitchFigure> FirstHitches { get; init; } = new();
    public Stats SimulationMs { get; init; } = null!;
    public Stats DrawMs { get; init; } = null!;
    public Stats InputMs { get; init; } = null!;
    public Stats PhysicsMs { get; init; } = null!;
    public Stats ComponentsMs { get; init; } = null!;
    public long MainThreadBytes { get; init; }
    public double MainThreadBytesPerFrame { get; init; }
    public long AllThreadsBytes { get; init; }
    public double AllThreadsBytesPerFrame { get; init; }
    public int FramesThatAllocated { get; init; }
    public long LargestFrameAllocation { get; init; }
    /// <summary>Frames in which a game event fell (a page taken, the end, the static on or off, a scare, a scene load): they may allocate.</summary>
    public int EventFrames { get; init; }
    public int EventFramesThatAllocated { get; init; }
    public long EventFramesBytes { get; init; }
    /// <summary>The frames without a game event: these must allocate nothing.</summary>
    public int QuietFramesThatAllocated { get; init; }
    public long QuietFramesBytes { get; init; }
    public long LargestQuietFrameAllocation { get; init; }
    /// <summary>Of the main thread's bytes, those the physics library allocated inside its steps.</summary>
    public long PhysicsLibraryBytes { get; set; }
    /// <summary>Simulation time of the frames that allocated: shows whether the allocating work also costs time.</summary>
    public Stats AllocatingFramesSimulationMs { get; init; } = null!;
    public int Gen0Collections { get; init; }
    public int Gen1Collections { get; init; }
    public int Gen2Collections { get; init; }
    /// <summary>Draw calls per frame (window only): the baseline's should match the game's.</summary>
    public double DrawCallsMean { get; set; }
    /// <summary>Each frame's wall time, in order, for comparing with another stretch drawn frame by frame alongside (not written out).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public double[] FrameMsByFrame { get; init; } = Array.Empty<double>();
    /// <summary>Triangles drawn per frame (window only).</summary>
    public double TrianglesMean { get; set; }
    /// <summary>Meshes and triangles drawn into the shadow map per frame (window only).</summary>
    public double ShadowCastersMean { get; set; }
    public double ShadowTrianglesMean { get; set; }
    /// <summary>Static triangles per frame by level: full cells, lighter, lightest, far regions (window only).</summary>
    public double[] StaticLevelTrianglesMean { get; set; } = [];
}
