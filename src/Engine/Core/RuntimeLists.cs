using System.Collections;

namespace Korvath.Engine;

/// <summary>
/// Makes and measures <see cref="List{T}"/>s whose element type is known only at run time (a clone's list fields,
/// the lists a JSON record holds) without reflection calls. The runtime emits and compiles a stub for every
/// constructor and property called through reflection more than once, one per list type: dozens on the window
/// thread while a level builds, and again whenever play first clones a prefab with a new kind of list. Here each
/// element type costs one small generic class instead, made once and called directly.
/// </summary>
internal static class RuntimeLists
{
    private static readonly Dictionary<Type, ListOps?> ByListType = [];

    /// <summary>A new list of <paramref name="listType"/> with room for <paramref name="capacity"/> items, or null when it is no <see cref="List{T}"/>.</summary>
    public static IList? Create(Type listType, int capacity) => OpsFor(listType)?.Create(capacity);

    /// <summary>The list's capacity when it is a <see cref="List{T}"/>, else its count.</summary>
    public static int CapacityOf(IList list) => OpsFor(list.GetType())?.CapacityOf(list) ?? list.Count;

    private static ListOps? OpsFor(Type listType)
    {
        lock (ByListType)
        {
            if (!ByListType.TryGetValue(listType, out ListOps? ops))
            {
                ops = listType.IsGenericType && listType.GetGenericTypeDefinition() == typeof(List<>)
                    ? (ListOps)Activator.CreateInstance(typeof(ListOps<>).MakeGenericType(listType.GetGenericArguments()[0]))!
                    : null;
                ByListType[listType] = ops;
            }
            return ops;
        }
    }

    private abstract class ListOps
    {
        public abstract IList Create(int capacity);

        public abstract int CapacityOf(IList list);
    }

    private sealed class ListOps<T> : ListOps
    {
        public override IList Create(int capacity) => new List<T>(capacity);

        public override int CapacityOf(IList list) => ((List<T>)list).Capacity;
    }
}
