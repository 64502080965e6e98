using System.Reflection;

namespace Korvath.Engine;

/// <summary>
/// Orders every callback of a behaviour type (lower first). Inherited unless a subclass sets its own; ties
/// go by creation order. Game orders span -500 to 0; the camera brain runs at 1000.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>For code that reads the final camera pose (screen arrows, billboards, UI followers).</summary>
    public const int AfterCamera = 1100;

    /// <summary>The camera brain's slot in LateUpdate.</summary>
    public const int CameraBrain = 1000;

    public int Order { get; } = order;
}

/// <summary>Convenience constants for <see cref="ExecutionOrderAttribute"/>.</summary>
public static class ExecutionOrder
{
    public const int AfterCamera = ExecutionOrderAttribute.AfterCamera;
    public const int CameraBrain = ExecutionOrderAttribute.CameraBrain;
}

public enum RuntimeInitializeLoadType
{
    /// <summary>Before the first scene is loaded (the host's creation).</summary>
    BeforeSceneLoad = 0,
    /// <summary>After the first scene has loaded and woken.</summary>
    AfterSceneLoad = 1,
}

/// <summary>Marks a static parameterless method the host runs at start-up, by (order, type name, method name).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RuntimeInitializeAttribute(RuntimeInitializeLoadType loadType = RuntimeInitializeLoadType.AfterSceneLoad, int order = 0) : Attribute
{
    public RuntimeInitializeLoadType LoadType { get; } = loadType;

    public int Order { get; } = order;
}

/// <summary>Keeps a field out of clones and saves' engine bookkeeping: the clone gets its constructor value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1 << 0,
    Update = 1 << 1,
    LateUpdate = 1 << 2,
    Start = 1 << 3,
    ApplicationPause = 1 << 4,
    ApplicationFocus = 1 << 5,
    ApplicationQuit = 1 << 6,
}

/// <summary>What a behaviour type overrides, and its execution order; computed once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> Cache = [];

    public BehaviourCallbacks Callbacks { get; }

    public int ExecutionOrder { get; }

    private BehaviourTypeInfo(Type type)
    {
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        Callbacks = BehaviourCallbacks.None;
        if (Overrides(type, "FixedUpdate")) Callbacks |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, "Update")) Callbacks |= BehaviourCallbacks.Update;
        if (Overrides(type, "LateUpdate")) Callbacks |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, "Start")) Callbacks |= BehaviourCallbacks.Start;
        if (Overrides(type, "OnApplicationPause")) Callbacks |= BehaviourCallbacks.ApplicationPause;
        if (Overrides(type, "OnApplicationFocus")) Callbacks |= BehaviourCallbacks.ApplicationFocus;
        if (Overrides(type, "OnApplicationQuit")) Callbacks |= BehaviourCallbacks.ApplicationQuit;
    }

    public bool Has(BehaviourCallbacks callback) => (Callbacks & callback) != 0;

    public static BehaviourTypeInfo Get(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var info))
            {
                info = new BehaviourTypeInfo(type);
                Cache[type] = info;
            }
            return info;
        }
    }

    /// <summary>Whether <paramref name="type"/> (or a base below <see cref="Behaviour"/>) overrides the behaviour callback <paramref name="method"/>.</summary>
    internal static bool Overrides(Type type, string method)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }
}
