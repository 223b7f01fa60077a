namespace Umbrel.Bench.Report;

/// <summary>How long the game took to show its first frame and to make the main level ready.</summary>
public sealed class LoadFigures
{
    public double StartToFirstFrameMs { get; set; }
    /// <summary>Of that, by step (milliseconds): the runtime until the benchmark's own code runs, the window (and sound
    /// device) opened, the world and the menu made, the first frame.</summary>
    public string? StartSteps { get; set; }
    public double MenuToMainLevelReadyMs { get; set; }
    /// <summary>Of that: building the scene (the frame that replaced it) and its first frame.</summary>
    public double MainLevelBuildFrameMs { get; set; }
    public double MainLevelFirstFrameMs { get; set; }
    /// <summary>Where each of those two frames went.</summary>
    public FrameSplit? BuildFrame { get; set; }
    public FrameSplit? FirstFrame { get; set; }
    /// <summary>The build frame's scene replacement by step (milliseconds).</summary>
    public string? BuildSteps { get; set; }
    /// <summary>Methods the JIT compiled (those without precompiled code, or tiered up), and its time, up to the first frame and in the main level's load.</summary>
    public long JitMethodsToFirstFrame { get; set; }
    public double JitMsToFirstFrame { get; set; }
    public long JitMethodsInMainLevelLoad { get; set; }
    public double JitMsInMainLevelLoad { get; set; }
}
