using Xunit.Abstractions;

namespace Korvath.Playthrough.Tests;

/// <summary>
/// Two runs of one seed, one after the other in the same process: the second host starts from the statics the
/// first left reset, and plays the same frames.
/// </summary>
public sealed class SameSeedRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void The_same_seed_gives_the_same_road_frame_for_frame() => RoadProcess.Run(output, () =>
    {
        PlaythroughResult Once()
        {
            using var folder = new DataFolder();
            return Roads.Play(output, new PlaythroughOptions
            {
                DataDirectory = folder.Path,
                Restarts = false,
                StopWhen = bot => bot.Step == "pay stage1_door" || bot.Clock > 150f,
                MaxFrames = 12_000,
            });
        }

        PlaythroughResult first = Once(), second = Once();
        // Where the runs parted first: it names the frame and what differed there, which the totals below do not.
        Assert.NotEmpty(first.Checkpoints);
        string? parting = PlaythroughCheckpointComparer.FirstParting(first.Checkpoints, second.Checkpoints, "the first run", "the second");
        Assert.True(parting is null, parting);
        Assert.Equal(first.Road, second.Road);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.GameSeconds, second.GameSeconds, 3);
    });
}
