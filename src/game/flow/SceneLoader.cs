using System.Collections;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Engine.Scheduling;

namespace Umbrel.Game.Flow;

/// <summary>
/// The loading panel of the menu: its three scene buttons show the panel with a blinking
/// "Cargando... Loading..." and load their scene half a second later. It can also run a held
/// background load of <see cref="scene"/> that lets itself in once it is ready.
/// </summary>
[Fixed]
public sealed class SceneLoader : Behaviour
{
    public const string LoadingMessage = "Cargando... Loading...";

    private bool loadScene;
    public int scene;
    [RequiredReference] public TextLabel? loadingText;
    [RequiredReference] public GameObject? loading;
    private AsyncOperation? async;

    /// <summary>True once a button has started a load (no second one starts).</summary>
    public bool IsLoading => loadScene;

    public void scene_one() => Press(nameof(LoadScenenorma));
    public void scene_two() => Press(nameof(LoadScenenVRONE));
    public void scene_three() => Press(nameof(LoadScenenVRTWO));

    private void Press(string directLoad)
    {
        loading?.SetActive(true);
        if (loadScene) return;
        loadScene = true;
        if (loadingText != null) loadingText.Text = LoadingMessage;
        StartCoroutine(LoadNewScene());
        Invoke(directLoad, 0.5f);
    }

    public void LoadScenenorma() => Scenes.LoadScene(3);
    public void LoadScenenVRONE() => Scenes.LoadScene(4);
    public void LoadScenenVRTWO() => Scenes.LoadScene(9);

    public void Start_cor() => StartCoroutine(nameof(load));

    public void ActivateScene()
    {
        if (async != null) async.allowSceneActivation = true;
    }

    protected override void Update()
    {
        if (loadScene) LoadingText.Blink(loadingText, Time.GameTime);
    }

    private IEnumerator LoadNewScene()
    {
        if (async == null) yield break;
        while (async.progress < 0.9f) yield return new WaitForSeconds(0.1f);
        async.allowSceneActivation = true;
    }

    private IEnumerator load()
    {
        async = Scenes.LoadSceneAsync(scene);
        if (async == null) yield break;
        async.allowSceneActivation = false;
        while (!async.isDone)
        {
            Log.Info("Progress: " + async.progress); // fixed: log text
            if (async.progress == 0.9f) async.allowSceneActivation = true;
            yield return null;
        }
    }
}
