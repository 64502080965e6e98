/*
 * Runs jobs through BackgroundWork under a host that is stepped by hand, and notes the frame at
 * which their results and posts arrive. Frames advance only through the host's step calls, so a
 * latency turns into a frame number: 0.05 s at 60 steps a second is frame 3. LandingFrames is the
 * probe for the timing tests, while others hold a worker on an event to fix which side finishes
 * first. The SpinUntil waits are capped at 5000 ms, so work that never ends fails a test instead
 * of stalling it there.
 */
namespace Korvath.Engine.Tests.Core;

/// <summary>
/// Background answers land at a frame the run decides: headless at the first frame past the job's latency, that
/// frame waiting for a job still running; in the window as soon as the job is done.
/// </summary>
public sealed class BackgroundWorkTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Starts a job at frame 0 whose worker takes <paramref name="workMs"/> and posts once; returns the frames its post and its answer ran at.</summary>
    private static (int Posted, int Answered) LandingFrames(int workMs, float latency, EngineOptions? options = null)
    {
        using var host = EngineHost.Create(options ?? new EngineOptions());
        // A result of -1 means it never ran, and -2 below means the job gave the wrong value.
        int posted = -1, answered = -1;
        Task<int> job = BackgroundWork.Run(() =>
        {
            Thread.Sleep(workMs);
            MainThread.Enqueue(() => posted = Time.frameCount);
            return 7;
        }, latency);
        // Running synchronously puts the continuation on the thread that completes the task, so it
        // reads the frame of the landing and not a later one from the pool.
        _ = job.ContinueWith(t => answered = t.Result == 7 ? Time.frameCount : -2, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // Thirty steps of 1/60 s just cover the longest latency tested, 0.5 s; a job that has not
        // landed by then leaves -1.
        for (int i = 0; i < 30 && answered < 0; i++)
            host.Step(Dt);
        return (posted, answered);
    }

    /// <summary>
    /// Latency times 60 gives the frame: 0.05 is 3 and 0.5 is 30. Zero latency still needs one
    /// step, hence frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(0.5f, 30)]
    public void A_headless_answer_lands_at_the_same_frame_however_long_its_thread_took(float latency, int frame)
    {
        foreach (int workMs in new[] { 0, 5, 60, 250 })
        {
            (int posted, int answered) = LandingFrames(workMs, latency);
            Assert.Equal(frame, answered);
            // What the job posted runs in the frame it lands, not when its thread got there.
            Assert.Equal(frame, posted);
        }
    }

    [Fact]
    public async Task A_job_reads_the_clock_of_the_frame_that_started_it_however_long_its_thread_took()
    {
        var start = new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);
        // With 250 ms of work the steps can run far ahead of the worker, so a clock read live
        // would give a later time than the one captured.
        foreach (int workMs in new[] { 0, 60, 250 })
        {
            using var host = EngineHost.Create(new EngineOptions { ClockStartUtc = start });
            host.StepFrames(10, Dt);
            (double Seconds, DateTime Date) started = (Time.RealtimeSinceStartupAsDouble, Clock.UtcNow);
            // The game's thread plays on for half a second of frames while the job runs.
            Task<(double, DateTime)> job = BackgroundWork.Run(() =>
            {
                Thread.Sleep(workMs);
                return (Time.RealtimeSinceStartupAsDouble, Clock.UtcNow);
            }, latency: 0.5f);
            // The answer is due after 30 steps; the limit of 40 leaves slack but still ends the
            // loop if it never lands.
            for (int i = 0; i < 40 && !job.IsCompleted; i++)
                host.Step(Dt);
            Assert.True(job.IsCompletedSuccessfully);
            Assert.Equal(started, await job);
            // About 30 steps of 1/60 s have passed, so the game clock did move on while the job
            // kept its old reading; 0.45 leaves room for rounding.
            Assert.True(Time.RealtimeSinceStartupAsDouble > started.Seconds + 0.45);
        }
    }

    [Fact]
    public void A_random_slowdown_of_the_workers_moves_no_landing()
    {
        var jittered = new EngineOptions { BackgroundJitterSeed = 5, BackgroundJitterMaxMs = 40 };
        Assert.Equal(LandingFrames(0, 0.05f), LandingFrames(0, 0.05f, jittered));
    }

    [Fact]
    public void Jobs_due_together_land_in_the_order_they_started_whichever_ends_first()
    {
        using var host = EngineHost.Create();
        var order = new List<string>();
        BackgroundWork.Run(() =>
        {
            // The sleep makes the job started first finish last, so landing in order of completion
            // would put quick ahead of slow.
            Thread.Sleep(80);
            MainThread.Enqueue(() => order.Add("slow"));
        });
        BackgroundWork.Run(() => MainThread.Enqueue(() => order.Add("quick")));
        MainThread.Enqueue(() => order.Add("main"));
        host.Step(Dt);
        // The game thread's own post was queued first; the landed jobs' posts follow in the jobs' order.
        Assert.Equal(["main", "slow", "quick"], order);
    }

    [Fact]
    public void A_job_started_inside_a_job_lands_with_it_once_both_are_done()
    {
        using var host = EngineHost.Create();
        using var release = new ManualResetEventSlim(false);
        int innerPosted = -1;
        Task outer = BackgroundWork.Run(() =>
        {
            // Not awaited: the outer job's worker ends before the inner one.
            _ = BackgroundWork.Run(() =>
            {
                release.Wait();
                MainThread.Enqueue(() => innerPosted = Time.frameCount);
            });
        });
        // The release has to come from another thread, because the step below blocks the game
        // thread until the inner job is done.
        var releaser = Task.Run(() =>
        {
            Thread.Sleep(100);
            release.Set();
        });
        host.Step(Dt);
        Assert.True(outer.IsCompleted);
        Assert.Equal(1, innerPosted);
        // Waits until Set has returned, since the event is disposed when the test ends.
        Assert.True(SpinWait.SpinUntil(() => releaser.IsCompleted, 5000));
    }

    [Fact]
    public void In_the_window_a_running_job_holds_no_frame_and_lands_once_done()
    {
        using var host = EngineHost.Create(new EngineOptions { BackgroundLanding = BackgroundLanding.RealTime });
        using var release = new ManualResetEventSlim(false);
        // Ten seconds would be 600 frames at this step, so landing in the fourth step can't come
        // from the latency running out.
        Task job = BackgroundWork.Run(release.Wait, latency: 10f);
        host.StepFrames(3, Dt);
        Assert.False(job.IsCompleted);
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => BackgroundWork.InFlight == 0, 5000));
        Thread.Sleep(50);
        host.Step(Dt);
        // Done before the frame: it lands in it, its latency notwithstanding.
        Assert.True(job.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_failed_job_lands_as_a_faulted_task()
    {
        using var host = EngineHost.Create();
        Task<int> job = BackgroundWork.Run<int>(() => throw new InvalidOperationException("no answer"));
        // The worker has already failed here, but the task stays incomplete until a step lands it.
        Assert.True(SpinWait.SpinUntil(() => BackgroundWork.InFlight == 0, 5000));
        Assert.False(job.IsCompleted);
        host.Step(Dt);
        // A task wraps its failure in an AggregateException, so the thrown type is looked for
        // inside it.
        Assert.IsType<InvalidOperationException>(Assert.Single(job.Exception!.InnerExceptions));
    }

    [Fact]
    public void Awaited_on_the_game_thread_an_answer_resumes_in_the_frame_it_lands()
    {
        using var host = EngineHost.Create();
        int resumed = -1;
        async Task Ask()
        {
            int value = await BackgroundWork.Run(() => 3, latency: 0.1f);
            resumed = value == 3 ? Time.frameCount : -2;
        }
        _ = Ask();
        host.StepFrames(10, Dt);
        // 0.1 s at 60 steps a second is frame 6; resuming one frame after the landing would give
        // 7.
        Assert.Equal(6, resumed);
    }

    [Fact]
    public void What_a_late_worker_posts_after_its_host_is_gone_never_reaches_the_next_one()
    {
        using var release = new ManualResetEventSlim(false);
        bool ran = false;
        Task worker;
        // The host is disposed while its job still waits on the event, which leaves a worker that
        // outlives it.
        using (EngineHost.Create(new EngineOptions { BackgroundLanding = BackgroundLanding.RealTime }))
        {
            BackgroundWork.Run(() =>
            {
                release.Wait();
                MainThread.Enqueue(() => ran = true);
            });
            worker = Task.Run(() => SpinWait.SpinUntil(() => BackgroundWork.InFlight == 0, 5000));
        }
        using var next = EngineHost.Create();
        // Released only once the next host exists, so the late post has a live queue it could
        // wrongly reach.
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, 5000));
        next.StepFrames(2, Dt);
        Assert.False(ran);
    }

    [Fact]
    public async Task Work_started_off_the_game_thread_outside_any_job_runs_untracked()
    {
        using var host = EngineHost.Create();
        // Task.Run moves the call to a pool thread that belongs to no job. The result then arrives
        // without any host step, and nothing is left waiting to land.
        Task<int> job = Task.Run(() => BackgroundWork.Run(() => 4));
        Assert.True(SpinWait.SpinUntil(() => job.IsCompleted, 5000));
        Assert.Equal(4, await job);
        Assert.Equal(0, BackgroundWork.Waiting);
    }
}
