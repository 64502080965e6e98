using Korvath.Engine;

namespace OlvoStudio.Utilities.Extensions;

/// <summary>List and sequence helpers: callbacks, emptiness tests, random picks on the engine's shared generator, chunks.</summary>
public static class ListExtensions
{
    private const string EmptyPick = "Cannot get a random element from an empty list";
    private const string EmptyCollect = "Cannot collect from an empty list";
    private const string EmptyRemove = "Cannot remove a random element from an empty list";

    public static void ForEach<T>(this IEnumerable<T> ie, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(ie);
        foreach (T item in ie)
            action(item);
    }

    /// <summary>True for an absent sequence or one without elements (texts included); only the first element is looked at.</summary>
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? list)
    {
        if (list is null)
            return true;
        using IEnumerator<T> e = list.GetEnumerator();
        return !e.MoveNext();
    }

    public static T RandomElement<T>(this IList<T> list)
    {
        if (list.Count == 0)
            throw new IndexOutOfRangeException(EmptyPick);
        return list[Rng.Range(0, list.Count)];
    }

    public static T RandomElement<T>(this IList<T> list, List<T> excludedElements)
    {
        if (list.Count == 0)
            throw new IndexOutOfRangeException(EmptyPick);
        return list.CollectAllowedElements(excludedElements).RandomElement();
    }

    public static T RandomElement<T>(this IList<T> list, T[] excludeElements)
    {
        if (list.Count == 0)
            throw new IndexOutOfRangeException(EmptyPick);
        return list.CollectAllowedElements(excludeElements).RandomElement();
    }

    /// <summary>The elements not in <paramref name="excludedElements"/>, in order, duplicates kept.</summary>
    public static List<T> CollectAllowedElements<T>(this IList<T> list, IList<T> excludedElements)
    {
        if (list.Count == 0)
            throw new IndexOutOfRangeException(EmptyCollect);
        var allowed = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (!excludedElements.Contains(list[i]))
                allowed.Add(list[i]);
        }
        return allowed;
    }

    /// <summary>A random element other than the last one when there is more than one; the list is not changed.</summary>
    public static T RandomElementExcludeLastIfPossible<T>(this IList<T> list)
    {
        var copy = new List<T>(list);
        if (copy.Count == 0)
            throw new IndexOutOfRangeException(EmptyPick);
        if (copy.Count == 1)
            return copy[0];
        copy.RemoveAt(copy.Count - 1);
        return copy[Rng.Range(0, copy.Count)];
    }

    public static T RemoveRandomElement<T>(this IList<T> list)
    {
        if (list.Count == 0)
            throw new IndexOutOfRangeException(EmptyRemove);
        int i = Rng.Range(0, list.Count);
        T item = list[i];
        list.RemoveAt(i);
        return item;
    }

    /// <summary>Fisher-Yates in place; lists shorter than two draw nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int r = Rng.Range(i, list.Count);
            (list[i], list[r]) = (list[r], list[i]);
        }
    }

    /// <summary>The element with the smallest key; the first of equal keys wins.</summary>
    public static T MinElement<T, R>(this IEnumerable<T> en, Func<T, R> evaluate)
        where R : IComparable<R> => Extreme(en, evaluate, smallest: true);

    /// <summary>The element with the largest key; the first of equal keys wins.</summary>
    public static T MaxElement<T, R>(this IEnumerable<T> en, Func<T, R> evaluate)
        where R : IComparable<R> => Extreme(en, evaluate, smallest: false);

    private static T Extreme<T, R>(IEnumerable<T> en, Func<T, R> evaluate, bool smallest)
        where R : IComparable<R>
    {
        using IEnumerator<T> e = en.GetEnumerator();
        if (!e.MoveNext())
            throw new InvalidOperationException("Sequence contains no elements");
        T best = e.Current;
        R bestKey = evaluate(best);
        while (e.MoveNext())
        {
            R key = evaluate(e.Current);
            int c = key.CompareTo(bestKey);
            if (smallest ? c < 0 : c > 0)
            {
                best = e.Current;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>Consecutive chunks of <paramref name="size"/>, produced lazily; each chunk reads the list when enumerated.</summary>
    public static IEnumerable<IEnumerable<T>> Split<T>(this IList<T> list, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        for (int i = 0; i < (float)list.Count / size; i++)
            yield return Chunk(list, i * size, size);
    }

    private static IEnumerable<T> Chunk<T>(IList<T> list, int start, int size)
    {
        for (int j = start; j < start + size && j < list.Count; j++)
            yield return list[j];
    }

    /// <summary>Replaces a 2-D array by a larger one holding the old contents at the same indexes.</summary>
    public static void ResizeArray<T>(ref T[,] original, int newCoNum, int newRoNum)
    {
        var resized = new T[newCoNum, newRoNum];
        int rows = original.GetLength(0);
        int columns = original.GetLength(1);
        if (newCoNum < rows || newRoNum < columns)
            throw new ArgumentException("ResizeArray: the new dimensions must not be smaller than the old ones.");
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
                resized[i, j] = original[i, j];
        }
        original = resized;
    }
}
