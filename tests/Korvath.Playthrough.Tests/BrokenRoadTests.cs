using Korvath.Engine;
using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>A road that cannot be walked ends soon, naming the step it is stuck at.</summary>
public sealed class BrokenRoadTests(ITestOutputHelper output)
{
    public static TheoryData<string, string?, string?, string> BrokenRoads() => new()
    {
        // The campfire asks for more than the world can ever give: the bot earns, then stops there.
        { "unpayable campfire", """{ "campfire": "[{\"currency_type\":0,\"requested_count\":99999}]" }""", null, "pay campfire" },
        // The tutorial's first pickup is gone: its step waits for it in vain.
        { "no wrap to pick up", null, "TutorialWrap", "tutorial PickWrap" },
    };

    [Theory]
    [MemberData(nameof(BrokenRoads))]
    public void A_broken_road_fails_soon_with_the_name_of_the_step_it_is_stuck_at(string road, string? remoteValues, string? removed, string step) => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions
        {
            DataDirectory = folder.Path,
            RemoteValues = remoteValues,
            Restarts = false,
            BudgetScale = 0.2f,
            MaxFrames = 60_000,
            OnStarted = _ =>
            {
                if (removed is not null && GameObject.Find(removed) is { } target)
                    EngineObject.Destroy(target);
            },
        });

        Assert.False(result.Reached, road);
        Assert.False(result.Stopped, road);
        Assert.StartsWith(step, result.StuckAt, StringComparison.Ordinal);
        Assert.Contains(step, result.Summary, StringComparison.Ordinal);
    }, [road, remoteValues, removed, step]);
}
