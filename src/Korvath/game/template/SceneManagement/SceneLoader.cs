using System.Collections;
using Korvath.Engine;
using Korvath.Engine.Scenes;
using OlvoStudio.Events;
using OlvoStudio.Utilities;

namespace _Game.Scripts.SceneManagement;

/// <summary>
/// The template's scene layer: loads the default scenes additively with a progress callback, loads,
/// unloads and activates scenes by name, follows the engine's scene loads and unloads (raising its scene
/// channels) and plays the circle-wipe transition of the <see cref="SceneTransition"/> on its object.
/// </summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    /// <summary>Progress of a default-scene load: the share of the default scenes loaded so far, and whether all are.</summary>
    public delegate void ScenesLoadProgress(float progress, bool completed);

    public bool autoLoadDefaultScenes;
    public List<DefaultSceneNames> defaultScenesToLoad = [DefaultSceneNames.Initialize, DefaultSceneNames.Splash];
    public SceneEvent? onSceneLoaded;
    public SceneEvent? onSceneUnloaded;

    private readonly List<string> _defaultSceneNames = [];
    private readonly List<LoadScene> _defaultScenes = [];
    private float _defaultScenesLoadProgress;
    private SceneTransition? _sceneTransition;
    private bool _setUp;
    private Action<Scene, LoadSceneMode>? _onLoaded;
    private Action<Scene>? _onUnloaded;

    /// <summary>The share of the default scenes loaded, as last reported.</summary>
    public float DefaultScenesLoadProgress => _defaultScenesLoadProgress;

    public IReadOnlyList<LoadScene> DefaultScenes => _defaultScenes;

    public static Scene ActiveScene => SceneManager.GetActiveScene();

    /// <summary>The loaded scene added last.</summary>
    public static Scene LastScene => SceneManager.sceneCount > 0 ? SceneManager.GetSceneAt(SceneManager.sceneCount - 1) : default;

    /// <summary>True when every default scene is loaded.</summary>
    public static bool IsDefaultScenesLoaded => Instance is { } loader && loader.AllDefaultsLoaded();

    protected override void OnEnable()
    {
        _onLoaded ??= OnEngineSceneLoaded;
        _onUnloaded ??= OnEngineSceneUnloaded;
        SceneManager.sceneLoaded += _onLoaded;
        SceneManager.sceneUnloaded += _onUnloaded;
    }

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= _onLoaded;
        SceneManager.sceneUnloaded -= _onUnloaded;
    }

    protected override void Start()
    {
        SetUp();
        if (autoLoadDefaultScenes)
            StartDefaultScenes(null);
    }

    /// <summary>Starts loading the default scenes that are not loaded, reporting to <paramref name="progress"/> (may be null).</summary>
    public static void StartDefaultScenes(ScenesLoadProgress? progress)
    {
        var loader = Instance;
        if (loader == null)
            return;
        loader.SetUp();
        loader.StartCoroutine(loader.DefaultScenesRoutine(progress));
    }

    /// <summary>Loads a scene at once in <paramref name="mode"/> unless it is loaded.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode)
    {
        if (IsLoaded(sceneName) || !InBuild(sceneName))
            return;
        SceneManager.LoadScene(sceneName, mode);
    }

    /// <summary>Starts loading a scene unless it is loaded.</summary>
    public static void LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        var loader = Instance;
        if (loader == null || IsLoaded(sceneName) || !InBuild(sceneName))
            return;
        loader.StartCoroutine(loader.LoadSceneRoutine(sceneName, mode, null));
    }

    /// <summary>Starts unloading a scene when it is loaded.</summary>
    public static void UnloadSceneAsync(string sceneName)
    {
        var loader = Instance;
        if (loader == null || !IsLoaded(sceneName))
            return;
        loader.StartCoroutine(UnloadSceneRoutine(sceneName));
    }

    /// <summary>Makes the named loaded scene the active one; any other name does nothing.</summary>
    public static void SetSceneActive(string sceneName)
    {
        Scene scene = SceneManager.GetSceneByName(sceneName);
        if (scene.IsValid() && scene.isLoaded)
            SceneManager.SetActiveScene(scene);
    }

    public static Scene GetScene(string sceneName) => SceneManager.GetSceneByName(sceneName);

    /// <summary>Plays a wipe on the loader's transition (found on first use) and waits for it.</summary>
    public IEnumerator AnimateSceneTransitionRoutine(SceneTransitionType type)
    {
        if (_sceneTransition == null)
            _sceneTransition = GetComponent<SceneTransition>();
        if (_sceneTransition == null)
            yield break;
        yield return _sceneTransition.AnimateRoutine(type);
    }

    private void SetUp()
    {
        if (_setUp)
            return;
        _setUp = true;
        for (int i = 0; i < defaultScenesToLoad.Count; i++)
        {
            string name = defaultScenesToLoad[i].ToString();
            _defaultSceneNames.Add(name);
            // A scene loaded before the loader woke (its own scene, for one) counts as loaded from the start.
            _defaultScenes.Add(new LoadScene { sceneName = name, isLoaded = IsLoaded(name), isDefault = true });
        }
    }

    private IEnumerator DefaultScenesRoutine(ScenesLoadProgress? progress)
    {
        _defaultScenesLoadProgress = 0f;
        for (int i = 0; i < _defaultScenes.Count; i++)
        {
            LoadScene entry = _defaultScenes[i];
            if (entry.isLoaded)
                continue;
            if (!InBuild(entry.sceneName))
            {
                Log.Error("SceneLoader: the default scene \"" + entry.sceneName + "\" is not in the build; the default scenes stay incomplete.", this);
                yield break;
            }
            yield return LoadSceneRoutine(entry.sceneName, LoadSceneMode.Additive, progress);
        }
        while (!AllDefaultsLoaded())
            yield return null;
        progress?.Invoke(1f, true);
        _defaultScenesLoadProgress = 0f;
    }

    private IEnumerator LoadSceneRoutine(string sceneName, LoadSceneMode mode, ScenesLoadProgress? progress)
    {
        AsyncOperation operation = SceneManager.LoadSceneAsync(sceneName, mode);
        operation.allowSceneActivation = false;
        while (!operation.isDone)
        {
            _defaultScenesLoadProgress = ShareLoaded(operation.progress);
            progress?.Invoke(_defaultScenesLoadProgress, false);
            if (operation.progress >= 0.9f)
                operation.allowSceneActivation = true;
            yield return null;
        }
        _defaultScenesLoadProgress = ShareLoaded(0f);
    }

    private static IEnumerator UnloadSceneRoutine(string sceneName)
    {
        if (!IsLoaded(sceneName))
            yield break;
        AsyncOperation operation = SceneManager.UnloadSceneAsync(sceneName);
        while (!operation.isDone)
            yield return null;
    }

    /// <summary>The default scenes loaded, plus the running load's own progress, over the number of default scenes.</summary>
    private float ShareLoaded(float runningProgress)
    {
        int count = _defaultSceneNames.Count;
        if (count == 0)
            return 1f;
        int loaded = 0;
        for (int i = 0; i < _defaultScenes.Count; i++)
        {
            if (_defaultScenes[i].isLoaded)
                loaded++;
        }
        return Math.Clamp((loaded + Math.Clamp(runningProgress, 0f, 1f)) / count, 0f, 1f);
    }

    private bool AllDefaultsLoaded()
    {
        for (int i = 0; i < _defaultScenes.Count; i++)
        {
            if (!_defaultScenes[i].isLoaded)
                return false;
        }
        return true;
    }

    private void OnEngineSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Mark(scene.name, true);
        if (onSceneLoaded != null)
            onSceneLoaded.Raise(scene);
    }

    private void OnEngineSceneUnloaded(Scene scene)
    {
        Mark(scene.name, false);
        if (onSceneUnloaded != null)
            onSceneUnloaded.Raise(scene);
    }

    private void Mark(string sceneName, bool loaded)
    {
        for (int i = 0; i < _defaultScenes.Count; i++)
        {
            if (_defaultScenes[i].sceneName == sceneName)
                _defaultScenes[i].isLoaded = loaded;
        }
    }

    private static bool IsLoaded(string sceneName) => SceneManager.GetSceneByName(sceneName).isLoaded;

    private static bool InBuild(string sceneName) => SceneBuildList.TryGet(sceneName, out _, out _);
}
