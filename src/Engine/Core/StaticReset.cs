using System.Collections.Concurrent;
using System.Reflection;

namespace Korvath.Engine;

/// <summary>
/// Marks a parameterless static method that drops statics held outside the engine (stand-ins, SDK, framework,
/// game). The host runs every marked method of the loaded assemblies when it is disposed, so the next host,
/// a test's or the app's, starts clean without each fixture knowing what to reset.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class StaticResetAttribute : Attribute
{
}

/// <summary>Finds and runs the <see cref="StaticResetAttribute"/> methods.</summary>
public static class StaticResets
{
    private static readonly ConcurrentDictionary<Assembly, MethodInfo[]> ByAssembly = new();

    /// <summary>Runs every reset of every loaded assembly that uses the engine; a throwing reset is logged and skipped.</summary>
    public static void RunAll()
    {
        var engine = typeof(StaticResets).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || asm == engine)
                continue;
            var methods = ByAssembly.GetOrAdd(asm, a => Find(a, engineName));
            foreach (var m in methods)
            {
                try
                {
                    m.Invoke(null, null);
                }
                catch (TargetInvocationException e)
                {
                    Log.Exception($"Static reset {m.DeclaringType?.FullName}.{m.Name} failed.", e.InnerException ?? e);
                }
            }
        }
    }

    /// <summary>Runs the resets of one assembly only (a game starting over keeps the statics of everything else).</summary>
    public static void RunIn(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var engine = typeof(StaticResets).Assembly;
        if (assembly.IsDynamic || assembly == engine)
            return;
        foreach (var m in ByAssembly.GetOrAdd(assembly, a => Find(a, engine.GetName().Name)))
        {
            try
            {
                m.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception($"Static reset {m.DeclaringType?.FullName}.{m.Name} failed.", e.InnerException ?? e);
            }
        }
    }

    private static MethodInfo[] Find(Assembly asm, string? engineName)
    {
        if (!asm.GetReferencedAssemblies().Any(r => r.Name == engineName))
            return [];
        Type[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        var found = new List<MethodInfo>();
        foreach (var type in types)
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<StaticResetAttribute>() is null)
                    continue;
                if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                    throw new InvalidOperationException($"{type.FullName}.{m.Name} is marked [StaticReset] but takes parameters or is generic.");
                found.Add(m);
            }
        }
        // A stable order keeps runs repeatable.
        found.Sort((a, b) => string.CompareOrdinal($"{a.DeclaringType?.FullName}.{a.Name}", $"{b.DeclaringType?.FullName}.{b.Name}"));
        return [.. found];
    }
}
