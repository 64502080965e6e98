using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// The whole road of seed 1 from a fresh save, with its three restarts: it reaches the escape, the tutorial done and
/// every restart survived. <see cref="SlowedRoadTests"/> plays it twice more, once with slowed background work.
/// </summary>
public sealed class WholeRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void A_fresh_save_reaches_the_escape_with_three_restarts_on_the_way()
    {
        using var folder = new DataFolder();
        PlayTheRoad(Path.Combine(folder.Path, "plain.checkpoints"), null);
    }

    /// <summary>One of the two runs, in its own process: writes its checkpoints to <paramref name="checkpoints"/>, then checks the road.</summary>
    internal void PlayTheRoad(string checkpoints, int? slowBackground) => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        var jitterSeeds = new List<int?>();
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            SlowBackground = slowBackground,
            OnStarted = _ => jitterSeeds.Add(Korvath.Engine.EngineHost.Current!.Options.BackgroundJitterSeed),
        });
        PlaythroughCheckpoints.Write(checkpoints, result.Checkpoints);

        // Every start of the slowed run slept its background jobs; the other run's never did.
        Assert.Equal(result.Restarts.Count + 1, jitterSeeds.Count);
        Assert.All(jitterSeeds, seed => Assert.Equal(slowBackground, seed));
        Assert.True(result.Reached, result.Summary);
        Assert.True(result.TutorialCompleted);
        Assert.Equal(["anywhere", "mid-payment", "part on the ground"], result.Restarts.Select(r => r.Kind).Order(StringComparer.Ordinal));
        Assert.All(result.Restarts, r => Assert.Null(r.Fault));
    }, [checkpoints, slowBackground]);
}
