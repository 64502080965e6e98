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

        long total = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            long grown = GC.GetAllocatedBytesForCurrentThread() - before;
            if (grown > 0)
                output.WriteLine($"frame {Korvath.Engine.Time.frameCount}: {grown} B");
            total += grown;
        }

        Assert.Equal(0, total);
    }
}
