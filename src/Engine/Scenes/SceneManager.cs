/*
 * Keeps the loaded scenes, the active scene and a queue of load and unload requests. Public calls
 * only check their target and add to the queue; ProcessQueue later takes each request from the
 * front, builds a scene through SceneBuildList, may hold it, then activates it. While a builder
 * runs, its scene is on top of the Building stack and TargetSceneForNewObjects hands it out for
 * new objects. Two special scenes, one for kept objects and one for prefabs, live outside the
 * Loaded list. All of this is static and unsynchronised, and Reset returns it to its starting
 * state.
 */
namespace Korvath.Engine.Scenes;

/// <summary>
/// Loads and unloads scenes of the build list. Loads are queued and performed in step 3 of the next frame,
/// in call order; async loads run their builder there and hold at progress 0.9 while
/// <see cref="AsyncOperation.allowSceneActivation"/> is false, keeping later operations waiting behind them.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// Kept in load order, which decides GetSceneAt, the find order, and which scene becomes active
    /// when the active one is unloaded.
    /// </summary>
    private static readonly List<SceneData> Loaded = [];
    private static readonly List<SceneOperation> Queue = [];
    /// <summary>
    /// A stack, so a nested BuildInto gives new objects back to the outer scene when it ends.
    /// </summary>
    private static readonly Stack<SceneData> Building = new();
    private static SceneData? _active;
    private static SceneData _dontDestroy = new("DontDestroyOnLoad", -1, SceneKind.DontDestroyOnLoad) { Activated = true, IsLoaded = true };
    /// <summary>
    /// Stays neither activated nor loaded, and ScenesInFindOrder does not return it, so searches
    /// skip objects rooted here.
    /// </summary>
    private static SceneData _prefabs = new("Prefabs", -1, SceneKind.Prefabs);
    private static SceneData? _default;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    /// <summary>
    /// Receives the previous scene, then the new one; either wraps null when there was or will be
    /// no active scene.
    /// </summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Loaded scenes, not counting the keep-across-loads scene.</summary>
    public static int sceneCount => Loaded.Count;

    public static int sceneCountInBuildSettings => SceneBuildList.Count;

    public static Scene GetActiveScene() => new(_active);

    public static Scene GetSceneAt(int index) => new(Loaded[index]);

    /// <summary>
    /// The first match in load order wins, so a scene loaded twice additively yields its earlier
    /// copy.
    /// </summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var s in Loaded)
            if (s.Name == name)
                return new Scene(s);
        return default;
    }

    /// <summary>
    /// The default scene also has index -1, so -1 finds it while it is loaded.
    /// </summary>
    public static Scene GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in Loaded)
            if (s.BuildIndex == buildIndex)
                return new Scene(s);
        return default;
    }

    public static bool SetActiveScene(Scene scene)
    {
        // A scene still being built, or held before activation, is refused because IsLoaded is set
        // only in Activate. The kept scene has IsLoaded true, so it needs the check by kind.
        if (scene.Data is null || !scene.Data.IsLoaded || scene.Data.Kind is SceneKind.DontDestroyOnLoad or SceneKind.Prefabs)
            return false;
        SetActive(scene.Data);
        return true;
    }

    /// <summary>
    /// The index is checked now, so an unknown one throws at the caller rather than later inside
    /// the queue.
    /// </summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(ResolveIndex(buildIndex), mode, async: false);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(ResolveName(name), mode, async: false);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(ResolveIndex(buildIndex), mode, async: true)!;

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(ResolveName(name), mode, async: true)!;

    /// <summary>
    /// A scene without data is queued too: PerformUnload then logs a warning and still completes
    /// the operation.
    /// </summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        Queue.Add(new SceneOperation { Unload = scene.Data, Operation = op });
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    public static AsyncOperation UnloadSceneAsync(int buildIndex) => UnloadSceneAsync(GetSceneByBuildIndex(buildIndex));

    private static int ResolveIndex(int buildIndex)
    {
        if (!SceneBuildList.TryGet(buildIndex, out _))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene with this build index.");
        return buildIndex;
    }

    private static int ResolveName(string name)
    {
        if (!SceneBuildList.TryGet(name, out var index, out _))
            throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        return index;
    }

    /// <summary>
    /// A null operation marks a synchronous load, which ProcessQueue never holds back.
    /// </summary>
    private static AsyncOperation? Enqueue(int index, LoadSceneMode mode, bool async)
    {
        var op = async ? new AsyncOperation() : null;
        Queue.Add(new SceneOperation { LoadIndex = index, Mode = mode, Operation = op });
        return op;
    }

    // Engine side.

    internal static Scene DontDestroyOnLoadScene => new(_dontDestroy);

    internal static SceneData PrefabScene => _prefabs;

    internal static SceneData DontDestroyData => _dontDestroy;

    /// <summary>
    /// The scene under construction comes first, then the active one. Only when neither exists is a
    /// default scene made, so objects created before any load still have a home.
    /// </summary>
    internal static SceneData TargetSceneForNewObjects()
    {
        if (Building.Count > 0)
            return Building.Peek();
        if (_active is not null)
            return _active;
        _default ??= CreateDefaultScene();
        return _default;
    }

    private static SceneData CreateDefaultScene()
    {
        var s = new SceneData("Main", -1, SceneKind.Default) { Activated = true, IsLoaded = true };
        Loaded.Add(s);
        // The active scene is assigned before the event is raised, so a handler that creates
        // objects here gets this scene and no second default.
        SetActive(s);
        return s;
    }

    /// <summary>Runs <paramref name="build"/> with new objects going to <paramref name="scene"/>.</summary>
    internal static void BuildInto(SceneData scene, Action build)
    {
        Building.Push(scene);
        try
        {
            build();
        }
        finally
        {
            // Runs even when the build throws; otherwise later objects would keep landing in this
            // scene.
            Building.Pop();
        }
    }

    internal static IEnumerable<SceneData> ScenesInFindOrder()
    {
        // Goes by index because Loaded may change while the iterator is paused, which would make a
        // foreach throw.
        for (int i = 0; i < Loaded.Count; i++)
            yield return Loaded[i];
        yield return _dontDestroy;
    }

    internal static IEnumerable<GameObject> AllObjectsInFindOrder(bool includeInactive)
    {
        foreach (var scene in ScenesInFindOrder())
        {
            // A copy, since the caller may destroy or re-parent objects between two results.
            var roots = scene.Roots.ToArray();
            foreach (var root in roots)
                foreach (var go in DepthFirst(root, includeInactive))
                    yield return go;
        }
    }

    private static IEnumerable<GameObject> DepthFirst(GameObject go, bool includeInactive)
    {
        // Tested when the object is reached, so one destroyed after the copy was taken is skipped.
        // A skipped object takes its whole subtree with it.
        if (go._destroyed || (!includeInactive && !go._activeInHierarchy))
            yield break;
        yield return go;
        var children = go._transform._children.ToArray();
        foreach (var c in children)
            foreach (var d in DepthFirst(c._gameObject!, includeInactive))
                yield return d;
    }

    internal static bool HasPendingOperations => Queue.Count > 0;

    /// <summary>Step 3: performs queued operations in call order.</summary>
    internal static void ProcessQueue()
    {
        // The count is read again each round, so a load requested by a sceneLoaded handler runs in
        // this same pass.
        while (Queue.Count > 0)
        {
            var op = Queue[0];
            if (op.Unload is not null || op.LoadIndex < 0)
            {
                Queue.RemoveAt(0);
                PerformUnload(op);
                continue;
            }
            // Built survives between frames: a held load comes back here with its scene ready, and
            // the builder does not run twice.
            if (op.Built is null)
            {
                LoadFrameCollections.Hold();
                op.Built = BuildScene(op.LoadIndex);
                if (op.Operation is not null)
                    op.Operation.progress = 0.9f;
            }
            if (op.Operation is not null && !op.Operation.allowSceneActivation)
                return; // Holds at 0.9; later operations wait behind it.
            // Removed before activation, so an exception escaping Activate cannot make the same
            // load run again next frame.
            Queue.RemoveAt(0);
            LoadFrameCollections.Hold();
            Activate(op);
        }
    }

    /// <summary>
    /// Requires the index to be in the build list still, as it was when the load was queued. A
    /// builder that throws is logged, and the objects it made so far remain in the scene that gets
    /// activated.
    /// </summary>
    private static SceneData BuildScene(int index)
    {
        SceneBuildList.TryGet(index, out var def);
        var data = new SceneData(def!.Name, index, SceneKind.Regular);
        BuildInto(data, () =>
        {
            try
            {
                def.Build(new SceneBuilder(new Scene(data)));
            }
            catch (Exception e)
            {
                Log.Exception($"Scenes: the builder of '{def.Name}' threw.", e);
            }
        });
        return data;
    }

    private static void Activate(SceneOperation op)
    {
        var scene = op.Built!;
        if (op.Mode == LoadSceneMode.Single)
        {
            // Runs backwards because UnloadData removes from Loaded. With [A, B] and B active, B's
            // unload makes A active, A's unload leaves none, and then the new scene takes over:
            // three activeSceneChanged events.
            for (int i = Loaded.Count - 1; i >= 0; i--)
                UnloadData(Loaded[i]);
            if (ReferenceEquals(_default, null) is false && !_default.IsLoaded)
                _default = null;
        }
        // Listed before activation, so code run by ActivateScene can already find the scene. An
        // additive load becomes active only if no scene is.
        scene.IsLoaded = true;
        Loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single || _active is null)
            SetActive(scene);
        Lifecycle.ActivateScene(scene);
        op.Operation?.Complete();
        try
        {
            sceneLoaded?.Invoke(new Scene(scene), op.Mode);
        }
        catch (Exception e)
        {
            Log.Exception("Scenes: a sceneLoaded handler threw.", e);
        }
    }

    private static void PerformUnload(SceneOperation op)
    {
        var data = op.Unload;
        // The Contains test keeps out the kept scene, which is loaded but not listed. Unloading a
        // scene twice ends in the warning the second time, yet both operations complete, so nobody
        // waits forever.
        if (data is not null && data.IsLoaded && Loaded.Contains(data))
            UnloadData(data);
        else
            Log.Warning("Scenes: unload of a scene that is not loaded.");
        op.Operation?.Complete();
    }

    private static void UnloadData(SceneData data)
    {
        var roots = data.Roots.ToArray();
        foreach (var root in roots)
            Lifecycle.DestroyImmediate(root);
        data.Roots.Clear();
        data.IsLoaded = false;
        // Must come before the choice of a new active scene, or Loaded[0] could be the one just
        // unloaded.
        Loaded.Remove(data);
        if (ReferenceEquals(_default, data))
            _default = null;
        if (ReferenceEquals(_active, data))
            SetActive(Loaded.Count > 0 ? Loaded[0] : null);
        try
        {
            sceneUnloaded?.Invoke(new Scene(data));
        }
        catch (Exception e)
        {
            Log.Exception("Scenes: a sceneUnloaded handler threw.", e);
        }
    }

    /// <summary>
    /// Raises nothing when the scene stays the same. The field changes first, so handlers calling
    /// GetActiveScene see the new scene.
    /// </summary>
    private static void SetActive(SceneData? scene)
    {
        if (ReferenceEquals(_active, scene))
            return;
        var previous = _active;
        _active = scene;
        try
        {
            activeSceneChanged?.Invoke(new Scene(previous), new Scene(scene));
        }
        catch (Exception e)
        {
            Log.Exception("Scenes: an activeSceneChanged handler threw.", e);
        }
    }

    /// <summary>Quit: every object of every scene, the kept ones included.</summary>
    internal static void DestroyEverything()
    {
        // Destroys objects only: no unload events are raised, and the lists stay as they are until
        // Reset.
        for (int i = Loaded.Count - 1; i >= 0; i--)
        {
            foreach (var root in Loaded[i].Roots.ToArray())
                Lifecycle.DestroyImmediate(root);
        }
        foreach (var root in _dontDestroy.Roots.ToArray())
            Lifecycle.DestroyImmediate(root);
        foreach (var root in _prefabs.Roots.ToArray())
            Lifecycle.DestroyImmediate(root);
    }

    /// <summary>
    /// Destroys no objects; it drops the references, the waiting operations and the event
    /// subscribers, and makes fresh special scenes.
    /// </summary>
    internal static void Reset()
    {
        Loaded.Clear();
        Queue.Clear();
        Building.Clear();
        _active = null;
        _default = null;
        _dontDestroy = new SceneData("DontDestroyOnLoad", -1, SceneKind.DontDestroyOnLoad) { Activated = true, IsLoaded = true };
        _prefabs = new SceneData("Prefabs", -1, SceneKind.Prefabs);
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    /// <summary>
    /// Either a load or an unload. With Unload null and LoadIndex still -1 it counts as an unload
    /// of nothing.
    /// </summary>
    private sealed class SceneOperation
    {
        public int LoadIndex = -1;
        public LoadSceneMode Mode;
        public AsyncOperation? Operation;
        public SceneData? Built;
        public SceneData? Unload;
    }
}
