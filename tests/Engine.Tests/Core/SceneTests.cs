using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly EngineHost _host;

    public SceneTests()
    {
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
}
