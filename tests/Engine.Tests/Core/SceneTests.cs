/*
 * Checks scene loading, activation and root order against a host whose build list holds "boot" at
 * index 0 and "level" at index 1. Each scene builds one object with a Probe, so a test can see
 * what exists through GameObject.Find and which callbacks ran through the shared journal. Load
 * requests take effect only while the host steps, so the tests step between a request and its
 * result.
 */
using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly EngineHost _host;

    public SceneTests()
    {
        // The journal is static and may still hold lines from earlier tests, so it is emptied
        // before the host can run any callback.
        Probe.Journal.Clear();
        _host = EngineHost.Create(new EngineOptions
        {
            Scenes =
            [
                new SceneDefinition("boot", b => Probes.Add<Probe>(b.Create("boot-object"), "boot")),
                new SceneDefinition("level", b => Probes.Add<Probe>(b.Create("level-object"), "level")),
            ],
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadScene_is_queued_to_the_next_frame()
    {
        _host.Step();
        Assert.Equal("boot", SceneManager.GetActiveScene().name);
        SceneManager.LoadScene("level");
        Assert.NotNull(GameObject.Find("boot-object"));
        _host.Step();
        Assert.Null(GameObject.Find("boot-object"));
        Assert.NotNull(GameObject.Find("level-object"));
        // The default load replaces the active scene, hence one scene here, against two after the
        // additive load in the next test.
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_then_activates_before_any_Start()
    {
        _host.Step();
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, m) => events.Add($"loaded:{s.name}:{m}");
        var op = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        op.completed += _ => events.Add("completed");
        // With activation held back, extra frames do not move progress past 0.9, and none of the
        // scene's objects exist yet.
        _host.StepFrames(3);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("level-object"));

        Probe.Journal.Clear();
        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(["completed", "loaded:level:Additive"], events);
        Assert.Equal(2, SceneManager.sceneCount);
        // The boot probe also writes during this frame, so only "level." lines are compared.
        // FixedUpdate is left out because the number of fixed steps in a frame depends on timing.
        Assert.Equal(["level.Awake", "level.OnEnable", "level.Start", "level.Update", "level.LateUpdate"],
            Probe.Journal.Where(e => e.StartsWith("level.", StringComparison.Ordinal) && !e.Contains("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Objects_of_an_activating_scene_are_findable_in_Awake()
    {
        GameObject? seen = null;
        SceneBuildList.Add(2, "finder", b =>
        {
            b.Create("target");
            // OnFound is assigned after Create returns, so the test passes only if Awake waits
            // until the builder has finished.
            b.Create<FindOnAwake>("finder").OnFound = g => seen = g;
        });
        SceneManager.LoadScene(2);
        _host.Step();
        Assert.NotNull(seen);
    }

    private sealed class FindOnAwake : Behaviour
    {
        public Action<GameObject?>? OnFound;

        protected internal override void Awake() => OnFound?.Invoke(GameObject.Find("target"));
    }
    /// <summary>The roots keep their order as objects join, leave for a parent, come back and move among them.</summary>
    [Fact]
    public void Roots_keep_their_order_through_parenting_and_sibling_moves()
    {
        _host.Step();
        var scene = SceneManager.GetActiveScene();
        // Only one-letter names are kept, which drops the scene's own "boot-object" from the
        // comparison.
        string Names() => string.Join(" ", scene.GetRootGameObjects().Where(g => g.name.Length == 1).Select(g => g.name));
        var objects = "abcdef".Select(c => new GameObject(c.ToString())).ToArray();
        Assert.Equal("a b c d e f", Names());

        objects[5].transform.SetParent(objects[0].transform); // the newest root leaves
        objects[2].transform.SetParent(objects[0].transform); // one from the middle
        Assert.Equal("a b d e", Names());
        objects[2].transform.SetParent(null);                 // back at the end
        Assert.Equal("a b d e c", Names());
        objects[4].transform.SetSiblingIndex(0);
        // For an object without a parent, the sibling index counts among the scene's roots.
        Assert.Equal(0, objects[4].transform.GetSiblingIndex());
        Assert.Equal("e a b d c", Names());
        EngineObject.Destroy(objects[1]);
        // The destroyed root is checked for after a frame; the others close the gap without
        // changing order.
        _host.Step();
        Assert.Equal("e a d c", Names());
    }
}
