using System.Runtime.CompilerServices;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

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

    // The engine host each adapter was registered under. An adapter that destroyed its own object keeps its
    // slot (callers get it back with IsInitialized false); one whose host has shut down frees the slot, so
    // the next host registers its own.
    private static readonly ConditionalWeakTable<IAdapter, WeakReference<EngineHost>> RegisteredUnder = new();

    public static void AddAdapter<I>(IAdapter adapter)
        where I : IAdapter
    {
        ArgumentNullException.ThrowIfNull(adapter);
        BrevantLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loaded adapter: {0} order {1}", adapter.GetType().FullName, adapter.Order), "Adapters");
        if (Adapters.TryGetValue(typeof(I), out IAdapter? existing) && HoldsSlot(existing))
            return;
        Adapters[typeof(I)] = adapter;
        if (EngineHost.Current is { } host)
            RegisteredUnder.AddOrUpdate(adapter, new WeakReference<EngineHost>(host));
    }

    /// <summary>
    /// The adapter registered under I, also when it destroyed its own object (it then reads as not
    /// initialised); null when none is, or when it belonged to an engine host that has shut down.
    /// </summary>
    public static I? GetAdapter<I>()
        where I : class, IAdapter =>
        Adapters.TryGetValue(typeof(I), out IAdapter? adapter) && HoldsSlot(adapter) ? adapter as I : null;

    /// <summary>
    /// The host is gone: so are the adapters registered under it. A plain adapter object (no engine object of its
    /// own) would otherwise stay registered and start again, failures and all, in the next host's start-up.
    /// </summary>
    [StaticReset]
    public static void Reset() => Adapters.Clear();

    /// <summary>A live adapter, or a destroyed one of the running host.</summary>
    private static bool HoldsSlot(IAdapter adapter)
    {
        if (EngineObject.IsAlive(adapter))
            return true;
        return RegisteredUnder.TryGetValue(adapter, out WeakReference<EngineHost>? under)
            && under.TryGetTarget(out EngineHost? host)
            && ReferenceEquals(host, EngineHost.Current);
    }
}
