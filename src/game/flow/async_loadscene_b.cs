using System.Collections;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>Starts a background load of the main level when Space is released, with a blinking "Loading...".</summary>
[Fixed]
public sealed class async_loadscene_b : Behaviour
{
    public const string MainLevelName = "MainBHouseWorking2";

    private bool loadScene;
    [RequiredReference] public TextLabel? loadingText;

    public bool IsLoading => loadScene;

    /// <summary>Bound to nothing that does anything; kept for scenes that call it.</summary>
    public void nextlevel() { }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Space) && !loadScene)
        {
            loadScene = true;
            if (loadingText != null) loadingText.Text = "Loading...";
            StartCoroutine(LoadNewScene());
        }
        if (loadScene) LoadingText.Blink(loadingText, Time.GameTime);
    }

    private IEnumerator LoadNewScene()
    {
        yield return null;
        var async = Scenes.LoadSceneAsync(1);
        if (async == null) yield break;
        async.allowSceneActivation = false;
        while (!async.isDone)
        {
            Log.Info(async.progress.ToString()); // fixed: the bare progress is the log line
            if (async.progress == 0.9f)
            {
                async.allowSceneActivation = true;
                Scenes.SetActiveScene(MainLevelName);
            }
            yield return null;
        }
    }
}
