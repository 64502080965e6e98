using System.Reflection;

namespace Korvath.Engine;

/// <summary>
/// Keeps the runtime's reflection cache of a type alive for the whole session. The runtime holds each type's cache
/// (its member lists, the activator behind <see cref="Activator.CreateInstance{T}"/>, an enum's names and values)
/// only weakly, so every garbage collection may drop it and the next use on the game's thread makes it anew, a few
/// hundred bytes each time. A member of the type refers to the cache strongly: holding one member keeps it.
/// </summary>
internal static class TypeCaches
{
    private static readonly List<MemberInfo> Held = [];
    private static readonly HashSet<Type> Kept = [];

    /// <summary>Keeps <paramref name="type"/>'s cache from now on; later calls for the same type do nothing.</summary>
    public static void Keep(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Held)
        {
            if (!Kept.Add(type))
                return;
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            MemberInfo? member = (MemberInfo?)type.GetFields(all).FirstOrDefault()
                ?? (MemberInfo?)type.GetConstructors(all).FirstOrDefault()
                ?? type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).FirstOrDefault();
            if (member is not null)
                Held.Add(member);
        }
    }
}
