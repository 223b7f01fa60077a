namespace Umbrel.Bench.Report;

/// <summary>How long the game took to show its first frame and to make the main level ready.</summary>
public sealed class LoadFigures
{
    public double StartToFirstFrameMs { get; set; }
    public double MenuToMainLevelReadyMs { get; set; }
    /// <summary>Of that: building the scene (the frame that replaced it) and its first frame.</summary>
    public double MainLevelBuildFrameMs { get; set; }
    public double MainLevelFirstFrameMs { get; set; }
    /// <summary>Where each of those two frames went.</summary>
    public FrameSplit? BuildFrame { get; set; }
    public FrameSplit? FirstFrame { get; set; }
}
