using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// The whole road of seed 1 played twice side by side in two processes: one as it is, one with the engine's
/// background work slowed by random sleeps. Both reach the escape, and since headless background answers land at
/// frames the run decides, not when their threads finish, both give the same checkpoints to the end. A class of its
/// own, so it runs beside the plain road rather than after it.
/// </summary>
public sealed class SlowedRoadTests(ITestOutputHelper output)
{
    /// <summary>Seed of the slowed run's sleeps.</summary>
    private const int SlowSeed = 17;

    // What a job's worker reads of the game's clock is its start frame's time, and the local game server dates its
    // answers by the clock each request was sent at: otherwise a slowed worker stamps a later date into an answer
    // (a fetch time, a token's expiry, a tournament's start) than a quick one.
    [Fact]
    public async Task A_fresh_save_reaches_the_escape_with_three_restarts_on_the_way_and_slow_background_work_changes_no_checkpoint()
    {
        using var folder = new DataFolder();
        string plain = Path.Combine(folder.Path, "plain.checkpoints"), slow = Path.Combine(folder.Path, "slow.checkpoints");
        Task[] roads =
        [
            RoadProcess.Start(output, typeof(WholeRoadTests), nameof(WholeRoadTests.PlayTheRoad), [plain, null], "as it is", Roads.WholeRoadTimeout),
            RoadProcess.Start(output, typeof(WholeRoadTests), nameof(WholeRoadTests.PlayTheRoad), [slow, SlowSeed], "slow background work", Roads.WholeRoadTimeout),
        ];
        var failures = new List<string>();
        foreach (Task road in roads)
        {
            try
            {
                await road;
            }
            catch (XunitException failure)
            {
                failures.Add(failure.Message);
            }
        }
        // Where the runs part comes first: a run that got stuck usually got there by parting.
        if (File.Exists(plain) && File.Exists(slow))
        {
            IReadOnlyList<PlaythroughCheckpoint> a = PlaythroughCheckpoints.Read(plain), b = PlaythroughCheckpoints.Read(slow);
            string? parting = PlaythroughCheckpointComparer.FirstParting(a, b, "the run as it is", "the slowed run");
            output.WriteLine(parting ?? $"both runs agree at all {a.Count} checkpoints");
            if (parting is not null)
                failures.Insert(0, parting);
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }
}
