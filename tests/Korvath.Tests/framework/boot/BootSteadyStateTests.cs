using Korvath.Testing;
using Xunit.Abstractions;

namespace Korvath.Tests.framework.boot;

public sealed class BootSteadyStateTests(ITestOutputHelper output)
{
    [Fact]
    public void Once_booted_the_game_runs_its_frames_without_allocating()
    {
        using var folder = new DataFolder();
        using var run = new BootRun(folder.Path);
        run.BootToFirstFrame();
        // Settle past the start-up jobs that end on their own (the subscription adapter's attribution checks run
        // five times, 5 s apart).
        run.Host.StepFrames(1900);

        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result steady = AllocationWindow.Frames(run.Host, 600);
        output.WriteLine("600 frames: " + steady);

        Assert.True(steady.Bytes == 0, "600 frames after the boot: " + steady);
    }
}
