namespace Umbrel.App;

/// <summary>How one run of the app goes.</summary>
public sealed record RunOptions(bool Headless, float FrameTime, long? Frames, string? Screenshot, bool Fullscreen,
    int Width, int Height, int StartScene, string DataDir);
