using Korvath.Engine.Scenes;

namespace Korvath.Engine;

/// <summary>
/// Prefabs built in code. A registered builder runs once, on first use, inside a hidden container that is
/// never activated: a prefab keeps its authored activeSelf and never wakes. Instantiate clones it.
/// </summary>
public static class Prefabs
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Builders[path] = builder;
        Built.Remove(path);
    }

    public static bool IsRegistered(string path) => Builders.ContainsKey(path);

    /// <summary>The prefab at <paramref name="path"/>, or null when none is registered.</summary>
    public static GameObject? Get(string path)
    {
        if (Built.TryGetValue(path, out var go) && !go._destroyed)
            return go;
        if (!Builders.TryGetValue(path, out var builder))
            return null;
        GameObject? built = null;
        SceneManager.BuildInto(SceneManager.PrefabScene, () => built = builder());
        if (built is null)
            return null;
        Built[path] = built;
        return built;
    }

    /// <summary>Builds a hidden template object outside any scene (pools and tests use these too).</summary>
    public static GameObject CreateHidden(string name)
    {
        GameObject? go = null;
        SceneManager.BuildInto(SceneManager.PrefabScene, () => go = new GameObject(name));
        return go!;
    }

    /// <summary>Host reset: instances die with the host, builders stay registered.</summary>
    internal static void Reset() => Built.Clear();
}
