/*
 * Checks that a host created with CollectionFreeLoadFrames keeps the garbage collector from
 * running during the frame that loads a scene. The level's builder and its Witness note at each
 * stage whether the runtime is in a no-GC region, and the tests compare those notes and the
 * collection counts. Both are kept in static fields, because the builder and the behaviour are run
 * by the engine and have no link to the test instance, so each test clears the notes first.
 */
using System.Runtime;
using Korvath.Engine;
using Korvath.Engine.Scenes;

namespace Korvath.Engine.Tests.Core;

/// <summary>A window's load frame holds the runtime's collections from the scene's build to the frame's end.</summary>
public sealed class LoadFrameCollectionTests
{
    private static readonly List<string> Seen = [];
    private static int _collectionsAtBuild;

    /// <summary>Notes whether collections are held in its wake, its start and its updates.</summary>
    private sealed class Witness : Behaviour
    {
        protected internal override void Awake() => Note("awake");

        protected internal override void Start() => Note("start");

        protected internal override void Update() => Note("update " + Time.frameCount);
    }

    /// <summary>
    /// The runtime reports NoGCRegion only while such a region is open; a collection forced inside
    /// it ends the region, and the note turns to free.
    /// </summary>
    private static void Note(string moment) =>
        Seen.Add(moment + (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion ? ": held" : ": free"));

    private static EngineHost Host(bool collectionFree, long buildAllocates = 0) => EngineHost.Create(new EngineOptions
    {
        CollectionFreeLoadFrames = collectionFree,
        Scenes =
        [
            new SceneDefinition("boot", b => b.Create("boot")),
            new SceneDefinition("level", b =>
            {
                Note("build");
                // Read inside the build, so a collection made while opening the region is not
                // counted against the frame.
                _collectionsAtBuild = GC.CollectionCount(0);
                // Every object of a build lives on: kept here until the scene's witness is made.
                var kept = new List<byte[]>();
                // Counts just the array contents, so the real use is somewhat higher; 8 MiB means
                // 8192 arrays, and 0 makes none.
                for (long made = 0; made < buildAllocates; made += 1024)
                    kept.Add(new byte[1024]);
                b.Create("witness").AddComponent<Witness>();
                // Keeps the list reachable up to this point; otherwise the runtime could drop it
                // after its last use.
                GC.KeepAlive(kept);
            }),
        ],
    });

    [Fact]
    public void A_load_frame_is_held_from_the_build_to_its_end_and_the_next_frame_is_not()
    {
        Seen.Clear();
        using var host = Host(collectionFree: true, buildAllocates: 8L << 20);
        host.Step();
        SceneManager.LoadScene("level", LoadSceneMode.Additive);
        host.Step();
        // Opening the region may collect first; nothing collects after it, however much the build keeps.
        Assert.Equal(_collectionsAtBuild, GC.CollectionCount(0));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        host.Step();
        // The first step is frame 1, the load happens in frame 2, and frame 3 is free again.
        Assert.Equal(["build: held", "awake: held", "start: held", "update 2: held", "update 3: free"], Seen);
    }

    [Fact]
    public void A_host_that_does_not_ask_collects_as_usual()
    {
        Seen.Clear();
        using var host = Host(collectionFree: false);
        host.Step();
        SceneManager.LoadScene("level", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal(["build: free", "awake: free", "start: free", "update 2: free"], Seen);
    }

    [Fact]
    public void A_load_past_the_budget_is_collected_and_the_next_load_is_held_again()
    {
        Seen.Clear();
        // Going 16 MiB past the budget makes sure the region can't hold the whole build.
        using var host = Host(collectionFree: true, buildAllocates: LoadFrameCollections.Budget + (16L << 20));
        host.Step();
        SceneManager.LoadScene("level", LoadSceneMode.Additive);
        host.Step();
        Assert.True(GC.CollectionCount(0) > _collectionsAtBuild, "the runtime collected once the frame went over the budget");
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        Seen.Clear();
        SceneManager.LoadScene("level", LoadSceneMode.Additive);
        host.Step();
        // Only the first note is checked: this build goes over the budget as well, so the region
        // may be lost before the later notes.
        Assert.Equal("build: held", Seen[0]);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
