using Umbrel.Engine.Core;
namespace Umbrel.Engine.Scenes;

/// <summary>
/// Loads scenes of the build list. Every load replaces the whole scene at the end of the frame in
/// which it was asked for (the last request of a frame wins). An asynchronous load advances its
/// progress by a step each frame, stops at 0.9 until its activation is allowed, and then replaces
/// the scene at the end of that frame. Unknown indices and names are logged as errors and change nothing.
/// </summary>
public sealed class SceneManager
{
    private const float AsyncStep = 0.3f;
    private readonly World _world;
    private int? _pendingIndex;
    private readonly List<AsyncOperation> _async = new();

    public BuildList BuildList { get; }

    internal SceneManager(World world, BuildList buildList) { _world = world; BuildList = buildList; }

    public Scene ActiveScene => _world.CurrentScene;
    public string ActiveSceneName => _world.CurrentScene.Name;
    public int SceneCountInBuildList => BuildList.Count;

    /// <summary>Raised after a scene was replaced and its objects were created.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool LoadScene(int buildIndex)
    {
        if (BuildList.Get(buildIndex) == null)
        {
            _world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
            return false;
        }
        _pendingIndex = buildIndex;
        return true;
    }

    public bool LoadScene(string name)
    {
        int index = BuildList.IndexOf(name);
        if (index < 0)
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
            return false;
        }
        _pendingIndex = index;
        return true;
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (BuildList.Get(buildIndex) == null)
        {
            _world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
            return null;
        }
        var op = new AsyncOperation(buildIndex);
        _async.Add(op);
        return op;
    }

    public AsyncOperation? LoadSceneAsync(string name)
    {
        int index = BuildList.IndexOf(name);
        if (index < 0)
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
            return null;
        }
        return LoadSceneAsync(index);
    }

    /// <summary>Makes the named loaded scene the active one. With one scene at a time, only the current scene qualifies.</summary>
    public bool SetActiveScene(string name)
    {
        if (_world.CurrentScene.Name == name && _world.CurrentScene.IsLoaded) return true;
        return false;
    }

    public bool IsLoadPending => _pendingIndex != null;

    /// <summary>Advances background loads; returns the build index to switch to at the end of this frame, if any.</summary>
    internal int? TakeSceneToLoad()
    {
        AsyncOperation? activating = null;
        foreach (var op in _async)
        {
            if (op.Cancelled) continue;
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + AsyncStep);
            if (op.Progress >= 0.9f) op.Progress = 0.9f;
            else continue;
            if (op.AllowSceneActivation && activating == null) activating = op;
        }
        if (activating != null)
        {
            _async.Remove(activating);
            foreach (var other in _async) other.Cancelled = true;
            _async.Clear();
            activating.Progress = 1f;
            _pendingIndex = null;
            _activated = activating;
            return activating.BuildIndex;
        }
        var index = _pendingIndex;
        _pendingIndex = null;
        if (index != null)
        {
            foreach (var other in _async) other.Cancelled = true;
            _async.Clear();
        }
        return index;
    }

    private AsyncOperation? _activated;

    internal void AfterSceneReplaced(Scene scene)
    {
        if (_activated != null) { _activated.IsDone = true; _activated = null; }
        SceneLoaded?.Invoke(scene);
    }
}
