using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>The whole road of another seed with the invasions on (a class of its own: it runs beside the others).</summary>
public sealed class InvasionWholeRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void With_invasions_on_a_second_run_still_reaches_the_escape() => RoadProcess.Run(output, () =>
    {
        using var folder = new DataFolder();
        PlaythroughResult result = Roads.Play(output, new PlaythroughOptions { DataDirectory = folder.Path, RemoteValues = Roads.InvasionsOn, Seed = 2 });

        Assert.True(result.Reached, result.Summary);
        Assert.All(result.Restarts, r => Assert.Null(r.Fault));
    }, timeout: Roads.WholeRoadTimeout);
}
