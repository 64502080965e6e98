/*
 * Checks ObjectPool with stack and linked-list storage, holding both to the same expectations.
 * Fixture builds a pool whose callbacks number new items, set their flags and log each call, so a
 * test can read identity and order from the items and the log. In the counts checked here,
 * CountAll is the sum of active and inactive elements, and a destroyed element leaves it. The
 * allocation test uses a pool without those callbacks, because logging would allocate.
 */
using Korvath.Engine.Pooling;
using Korvath.Testing;

namespace Korvath.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    private sealed class Item
    {
        public int Id;
        public bool Active;
        public bool Destroyed;
    }

    private sealed class Fixture
    {
        /// <summary>
        /// Incremented before use, so the first item has Id 1, and an Id of 4 proves that a fourth
        /// item had to be created.
        /// </summary>
        private int _next;
        public readonly List<string> Calls = new();
        public readonly ObjectPool<Item> Pool;

        public Fixture(PoolStorage storage, int maxSize = 10000, bool collectionCheck = true)
        {
            // The delegates are, in order, create, on get, on release and on destroy. The capacity
            // of 2 is a starting size and not a limit: tests go on to store three items.
            Pool = new ObjectPool<Item>(
                () => new Item { Id = ++_next },
                i => { i.Active = true; Calls.Add("get " + i.Id); },
                i => { i.Active = false; Calls.Add("release " + i.Id); },
                i => { i.Destroyed = true; Calls.Add("destroy " + i.Id); },
                collectionCheck,
                defaultCapacity: 2,
                maxSize: maxSize,
                storage: storage);
        }
    }

    /// <summary>
    /// Runs each theory that names it once per storage kind.
    /// </summary>
    public static TheoryData<PoolStorage> Storages => new() { PoolStorage.Stack, PoolStorage.LinkedList };

    [Theory]
    [MemberData(nameof(Storages))]
    public void Get_hands_out_the_last_released_element_first(PoolStorage storage)
    {
        var f = new Fixture(storage);
        Item a = f.Pool.Get(), b = f.Pool.Get(), c = f.Pool.Get();
        // Released as b, a, c, the items must come back as c, a, b. The fourth Get then finds the
        // pool empty and creates item 4.
        f.Pool.Release(b);
        f.Pool.Release(a);
        f.Pool.Release(c);
        Assert.Same(c, f.Pool.Get());
        Assert.Same(a, f.Pool.Get());
        Assert.Same(b, f.Pool.Get());
        Assert.Equal(4, f.Pool.Get().Id);
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public void Counts_track_active_inactive_and_all(PoolStorage storage)
    {
        var f = new Fixture(storage);
        Item a = f.Pool.Get();
        Item b = f.Pool.Get();
        Assert.Equal((2, 0, 2), (f.Pool.CountActive, f.Pool.CountInactive, f.Pool.CountAll));
        f.Pool.Release(a);
        Assert.Equal((1, 1, 2), (f.Pool.CountActive, f.Pool.CountInactive, f.Pool.CountAll));
        // The single inactive item is a, so this Get reuses it and the total stays at 2.
        f.Pool.Get();
        Assert.Equal((2, 0, 2), (f.Pool.CountActive, f.Pool.CountInactive, f.Pool.CountAll));
        f.Pool.Release(b);
        Assert.True(a.Active);
        Assert.False(b.Active);
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public void Double_release_throws_with_collection_check(PoolStorage storage)
    {
        var f = new Fixture(storage);
        Item a = f.Pool.Get();
        f.Pool.Release(a);
        Assert.Throws<InvalidOperationException>(() => f.Pool.Release(a));
        // The refused release changed nothing: the item is stored once, not twice.
        Assert.Equal(1, f.Pool.CountInactive);
        // Out again, it may be released again.
        Assert.Same(a, f.Pool.Get());
        f.Pool.Release(a);
        Assert.Equal(1, f.Pool.CountInactive);
    }

    [Fact]
    public void Double_release_is_not_checked_without_collection_check()
    {
        var f = new Fixture(PoolStorage.Stack, collectionCheck: false);
        Item a = f.Pool.Get();
        f.Pool.Release(a);
        // Accepted without the check, so the same item is now stored twice and counted twice.
        // Keeping releases balanced is then up to the caller.
        f.Pool.Release(a);
        Assert.Equal(2, f.Pool.CountInactive);
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public void Releases_beyond_max_size_are_destroyed(PoolStorage storage)
    {
        var f = new Fixture(storage, maxSize: 2);
        Item a = f.Pool.Get(), b = f.Pool.Get(), c = f.Pool.Get();
        // Three items may be out although maxSize is 2, since it caps what is stored and not what
        // is handed out. The third release finds two stored and destroys c.
        f.Pool.Release(a);
        f.Pool.Release(b);
        f.Pool.Release(c);
        Assert.True(c.Destroyed);
        Assert.False(a.Destroyed || b.Destroyed);
        Assert.Equal((0, 2, 2), (f.Pool.CountActive, f.Pool.CountInactive, f.Pool.CountAll));
        // The release callback runs even for an element that is about to be destroyed, and it runs
        // first.
        Assert.Equal(["release 3", "destroy 3"], f.Calls.GetRange(f.Calls.Count - 2, 2));
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public void Clear_destroys_inactive_elements_and_keeps_active_ones_counted(PoolStorage storage)
    {
        var f = new Fixture(storage);
        Item a = f.Pool.Get(), b = f.Pool.Get(), c = f.Pool.Get();
        f.Pool.Release(a);
        f.Pool.Release(b);
        f.Pool.Clear();
        Assert.True(a.Destroyed && b.Destroyed);
        Assert.False(c.Destroyed);
        // Of three elements the two stored ones are gone, so the total falls to the one still out.
        Assert.Equal((1, 0, 1), (f.Pool.CountActive, f.Pool.CountInactive, f.Pool.CountAll));
        f.Pool.Release(c);
        Assert.Equal((0, 1, 1), (f.Pool.CountActive, f.Pool.CountInactive, f.Pool.CountAll));
        // A cleared element is never handed out again.
        Assert.Same(c, f.Pool.Get());
        // Items 1 and 2 were destroyed and 3 is out, so a new item has to be made.
        Assert.Equal(4, f.Pool.Get().Id);
    }

    [Fact]
    public void Callbacks_run_on_get_and_release()
    {
        var f = new Fixture(PoolStorage.Stack);
        Item a = f.Pool.Get();
        f.Pool.Release(a);
        f.Pool.Get();
        Assert.Equal(["get 1", "release 1", "get 1"], f.Calls);
    }

    [Fact]
    public void Using_a_borrowed_element_releases_it()
    {
        var f = new Fixture(PoolStorage.Stack);
        using (f.Pool.Get(out Item item))
            Assert.True(item.Active);
        Assert.Equal(1, f.Pool.CountInactive);
    }

    [Fact]
    public void Invalid_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ObjectPool<Item>(() => new Item(), maxSize: 0));
        Assert.Throws<ArgumentNullException>(() => new ObjectPool<Item>(null!));
    }

    [Theory]
    [MemberData(nameof(Storages))]
    public void Steady_state_get_and_release_allocate_nothing(PoolStorage storage)
    {
        var pool = new ObjectPool<Item>(() => new Item(), storage: storage);
        var held = new Item[16];
        void Cycle()
        {
            for (int i = 0; i < held.Length; i++)
                held[i] = pool.Get();
            for (int i = 0; i < held.Length; i++)
                pool.Release(held[i]);
        }
        // The first cycle creates the 16 items and fills the storage, the second already runs on
        // stored items. After both, the window should see reuse alone.
        Cycle();
        Cycle();
        AllocationWindow.Result cycles = AllocationWindow.Measure(() =>
        {
            for (int n = 0; n < 100; n++)
                Cycle();
        });
        Assert.True(cycles.Bytes == 0, "100 cycles: " + cycles);
    }
}
