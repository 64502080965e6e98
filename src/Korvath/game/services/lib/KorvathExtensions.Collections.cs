using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Generic collection helpers: toggled membership, cyclic queues, random picks and shuffles, queue and stack copies.</summary>
public static partial class KorvathExtensions
{
    /// <summary>True adds the item unless the list holds it; false removes it.</summary>
    public static void AddOrRemove<T>(this List<T> list, T item, bool state)
    {
        if (state)
        {
            if (!list.Contains(item))
                list.Add(item);
        }
        else
        {
            list.Remove(item);
        }
    }

    /// <summary>Takes the head, puts it back at the tail and returns it: a cyclic walk.</summary>
    public static T DequeueEnqueue<T>(this Queue<T> queue)
    {
        T item = queue.Dequeue();
        queue.Enqueue(item);
        return item;
    }

    /// <summary><paramref name="count"/> distinct random elements; the list itself when it holds fewer.</summary>
    public static List<T> GetRandomUniqueElements<T>(this List<T> list, int count)
    {
        if (list.Count < count)
            return list;
        var pool = new List<T>(list);
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            int index = Rng.Range(0, pool.Count);
            result.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return result;
    }

    /// <summary>A new list in random order (Fisher–Yates from the last index down).</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> sequence)
    {
        var result = new List<T>(sequence);
        for (int i = result.Count - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (result[i], result[j]) = (result[j], result[i]);
        }
        return result;
    }

    public static Queue<T> ToQueue<T>(this List<T> list) => new(list);

    /// <summary>A stack whose top is the list's first element.</summary>
    public static Stack<T> ToStack<T>(this List<T> list)
    {
        var stack = new Stack<T>(list.Count);
        for (int i = list.Count - 1; i >= 0; i--)
            stack.Push(list[i]);
        return stack;
    }
}
