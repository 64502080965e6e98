namespace BrevantSDK.Core.Utilities.Extensions;

/// <summary>Sequence helpers the SDK offers to games.</summary>
public static class ListExtensions
{
    /// <summary>
    /// For each key of <paramref name="property"/>, in order of its first appearance, the first item with
    /// that key. A plain static call (not an extension) so it never collides with the framework's own
    /// DistinctBy in files that import both.
    /// </summary>
    public static IEnumerable<T> DistinctBy<T, TKey>(IEnumerable<T> items, Func<T, TKey> property)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(property);
        return Iterate(items, property);
    }

    private static IEnumerable<T> Iterate<T, TKey>(IEnumerable<T> items, Func<T, TKey> property)
    {
        var seen = new HashSet<TKey>();
        bool seenNullKey = false;
        foreach (T item in items)
        {
            TKey key = property(item);
            if (key is null)
            {
                if (seenNullKey)
                    continue;
                seenNullKey = true;
                yield return item;
                continue;
            }
            if (seen.Add(key))
                yield return item;
        }
    }
}
