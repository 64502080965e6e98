/*
 * Tests the scene loader by giving the engine small scenes that log their own construction, then
 * comparing that log with the loader's reports and flags. Host starts the engine on a scene
 * holding the loader, Load starts the default scenes and gathers the progress callbacks, and the
 * tests read Built to see what was really constructed. Built is static and shared by the tests, so
 * Host empties it before each engine starts. Loads take several frames, which is why the host is
 * stepped before results are read.
 */
using _Game.Scripts.SceneManagement;
using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Tests.game.template;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Scene names in the order they were built; a scene built twice appears twice. Sharing the
    /// list works because xUnit runs the tests of one class one after another.
    /// </summary>
    private static readonly List<string> Built = [];

    private static SceneDefinition Scene(string name, Action<SceneBuilder>? extra = null) => new(name, b =>
    {
        Built.Add(name);
        b.Create(name + "Root");
        extra?.Invoke(b);
    });

    /// <summary>A host whose first scene holds the loader; the default scenes are Initialize and Splash.</summary>
    private static EngineHost Host(string first, bool autoLoad = false)
    {
        // Cleared before the host exists, since starting it builds the first scene and that name
        // belongs in the log.
        Built.Clear();
        var scenes = new List<SceneDefinition>
        {
            Scene(first, b =>
            {
                var loader = b.Create<SceneLoader>(nameof(SceneLoader));
                loader.autoLoadDefaultScenes = autoLoad;
                loader.defaultScenesToLoad = [DefaultSceneNames.Initialize, DefaultSceneNames.Splash];
            }),
        };
        foreach (var name in (string[])["Initialize", "Splash", "Other"])
        {
            // The first scene is already in the list, so its name is skipped to keep names unique.
            // "Boot" matches none of the three and therefore gives four scenes.
            if (name != first)
                scenes.Add(Scene(name));
        }
        var host = EngineHost.Create(new EngineOptions { Scenes = scenes });
        host.Step();
        return host;
    }

    /// <summary>
    /// Returns the reports received within the given frames, so the count must be large enough for
    /// the whole load when a test expects completion.
    /// </summary>
    private static List<(float Progress, bool Completed)> Load(EngineHost host, int frames = 20)
    {
        var reports = new List<(float, bool)>();
        SceneLoader.StartDefaultScenes((p, c) => reports.Add((p, c)));
        host.StepFrames(frames);
        return reports;
    }

    [Fact]
    public void With_Initialize_loaded_only_Splash_is_loaded_and_the_load_ends_with_one_complete_report()
    {
        using var host = Host("Initialize");
        var reports = Load(host);

        // Initialize appears once, from the start of the host; a second entry would mean that the
        // loader had built it again.
        Assert.Equal(["Initialize", "Splash"], Built);
        Assert.True(SceneManager.GetSceneByName("Splash").isLoaded);
        Assert.True(SceneLoader.IsDefaultScenesLoaded);
        Assert.Equal((1f, true), reports[^1]);
        Assert.Single(reports, r => r.Completed);
    }

    [Fact]
    public void The_reported_progress_advances_with_the_load_and_never_goes_back()
    {
        using var host = Host("Boot");
        var reports = Load(host);

        // The completed report is left out, so the checks on the two halves see only progress made
        // during the load.
        var running = reports.Where(r => !r.Completed).Select(r => r.Progress).ToList();
        Assert.Equal(["Boot", "Initialize", "Splash"], Built);
        // Two scenes: the first one's load runs in the lower half, the second one's in the upper half.
        Assert.Contains(running, p => p is > 0f and < 0.5f);
        Assert.Contains(running, p => p is >= 0.5f and < 1f);
        for (int i = 1; i < running.Count; i++)
            Assert.True(running[i] >= running[i - 1], $"progress went back: {string.Join(", ", running)}");
        Assert.Equal((1f, true), reports[^1]);
        // Once the load has ended the property reads 0 again, although the last report was 1.
        Assert.Equal(0f, SceneLoader.Instance!.DefaultScenesLoadProgress);
    }

    [Fact]
    public void With_every_default_scene_loaded_the_load_reports_completion_at_once()
    {
        using var host = Host("Initialize", autoLoad: true);
        host.StepFrames(10);
        // The automatic load has had ten frames to finish. Emptying the log now means that any
        // name found later is an unwanted rebuild.
        Built.Clear();
        var reports = Load(host, 3);

        Assert.Empty(Built);
        Assert.Equal([(1f, true)], reports);
    }

    [Fact]
    public void Loading_a_loaded_scene_or_unloading_one_that_is_not_loaded_does_nothing()
    {
        using var host = Host("Initialize");
        // Four requests that must change nothing: two loads of a loaded scene, an unload of one
        // never loaded, and the activation of an unknown name, which must not throw either.
        SceneLoader.LoadScene("Initialize", LoadSceneMode.Additive);
        SceneLoader.LoadSceneAsync("Initialize", LoadSceneMode.Additive);
        SceneLoader.UnloadSceneAsync("Other");
        SceneLoader.SetSceneActive("NoSuchScene");
        host.StepFrames(5);

        Assert.Equal(["Initialize"], Built);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Initialize", SceneLoader.ActiveScene.name);

        SceneLoader.LoadSceneAsync("Other", LoadSceneMode.Additive);
        host.StepFrames(5);
        SceneLoader.SetSceneActive("Other");
        Assert.Equal("Other", SceneLoader.ActiveScene.name);
        Assert.Equal("Other", SceneLoader.LastScene.name);
        SceneLoader.UnloadSceneAsync("Other");
        host.StepFrames(5);
        Assert.False(SceneManager.GetSceneByName("Other").isLoaded);
    }

    [Fact]
    public void The_loader_follows_loads_and_unloads_of_its_default_scenes()
    {
        using var host = Host("Initialize");
        Load(host);
        // The unload is not part of a default load, so the loader has to notice it and correct
        // both its overall flag and the entry for Splash.
        SceneLoader.UnloadSceneAsync("Splash");
        host.StepFrames(3);

        Assert.False(SceneLoader.IsDefaultScenesLoaded);
        Assert.False(SceneLoader.Instance!.DefaultScenes.Single(s => s.sceneName == "Splash").isLoaded);
    }

    /// <summary>
    /// The wait is 1 / speed: 1 / 1.5 = 0.6667 seconds and 1 / 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.6667f)]
    [InlineData(2f, 0.5f)]
    public void The_wipe_in_waits_one_over_the_animation_speed(float speed, float seconds)
    {
        using var host = EngineHost.Create();
        var go = new GameObject("Transition");
        // Kept inactive until the speed is set, so the transition wakes up with the value under
        // test.
        go.SetActive(false);
        var transition = go.AddComponent<SceneTransition>();
        transition.animationSpeed = speed;
        go.SetActive(true);

        Assert.Equal(seconds, transition.WaitForTransitionSeconds, 3);
    }
}
