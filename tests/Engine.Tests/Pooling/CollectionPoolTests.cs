/*
 * Checks the static pools for lists, sets and dictionaries: a returned collection is emptied and
 * handed out again, a second return throws, and a host reset drops what the pools hold. The pools
 * are shared per element type, so a collection left behind by one test can turn up in another that
 * uses the same type.
 */
using Korvath.Engine.Pooling;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Pooling;

public class CollectionPoolTests
{
    [Fact]
    public void A_released_list_comes_back_empty_and_is_reused()
    {
        List<int> list = ListPool<int>.Get();
        list.Add(3);
        ListPool<int>.Release(list);
        List<int> again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        ListPool<int>.Release(again);
    }

    [Fact]
    public void Using_Get_out_releases_each_collection_kind()
    {
        HashSet<string> set;
        Dictionary<string, int> map;
        List<float> list;
        using (HashSetPool<string>.Get(out set))
            set.Add("a");
        using (DictionaryPool<string, int>.Get(out map))
            map["a"] = 1;
        using (ListPool<float>.Get(out list))
            list.Add(1f);
        // Getting the very instance back shows that leaving the using block released it.
        Assert.Same(set, HashSetPool<string>.Get());
        Assert.Same(map, DictionaryPool<string, int>.Get());
        Assert.Same(list, ListPool<float>.Get());
        Assert.Empty(set);
        Assert.Empty(map);
        Assert.Empty(list);
        HashSetPool<string>.Release(set);
        DictionaryPool<string, int>.Release(map);
        ListPool<float>.Release(list);
    }

    [Fact]
    public void Releasing_a_collection_twice_throws()
    {
        List<long> list = ListPool<long>.Get();
        ListPool<long>.Release(list);
        // Accepting the second release would let two later borrowers receive the same list.
        Assert.Throws<InvalidOperationException>(() => ListPool<long>.Release(list));
    }

    [Fact]
    public void Host_reset_empties_the_shared_pools()
    {
        List<byte> list = ListPool<byte>.Get();
        ListPool<byte>.Release(list);
        PoolRegistry.ResetForHost();
        Assert.NotSame(list, ListPool<byte>.Get());
    }

    [Fact]
    public void Borrowing_a_scratch_list_allocates_nothing_once_warm()
    {
        static void Borrow()
        {
            using (ListPool<int>.Get(out List<int> scratch))
            {
                for (int i = 0; i < 8; i++)
                    scratch.Add(i);
            }
        }
        // The first borrow may create the list and grow it to eight entries. Doing that ahead of
        // the window leaves only reuse to be measured.
        Borrow();
        AllocationWindow.Result borrows = AllocationWindow.Measure(() =>
        {
            for (int i = 0; i < 100; i++)
                Borrow();
        });
        Assert.True(borrows.Bytes == 0, "100 borrows: " + borrows);
    }
}
