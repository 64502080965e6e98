namespace Korvath.Engine.Scenes;

/// <summary>A scene the build list can load: a name and the C# builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<SceneBuilder> Build);

/// <summary>The scenes of the build, by index. Every load rebuilds a scene from scratch with its builder.</summary>
public static class SceneBuildList
{
    private static readonly SortedDictionary<int, SceneDefinition> Scenes = [];

    public static int Count => Scenes.Count;

    public static void Add(int index, string name, Action<SceneBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Scenes[index] = new SceneDefinition(name, build);
    }

    public static bool TryGet(int index, [NotNullWhen(true)] out SceneDefinition? definition) =>
        Scenes.TryGetValue(index, out definition);

    public static bool TryGet(string name, out int index, [NotNullWhen(true)] out SceneDefinition? definition)
    {
        foreach (var (i, d) in Scenes)
            if (d.Name == name)
            {
                index = i;
                definition = d;
                return true;
            }
        index = -1;
        definition = null;
        return false;
    }

    public static void Clear() => Scenes.Clear();
}

/// <summary>
/// Handed to a scene builder while it runs. New objects go to the scene being built; nothing wakes until
/// the scene activates. Other modules add helpers (navigation areas, prefabs) as extension methods.
/// </summary>
public sealed partial class SceneBuilder
{
    internal SceneBuilder(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Creates a root object (or a child of <paramref name="parent"/>) in the scene being built.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates an object with a component and returns the component.</summary>
    public T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();
}
