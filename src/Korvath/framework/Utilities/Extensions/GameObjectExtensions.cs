/*
 * Selects the nearest components from a sequence, invokes callbacks that may be null, and wraps
 * the engine's component look-ups. The look-ups keep no state: each asks the engine once and
 * reports the outcome through its return value, a callback, a log entry or a bool. The required
 * variants differ from the plain ones by logging an error on a miss; the miss still comes back as
 * null, so callers must handle it.
 */
using System.Numerics;
using Korvath.Engine;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>Component look-ups with logging, nearest-first selection and null-safe event triggers.</summary>
public static class GameObjectExtensions
{
    /// <summary>At most <paramref name="n"/> components, nearest to <paramref name="position"/> first; ties keep input order.</summary>
    public static T[] FindClosest<T>(this IEnumerable<T> components, Vector3 position, int n)
        where T : Component
    {
        // Leaves before the sequence is enumerated, so a lazy source does not run for a zero or
        // negative n.
        if (n <= 0)
            return [];
        // Distances are measured once per component and stored, so the comparer never goes back to
        // the transforms while sorting.
        var withDistance = new List<(T Component, float Distance, int Order)>();
        int order = 0;
        foreach (T c in components)
            withDistance.Add((c, Vector3.Distance(c.transform.position, position), order++));
        // List.Sort is not stable; the input order breaks ties explicitly.
        withDistance.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        // Three components with n = 5 give an array of three, without null padding.
        int count = Math.Min(n, withDistance.Count);
        var result = new T[count];
        for (int i = 0; i < count; i++)
            result[i] = withDistance[i].Component;
        return result;
    }

    /// <summary>
    /// A null event only logs a warning tied to the object; an exception thrown by the event itself
    /// reaches the caller.
    /// </summary>
    public static void Trigger(this GameObject self, Action? evt)
    {
        if (evt is null)
        {
            Log.Warning("Trigger: a null event was to be invoked on '" + self.name + "'.", self);
            return;
        }
        evt();
    }

    public static void Trigger<T>(this GameObject self, Action<T>? evt, T data)
    {
        if (evt is null)
        {
            Log.Warning("Trigger: a null event was to be invoked on '" + self.name + "' with " + typeof(T).Name + " '" + data + "'.", self);
            return;
        }
        evt(data);
    }

    /// <summary>The component, or null with the error "Could not find &lt;type&gt; on &lt;object&gt;".</summary>
    public static T? GetComponentRequired<T>(this GameObject self)
        where T : class
    {
        T? component = self.GetComponent<T>();
        if (component is null)
            Log.Error("Could not find " + typeof(T).FullName + " on " + self.name, self);
        return component;
    }

    public static T? GetComponent<T>(this GameObject self, Action<T> callback)
        where T : class
    {
        T? component = self.GetComponent<T>();
        if (component is not null)
            callback(component);
        return component;
    }

    /// <summary>
    /// The inner call has already logged the error when the component is missing, so this only
    /// decides whether the callback runs.
    /// </summary>
    public static T? GetComponentRequired<T>(this GameObject self, Action<T> callback)
        where T : class
    {
        T? component = self.GetComponentRequired<T>();
        if (component is not null)
            callback(component);
        return component;
    }

    /// <summary>
    /// Exactly one of the two callbacks runs, and it finishes before the component or null is
    /// returned.
    /// </summary>
    public static T? GetComponent<T>(this GameObject self, Action<T> success, Action failure)
        where T : class
    {
        T? component = self.GetComponent<T>();
        if (component is not null)
            success(component);
        else
            failure();
        return component;
    }

    /// <summary>
    /// The out value is null exactly when the result is false.
    /// </summary>
    public static bool TryGetComponentInParent<T>(this GameObject self, out T? component)
        where T : class
    {
        component = self.GetComponentInParent<T>();
        return component is not null;
    }

    public static bool TryGetComponentInChildren<T>(this GameObject self, out T? component)
        where T : class
    {
        component = self.GetComponentInChildren<T>();
        return component is not null;
    }
}
