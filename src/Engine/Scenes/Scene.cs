/*
 * Wraps a reference to shared SceneData in a value type, so copies of a handle read the same live
 * state. A default handle has no data and answers with neutral values such as an empty name or
 * index -1. AsyncOperation tracks progress separately: Complete ends it and runs the waiting
 * subscribers, and later ones run as they subscribe.
 */
namespace Korvath.Engine.Scenes;

/// <summary>A handle to a loaded (or once loaded) scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? Data;

    internal Scene(SceneData? data) => Data = data;

    public string name => Data?.Name ?? string.Empty;

    public int buildIndex => Data?.BuildIndex ?? -1;

    public bool isLoaded => Data?.IsLoaded ?? false;

    public int handle => Data?.Handle ?? 0;

    public int rootCount => Data?.Roots.Count ?? 0;

    /// <summary>
    /// Tests only for data, so a handle can be valid while isLoaded is false.
    /// </summary>
    public bool IsValid() => Data is not null;

    public GameObject[] GetRootGameObjects() => Data is null ? [] : [.. Data.Roots];

    public void GetRootGameObjects(List<GameObject> results)
    {
        // Cleared before the data check, so an empty handle leaves no stale entries in the
        // caller's list.
        results.Clear();
        if (Data is not null)
            results.AddRange(Data.Roots);
    }

    /// <summary>
    /// Compares by identity of the data; two default handles are equal.
    /// </summary>
    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);

    public override bool Equals(object? obj) => obj is Scene s && Equals(s);

    public override int GetHashCode() => Data?.Handle ?? 0;

    public static bool operator ==(Scene a, Scene b) => a.Equals(b);

    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);

    public override string ToString() => name;
}

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}

/// <summary>Progress of an asynchronous scene operation; can be yielded from a routine.</summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, a load holds at progress 0.9 without activating.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    /// <summary>Raised once when the operation is done; a late subscriber is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        progress = 1f;
        // Set before the handlers run, so one that subscribes another handler gets it called at
        // once.
        isDone = true;
        // Detached first, so a repeated Complete finds no handlers to run again.
        var handlers = _completed;
        _completed = null;
        try
        {
            // An exception ends the whole invocation: if the first of three handlers throws, the
            // other two are not called.
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception("Scenes: an async operation's completed handler threw.", e);
        }
    }
}
