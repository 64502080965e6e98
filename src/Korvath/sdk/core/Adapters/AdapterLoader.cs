using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.Adapters;

/// <summary>
/// The registry of service adapters by service interface, filled before the first scene loads. The first
/// registration of an interface wins; registration order is kept for adapters of equal order.
/// </summary>
public static class AdapterLoader
{
    public static readonly OrderedDictionary<Type, IAdapter> Adapters;

    static AdapterLoader()
    {
        Adapters = [];
    }

    public static void AddAdapter<I>(IAdapter adapter)
        where I : IAdapter
    {
        ArgumentNullException.ThrowIfNull(adapter);
        BrevantLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loaded adapter: {0} order {1}", adapter.GetType().FullName, adapter.Order), "Adapters");
        // The first registration of a live adapter wins. An adapter whose object was destroyed (its engine
        // host shut down) no longer holds the slot, so a new host can register its own.
        if (Adapters.TryGetValue(typeof(I), out IAdapter? existing) && Korvath.Engine.EngineObject.IsAlive(existing))
            return;
        Adapters[typeof(I)] = adapter;
    }

    /// <summary>The adapter registered under I; null when none is.</summary>
    public static I? GetAdapter<I>()
        where I : class, IAdapter =>
        Adapters.TryGetValue(typeof(I), out IAdapter? adapter) && Korvath.Engine.EngineObject.IsAlive(adapter) ? adapter as I : null;
}
