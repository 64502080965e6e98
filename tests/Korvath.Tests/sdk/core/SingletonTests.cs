/*
 * Checks that the singleton bases hand out one shared instance and, for the component kind, when
 * that instance is made, replaced or refused. The component tests read static Instance properties,
 * so each opens its own EngineHost and disposes it at the end; the thread test needs no host.
 * Effects of scene loads, duplicates and quitting are checked after the host has stepped.
 */
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Tests.Sdk.Core;

public sealed class SingletonTests
{
    public sealed class ProbeService : MonoSingleton<ProbeService>
    {
    }

    public sealed class SceneOnlyService : MonoSingleton<SceneOnlyService>
    {
        public SceneOnlyService()
        {
            dontDestroy = false;
        }
    }

    public sealed class PlainService : Singleton<PlainService>
    {
        /// <summary>
        /// Static and not reset, so the count covers the whole test process; constructing
        /// PlainService directly in another test would break the expected 1.
        /// </summary>
        public static int Constructed;

        public PlainService()
        {
            Interlocked.Increment(ref Constructed);
        }
    }

    private static EngineOptions TwoScenes() => new()
    {
        Scenes =
        [
            new SceneDefinition("First", _ => { }),
            new SceneDefinition("Second", _ => { }),
        ],
    };

    [Fact]
    public void Instance_creates_one_object_named_after_the_type_that_survives_scene_loads()
    {
        using var host = EngineHost.Create(TwoScenes());
        host.Step();
        ProbeService first = ProbeService.Instance!;
        Assert.Equal("ProbeService", first.gameObject.name);
        Assert.Same(first, ProbeService.Instance);

        SceneManager.LoadScene(1);
        host.StepFrames(2);
        Assert.True(first != null);
        Assert.Same(first, ProbeService.Instance);
        Assert.Single(EngineObject.FindObjectsByType<ProbeService>());
    }

    [Fact]
    public void A_type_that_clears_dontDestroy_goes_with_its_scene()
    {
        using var host = EngineHost.Create(TwoScenes());
        host.Step();
        SceneOnlyService first = SceneOnlyService.Instance!;
        SceneManager.LoadScene(1);
        host.StepFrames(2);
        // The local still holds its reference, so this comparison is true only because a destroyed
        // engine object compares equal to null. That is also why NotSame below can still compare
        // the two references.
        Assert.True(first == null);
        SceneOnlyService second = SceneOnlyService.Instance!;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_second_component_destroys_its_own_object_and_warns()
    {
        using var host = EngineHost.Create();
        ProbeService first = ProbeService.Instance!;
        var duplicate = new GameObject("Duplicate");
        duplicate.AddComponent<ProbeService>();
        host.Step();

        Assert.True(duplicate == null);
        Assert.Same(first, ProbeService.Instance);
        Assert.True(host.Log.Contains("Instance of " + typeof(ProbeService).FullName + " already exists, not creating Duplicate", LogLevel.Warning));
    }

    [Fact]
    public void A_component_placed_first_becomes_the_instance()
    {
        using var host = EngineHost.Create();
        var placed = new GameObject("Placed").AddComponent<ProbeService>();
        Assert.Same(placed, ProbeService.Instance);
        // An instance made on demand would carry the type's name, so finding none shows that
        // reading Instance created no second object.
        Assert.Null(GameObject.Find("ProbeService"));
    }

    [Fact]
    public void After_quitting_nothing_is_created_and_a_new_host_starts_clean()
    {
        // The inner block disposes the first host before the next one is created, so the last
        // assertion can show that the quit state did not carry over.
        using (var host = EngineHost.Create())
        {
            _ = ProbeService.Instance;
            Application.Quit();
            host.Step();
            Assert.Null(ProbeService.Instance);
            Assert.Null(GameObject.Find("ProbeService"));
        }

        using var next = EngineHost.Create();
        Assert.NotNull(ProbeService.Instance);
    }

    [Fact]
    public void The_plain_singleton_is_built_once_even_when_asked_from_many_threads()
    {
        var seen = new PlainService[8];
        // Each iteration writes its own slot, so the array needs no lock and the race is confined
        // to Instance.
        Parallel.For(0, seen.Length, i => seen[i] = PlainService.Instance);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, PlainService.Constructed);
    }
}
