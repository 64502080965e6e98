using System.Reflection;

namespace BrevantSDK.Core.Utilities.Extensions;

/// <summary>
/// Calls methods found by name on a type (for optional integrations that may be absent from a build). A
/// method that is not found gives no result: null for a reference result, an error for a value result.
/// </summary>
public static class BrevantExtensions
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    /// <summary>Calls the type's static method of that name without arguments; an error is logged.</summary>
    public static void InvokeMethod(this Type t, string methodName)
    {
        try
        {
            Find(t, methodName, 0)?.Invoke(null, null);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>Calls the method on <paramref name="obj"/> (static when absent) and converts the result; errors reach the caller.</summary>
    public static T Call<T>(this Type t, string method, object? obj, object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(t);
        MethodInfo? info = Find(t, method, parameters?.Length ?? 0);
        object? result = info?.Invoke(obj, parameters);
        if (result is null)
        {
            if (default(T) is not null)
                throw new InvalidCastException("No result of " + t.Name + "." + method + " to give as " + typeof(T).Name + ".");
            return default!;
        }
        return (T)result;
    }

    public static T? InvokeMethod<T>(this Type t, string methodName) => Guarded<T>(() => t.Call<T>(methodName, null, null));

    public static T? InvokeMethod<T>(this Type t, string methodName, object? param) =>
        Guarded<T>(() => t.Call<T>(methodName, null, [param]));

    /// <summary>Calls the method on <paramref name="obj"/> with the whole <paramref name="parameters"/> array as its one argument.</summary>
    public static T? InvokeMethod<T>(this Type t, string methodName, object? obj, object?[]? parameters) =>
        Guarded<T>(() => t.Call<T>(methodName, obj, [parameters]));

    private static T? Guarded<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            return default;
        }
    }

    private static MethodInfo? Find(Type t, string name, int parameterCount)
    {
        ArgumentNullException.ThrowIfNull(t);
        foreach (MethodInfo m in t.GetMethods(Any))
            if (m.Name == name && m.GetParameters().Length == parameterCount && !m.ContainsGenericParameters)
                return m;
        return null;
    }
}
