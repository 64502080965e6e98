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

    /// <summary>
    /// Takes an object out of the roots. Most leave right after joining (made at the root, then parented), so the
    /// search runs from the end, by reference: a level's build re-parents thousands of fresh objects, and a search
    /// from the front through every root before them made that quadratic.
    /// </summary>
    public void RemoveRoot(GameObject go)
    {
        int i = IndexOfRoot(go);
        if (i >= 0)
            Roots.RemoveAt(i);
    }

    public void SetRootIndex(GameObject go, int index)
    {
        RemoveRoot(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    private int IndexOfRoot(GameObject go)
    {
        var roots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Roots);
        for (int i = roots.Length - 1; i >= 0; i--)
            if (ReferenceEquals(roots[i], go))
                return i;
        return -1;
    }
}

internal enum SceneKind
{
    Regular,
    Default,
    DontDestroyOnLoad,
    Prefabs,
}
