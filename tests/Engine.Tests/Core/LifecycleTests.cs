/*
 * Pins down when the engine calls a behaviour's callbacks and when objects come to life, die or
 * survive a scene load. Probe writes each callback to a static journal as id and callback name,
 * and the tests compare that journal with the expected order. Being static, the journal outlives a
 * test, so the constructor clears it, and several tests clear it again after set-up to leave just
 * the calls under test. Destruction needs a step of the host before it can be seen.
 */
using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists and entries from an
    /// earlier test or from its creation are dropped.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    private static List<string> Only(string prefix) => Probe.Journal.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Every_Awake_of_a_scene_runs_before_any_Start()
    {
        SceneBuildList.Add(0, "probe", b =>
        {
            var a = b.Create("a").AddComponent<Probe>();
            a.Id = "a";
            var c = b.Create("c").AddComponent<Probe>();
            c.Id = "c";
        });
        SceneManager.LoadScene(0);
        _host.Step();

        var awakes = Probe.Journal.FindLastIndex(e => e.EndsWith(".Awake", StringComparison.Ordinal));
        var firstStart = Probe.Journal.FindIndex(e => e.EndsWith(".Start", StringComparison.Ordinal));
        // Two objects with two callbacks each give 4. Without this check an empty set of Awake
        // entries would have index -1 and pass the comparison below.
        Assert.Equal(4, Probe.Journal.Count(e => e.EndsWith("Awake", StringComparison.Ordinal) || e.EndsWith("Start", StringComparison.Ordinal)));
        Assert.True(awakes < firstStart, string.Join(", ", Probe.Journal));
    }

    [Fact]
    public void Execution_order_is_honoured_and_inherited()
    {
        SceneBuildList.Add(0, "order", b =>
        {
            var go = b.Create("x");
            // The components are added in the reverse of the expected order, so adding order alone
            // can't make the test pass.
            Probes.Add<LateProbe>(go, "late");
            Probes.Add<Probe>(go, "plain");
            Probes.Add<InheritsEarly>(go, "inherited");
        });
        SceneManager.LoadScene(0);
        _host.Step();

        // The ids appear in the Awake entries, so Awake was held back until the scene's builder
        // had finished setting them.
        Assert.Equal(["inherited.Awake", "plain.Awake", "late.Awake"], Probe.Journal.Where(e => e.EndsWith("Awake", StringComparison.Ordinal)));
        Assert.Equal(["inherited.Update", "plain.Update", "late.Update"], Probe.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Frame_phases_run_start_fixed_update_late_in_that_order()
    {
        var go = new GameObject("p");
        Probes.Add<Probe>(go, "p");
        // Drops the Awake and OnEnable entries that adding the component has just written.
        Probe.Journal.Clear();
        // A step of 0.02 s gives exactly one FixedUpdate, so the journal can be compared in full.
        _host.Step(0.02f);

        Assert.Equal(["p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void Activation_changes_raise_OnEnable_and_OnDisable_with_the_hierarchy_state_of_the_cause()
    {
        var go = new GameObject("p");
        var p = Probes.Add<Probe>(go, "p");
        Probe.Journal.Clear();

        p.enabled = false;   // object still active
        p.enabled = true;
        go.SetActive(false); // object no longer active
        go.SetActive(true);

        // The suffix is the object's active state during OnDisable: True when just the component
        // was switched off, False when the object was.
        Assert.Equal(["p.OnDisable:True", "p.OnEnable", "p.OnDisable:False", "p.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void Objects_that_start_inactive_wake_only_when_activated_and_AddComponent_wakes_synchronously()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child is active in itself; the inactive parent alone keeps it from waking.
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        Probes.Add<Probe>(child, "child");
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], Probe.Journal);

        Probe.Journal.Clear();
        Probes.Add<Probe>(parent, "late-added"); // Id is set after AddComponent returns: Awake already ran
        Assert.Equal([".Awake", ".OnEnable"], Probe.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_then_the_object_equals_null()
    {
        var go = new GameObject("doomed");
        Probes.Add<Probe>(go, "d");
        _host.Step();
        Probe.Journal.Clear();

        EngineObject.Destroy(go);
        // Destroy only marks the object here: it still compares as alive and can be found by name
        // until the frame ends.
        Assert.True(go != null);
        Assert.Same(go, GameObject.Find("doomed"));

        _host.Step();
        // The C# reference is still set; the engine's own equality reports a destroyed object as
        // null, so a plain reference check would miss it.
        Assert.True(go == null);
        Assert.False(go);
        Assert.True(EngineObject.IsAlive(go) is false);
        Assert.Null(GameObject.Find("doomed"));
        // The marked object still gets its Update and LateUpdate in this last frame, and OnDisable
        // sees it as active. FixedUpdate entries are filtered out because their number depends on
        // the step length.
        Assert.Equal(["d.Update", "d.LateUpdate", "d.OnDisable:True", "d.OnDestroy"], Probe.Journal.Where(e => !e.Contains("Fixed", StringComparison.Ordinal)));
        Assert.Throws<MissingObjectException>(() => go!.transform.position);
    }

    [Fact]
    public void Timed_destroy_waits_scaled_seconds()
    {
        var go = new GameObject("timed");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s stays short of the 0.5 s delay and the next 0.2 s make 0.6, so rounding of frame
        // times can't tip either check.
        _host.StepSeconds(0.4f);
        Assert.True(go != null);
        _host.StepSeconds(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void Instance_ids_are_negative_and_unique()
    {
        var a = new GameObject("a");
        var b = a.AddComponent<Probe>();
        Assert.True(a.GetInstanceID() < 0);
        Assert.True(b.GetInstanceID() < 0);
        Assert.NotEqual(a.GetInstanceID(), b.GetInstanceID());
        // An object and its transform are separate engine objects with ids of their own.
        Assert.NotEqual(a.GetInstanceID(), a.transform.GetInstanceID());
    }

    [Fact]
    public void DontDestroyOnLoad_keeps_roots_and_ignores_children()
    {
        SceneBuildList.Add(0, "one", b => b.Create("scene-object"));
        SceneBuildList.Add(1, "two", b => b.Create("second"));
        SceneManager.LoadScene(0);
        _host.Step();
        var kept = new GameObject("kept");
        var child = new GameObject("child");
        child.transform.SetParent(kept.transform);
        EngineObject.DontDestroyOnLoad(kept);
        // A call on a child only logs a warning; the child survives the load below because its
        // root was kept.
        EngineObject.DontDestroyOnLoad(child);
        Assert.True(_host.Log.Contains("only works for root objects", LogLevel.Warning));

        SceneManager.LoadScene(1);
        _host.Step();

        Assert.Null(GameObject.Find("scene-object"));
        Assert.NotNull(GameObject.Find("kept"));
        Assert.NotNull(GameObject.Find("child"));
        Assert.NotNull(GameObject.Find("second"));
    }

    [Fact]
    public void SendMessage_reaches_disabled_behaviours_and_warns_without_receiver()
    {
        var go = new GameObject("receiver");
        var r = go.AddComponent<MessageReceiver>();
        // Disabled on purpose: messages go by method name and do not depend on the enabled flag.
        r.enabled = false;
        go.SendMessage("OnSignal", "hello");
        Assert.Equal("hello", r.Received);

        go.SendMessage("NobodyListens");
        Assert.True(_host.Log.Contains("NobodyListens has no receiver", LogLevel.Warning));
    }

    [Fact]
    public void Unknown_tags_throw()
    {
        var go = new GameObject("t");
        Assert.Throws<ArgumentException>(() => go.tag = "NoSuchTag");
        // A known tag still works after the failed assignment.
        go.tag = "Player";
        Assert.True(go.CompareTag("Player"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var go = new GameObject("mixed");
        go.AddComponent<Thrower>();
        Probes.Add<Probe>(go, "ok");
        _host.Log.ExpectError("Thrower.Update threw");
        Probe.Journal.Clear();
        _host.Step();
        Assert.Contains("ok.Update", Probe.Journal);
        Assert.True(_host.Log.Contains("Thrower.Update threw", LogLevel.Error));
    }

    private sealed class MessageReceiver : Behaviour
    {
        public string? Received;

        /// <summary>
        /// Private and reached only by its name in SendMessage, so renaming it breaks the test
        /// without a compile error.
        /// </summary>
        private void OnSignal(string value) => Received = value;
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// The log entry is built from the type and callback names, so renaming this class changes
        /// the text the test looks for.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
