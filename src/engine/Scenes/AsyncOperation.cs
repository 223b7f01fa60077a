namespace Umbrel.Engine.Scenes;

/// <summary>A scene load in the background. Its progress stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex) { BuildIndex = buildIndex; }

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public float progress => Progress;
    public bool IsDone { get; internal set; }
    public bool isDone => IsDone;

    /// <summary>False holds the load at 0.9; true lets it replace the scene at the end of a frame.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public bool allowSceneActivation { get => AllowSceneActivation; set => AllowSceneActivation = value; }

    internal bool Cancelled { get; set; }
}
