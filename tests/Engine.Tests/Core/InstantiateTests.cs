/*
 * Checks what EngineObject.Instantiate copies, remaps or leaves out, and how prefab templates
 * behave. Wiring carries one field for each copying rule, and the first test sets them to values
 * that differ from their initialisers, so a copied field can be told from a freshly built one.
 * Templates come from Prefabs, stay asleep, and wake only as clones. Tests share nothing but the
 * host, which is made and disposed around each of them.
 */
using Korvath.Engine;

namespace Korvath.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A plain serializable class is cloned as a new instance: Health keeps its 42 instead of the
    /// default 10, and Anchor is remapped like a direct reference.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int Health = 10;
        public Transform? Anchor;
    }

    /// <summary>
    /// Several fields look alike but are treated differently: lists and the record are copied,
    /// readonly Scratch included, while the dictionary and the delegate are not.
    /// </summary>
    public sealed class Wiring : Behaviour
    {
        public Transform? Inner;
        public GameObject? Outside;
        public List<Transform> Points = [];
        public readonly List<int> Scratch = new(24);
        public Stats Record = new();
        /// <summary>
        /// The clone gets what this initialiser builds, one "fresh" entry, and not the "dirty" one
        /// added to the source.
        /// </summary>
        public Dictionary<string, int> Cache = new() { ["fresh"] = 1 };
        public Action? Callback;
        public EngineEvent Clicked = new();
        public int Value;
        public int Awakened;

        protected internal override void Awake() => Awakened++;

        public void OnClicked() => Value++;
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_clone_and_keeps_outside_ones()
    {
        var outside = new GameObject("outside");
        var source = Prefabs.CreateHidden("unit");
        var inner = new GameObject("inner");
        inner.transform.SetParent(source.transform, false);
        var wiring = source.AddComponent<Wiring>();
        wiring.Inner = inner.transform;
        wiring.Outside = outside;
        wiring.Points.Add(inner.transform);
        wiring.Record.Anchor = inner.transform;
        wiring.Record.Health = 42;
        wiring.Cache["dirty"] = 2;
        wiring.Callback = () => { };
        wiring.Value = 7;
        wiring.Clicked.AddPersistentListener(wiring, w => w.OnClicked());
        // This listener captures the source object itself, so it can't be redirected; adding 100
        // makes it easy to see if it ever runs.
        wiring.Clicked.AddListener(() => wiring.Value += 100);
        Assert.Equal(0, wiring.Awakened); // templates never wake

        var clone = EngineObject.Instantiate(wiring);
        var cloneInner = clone.transform.Find("inner")!;

        Assert.Equal("unit(Clone)", clone.gameObject.name);
        // Awake has run exactly once by the time Instantiate returns, with no step of the host.
        Assert.Equal(1, clone.Awakened);
        Assert.Same(cloneInner, clone.Inner);
        Assert.Same(outside, clone.Outside);
        Assert.NotSame(wiring.Points, clone.Points);
        Assert.Same(cloneInner, clone.Points[0]);
        // A list sized up front keeps its room in the clone, so its first use there does not grow it.
        Assert.NotSame(wiring.Scratch, clone.Scratch);
        Assert.Empty(clone.Scratch);
        Assert.Equal(24, clone.Scratch.Capacity);
        Assert.True(clone.Points.Capacity >= 1);
        Assert.NotSame(wiring.Record, clone.Record);
        Assert.Equal(42, clone.Record.Health);
        Assert.Same(cloneInner, clone.Record.Anchor);
        Assert.Equal(new Dictionary<string, int> { ["fresh"] = 1 }, clone.Cache);
        Assert.Null(clone.Callback);
        Assert.Equal(7, clone.Value);

        // Only OnClicked runs, on the clone, taking its Value from 7 to 8. A copied runtime
        // listener would have raised the source to 107.
        clone.Clicked.Invoke();
        Assert.Equal(8, clone.Value);   // persistent listener retargeted to the clone
        Assert.Equal(7, wiring.Value);  // runtime listener stayed behind
    }

    [Fact]
    public void Cloning_again_compiles_nothing_on_the_cloning_thread()
    {
        // The runtime emits and compiles a stub for a constructor or property called through reflection on its
        // second call: list fields copied that way would compile one per list type while a level builds.
        var source = Prefabs.CreateHidden("lists");
        var wiring = source.AddComponent<Wiring>();
        wiring.Points.Add(source.transform);
        wiring.Scratch.Add(3);
        // The first clone pays for compiling the copy code and so stays outside the count.
        EngineObject.Instantiate(wiring);

        // The count is taken for this thread alone, so compiling done on other threads does not
        // disturb it.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        // Two more clones are made because, as noted above, a reflected call can compile its stub
        // on the second use rather than the first.
        var second = EngineObject.Instantiate(wiring);
        var third = EngineObject.Instantiate(wiring);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
        Assert.Equal([3], third.Scratch);
        Assert.Equal(24, third.Scratch.Capacity);
        // The source list holds the source's own transform, so the copy must hold the clone's.
        Assert.Same(third.transform, Assert.Single(third.Points));
        Assert.NotSame(second.Scratch, third.Scratch);
    }

    [Fact]
    public void Instantiate_keeps_the_source_active_state_and_places_under_a_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var source = Prefabs.CreateHidden("off");
        source.SetActive(false);
        source.transform.localPosition = new Vector3(1, 2, 3);

        var clone = EngineObject.Instantiate(source, parent.transform);
        Assert.False(clone.activeSelf);
        Assert.Same(parent.transform, clone.transform.parent);
        // The local position (1, 2, 3) is kept under the parent at (10, 0, 0), which gives (11, 2,
        // 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), clone.transform.position);

        // With a position given, the source's own (1, 2, 3) is replaced and not added to.
        var placed = EngineObject.Instantiate(source, new Vector3(5, 0, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 0, 5), placed.transform.position);
    }

    [Fact]
    public void Registered_prefabs_are_built_once_and_never_wake()
    {
        int builds = 0;
        Prefabs.Register("test/crate", () =>
        {
            builds++;
            var go = new GameObject("crate");
            go.AddComponent<Wiring>();
            return go;
        });
        var prefab = Prefabs.Get("test/crate")!;
        // The second Get returns the template built by the first, so the builder has run once.
        Assert.Same(prefab, Prefabs.Get("test/crate"));
        Assert.Equal(1, builds);
        Assert.False(prefab.activeInHierarchy);
        Assert.Equal(0, prefab.GetComponent<Wiring>()!.Awakened);
        // A template can't be found by name, so game code searching the scene does not come upon
        // it.
        Assert.Null(GameObject.Find("crate"));
    }
}
