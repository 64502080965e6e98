namespace Korvath.Engine.Scenes;

/// <summary>The loaded state of one scene: its root objects and whether it has been activated.</summary>
internal sealed class SceneData
{
    private static int _nextHandle;

    public SceneData(string name, int buildIndex, SceneKind kind)
    {
        Name = name;
        BuildIndex = buildIndex;
        Kind = kind;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public SceneKind Kind { get; }

    public int Handle { get; }

    public List<GameObject> Roots { get; } = [];

    /// <summary>Objects of a scene wake only once it is activated (async loads can hold before that).</summary>
    public bool Activated { get; set; }

    public bool IsLoaded { get; set; }

    public void AddRoot(GameObject go) => Roots.Add(go);

    public void RemoveRoot(GameObject go) => Roots.Remove(go);

    public void SetRootIndex(GameObject go, int index)
    {
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }
}

internal enum SceneKind
{
    Regular,
    Default,
    DontDestroyOnLoad,
    Prefabs,
}
