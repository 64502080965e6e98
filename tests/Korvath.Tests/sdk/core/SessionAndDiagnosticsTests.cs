/*
 * Checks the session bookkeeping and the frame-rate, memory and level diagnostics against time
 * that the test controls. Tests that depend on time or on log lines first open an SdkTestHost,
 * which pins the wall clock to a fixed instant and exposes the log. They then build the utility,
 * enable it with Init(true), and move time either with Clock.Set for wall time or by stepping the
 * host for frame time.
 */
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public sealed class SessionAndDiagnosticsTests
{
    [Fact]
    public void The_session_id_is_fixed_for_the_process()
    {
        using var sdk = new SdkTestHost();
        var sessions = new SessionUtils();
        long id = sessions.SessionId;
        Clock.Set(SdkTestHost.Now.AddHours(1));
        sessions.Init(true);
        sessions.StartSession();
        sessions.EndSession();
        Assert.Equal(id, sessions.SessionId);
        // 2026-01-02 03:04:05.006 UTC in Unix milliseconds. An id taken again after the clock
        // moved would be 3,600,000 higher.
        Assert.Equal(1767323045006, id);
    }

    [Fact]
    public void A_disabled_session_utility_only_warns()
    {
        using var sdk = new SdkTestHost();
        var sessions = new SessionUtils();
        // Init has not been called, so the utility is still disabled: the start is refused, and
        // the duration is 0 instead of an exception.
        sessions.StartSession();
        Assert.False(sessions.IsStarted);
        Assert.Equal(0, sessions.GetDuration());
        Assert.True(sdk.Log.Contains("[BrevantSDK]<Session> is not enabled!", LogLevel.Warning));
    }

    [Fact]
    public void A_pause_ends_the_session_and_a_resume_starts_a_new_one_with_its_callbacks()
    {
        using var sdk = new SdkTestHost();
        var sessions = new SessionUtils();
        sessions.Init(true);
        var events = new List<string>();
        // Kept in variables because the callbacks are static and only the same delegate can be
        // removed again in the finally block.
        Action started = () => events.Add("start");
        Action ended = () => events.Add("end");
        BrevantCallbacks.OnSessionStarted += started;
        BrevantCallbacks.OnSessionEnded += ended;
        try
        {
            // Gaining focus is enough to start the first session; nothing here calls StartSession
            // directly.
            sessions.OnFocusChanged(true);
            Clock.Set(SdkTestHost.Now.AddSeconds(42.9));
            sessions.OnPauseChanged(true);
            // Whole seconds are cut off, not rounded: 42.9 gives 42. The end time below still
            // keeps the full 42,900 ms offset.
            Assert.Equal(42, sessions.GetDuration());
            Assert.Equal(SdkTestHost.Now.AddSeconds(42.9).ToUnixTimeMilliseconds(), sessions.CurrentSession!.endTime);

            Clock.Set(SdkTestHost.Now.AddSeconds(60));
            sessions.OnPauseChanged(false);
            Assert.True(sessions.IsStarted);
            Assert.Equal(SdkTestHost.Now.AddSeconds(60).ToUnixTimeMilliseconds(), sessions.CurrentSession!.startTime);
        }
        finally
        {
            BrevantCallbacks.OnSessionStarted -= started;
            BrevantCallbacks.OnSessionEnded -= ended;
        }
        Assert.Equal(["start", "end", "start"], events);
        Assert.Equal(2, sdk.Log.Count("session started at Unix time: "));
        Assert.True(sdk.Log.Contains("session duration: 42 seconds"));
    }

    [Fact]
    public void Calls_in_the_wrong_state_warn_and_raise_nothing()
    {
        using var sdk = new SdkTestHost();
        var sessions = new SessionUtils();
        sessions.Init(true);
        var ended = 0;
        Action listener = () => ended++;
        BrevantCallbacks.OnSessionEnded += listener;
        try
        {
            // No session exists yet, so the end is refused with a warning, and the duration asked
            // for next has no end time to work from and gives 0.
            sessions.EndSession();
            Assert.Equal(0, sessions.GetDuration());
            sessions.StartSession();
            // The second start only warns. The session from the first one stays open, so the end
            // listener is still at zero.
            sessions.StartSession();
        }
        finally
        {
            BrevantCallbacks.OnSessionEnded -= listener;
        }
        Assert.Equal(0, ended);
        Assert.True(sdk.Log.Contains("session cannot be ended because it's is not started yet!", LogLevel.Warning));
        Assert.True(sdk.Log.Contains("session has not ended yet or end time is invalid.", LogLevel.Warning));
        Assert.True(sdk.Log.Contains("session is already started!", LogLevel.Warning));
    }

    [Fact]
    public void Resume_keeps_the_old_start_time()
    {
        using var sdk = new SdkTestHost();
        var sessions = new SessionUtils();
        sessions.Init(true);
        sessions.StartSession();
        Clock.Set(SdkTestHost.Now.AddSeconds(10));
        sessions.EndSession();
        // Resuming reopens the ended session instead of creating one. At 25 s the duration is 25,
        // counted from the first start; a new session begun here at 10 s would give 15.
        sessions.ResumeSession();
        Clock.Set(SdkTestHost.Now.AddSeconds(25));
        Assert.True(sessions.IsStarted);
        Assert.Equal(25, sessions.GetDuration());
        Assert.True(sdk.Log.Contains("session resumed"));
    }

    [Fact]
    public void The_first_sample_after_a_second_averages_over_the_whole_ring()
    {
        using var sdk = new SdkTestHost();
        var diagnostics = new DiagnosticUtils();
        diagnostics.Init(true);
        // Goes past one second of frame time so that the next LogData call takes a frame-rate
        // sample.
        sdk.Host.StepSeconds(1.1f);

        diagnostics.LogData(10, 20);

        // One slot at 60 fps and 59 empty ones.
        Assert.Equal(1f, diagnostics.AverageFps);
        Assert.Equal([1.0], diagnostics.FPSSessionLog);
        // A sample also records the level, and -1 stands in the log because SetCurrentLevel was
        // never called.
        Assert.Equal([-1], diagnostics.CurrentLevelLog);
        // The 10 passed to LogData is dropped because IsMemoryUsageEnabled was not switched on.
        Assert.Equal(0, diagnostics.MemoryUsage);
        Assert.True(sdk.Log.Contains("[BrevantSDK]<Diagnostic> Average FPS: 1"));
    }

    [Fact]
    public void Memory_figures_are_kept_only_while_switched_on()
    {
        using var sdk = new SdkTestHost();
        var diagnostics = new DiagnosticUtils { IsMemoryUsageEnabled = true };
        diagnostics.Init(true);
        sdk.Host.Step();
        diagnostics.LogData(300, 12);
        Assert.Equal(300, diagnostics.MemoryUsage);
        Assert.Equal(12, diagnostics.MemoryUsagePercentage);
        Assert.True(diagnostics.SystemMemorySize > 0);
    }

    /// <summary>
    /// 30.5 goes down to 30 and 31.5 up to 32, so rounding halves always up or always down would
    /// fail one of the two rows.
    /// </summary>
    [Theory]
    [InlineData(30.5f, 30f)]
    [InlineData(31.5f, 32f)]
    [InlineData(59.4f, 59f)]
    public void The_average_rounds_halves_to_even(float rate, float expected)
    {
        var diagnostics = new DiagnosticUtils();
        diagnostics.Init(true);
        float[] ring = Enumerable.Repeat(rate, 60).ToArray();
        Assert.Equal(expected, diagnostics.CalculateFps(ring));
        Assert.Equal(expected, diagnostics.AverageFps);
    }

    [Fact]
    public void Levels_time_from_their_start_and_flush_empties_the_logs_only_when_enabled()
    {
        using var sdk = new SdkTestHost();
        var diagnostics = new DiagnosticUtils();
        Assert.Equal(0, diagnostics.CalculateCurrentLevelTime());
        diagnostics.Init(true);
        // With no level set, the time counts as if the level had begun at Unix time zero, so the
        // result is the whole current timestamp.
        Assert.Equal(SdkTestHost.Now.ToUnixTimeMilliseconds(), diagnostics.CalculateCurrentLevelTime());

        diagnostics.SetCurrentLevel(3, "Forest");
        Clock.Set(SdkTestHost.Now.AddMilliseconds(2500));
        Assert.Equal(2500, diagnostics.CalculateCurrentLevelTime());
        diagnostics.LogCurrentLevel();
        Assert.Equal([3], diagnostics.CurrentLevelLog);

        // Disabling keeps what was logged, and the Flush that follows does nothing, so the one
        // level entry survives until the utility is enabled again.
        diagnostics.Init(false);
        diagnostics.Flush();
        Assert.Single(diagnostics.CurrentLevelLog);
        diagnostics.Init(true);
        diagnostics.Flush();
        Assert.Empty(diagnostics.CurrentLevelLog);
        Assert.Empty(diagnostics.FPSSessionLog);
    }

    [Fact]
    public void A_frozen_frame_makes_the_average_infinite_and_logs_nothing()
    {
        using var sdk = new SdkTestHost();
        var diagnostics = new DiagnosticUtils();
        diagnostics.Init(true);
        // Passes the one-second mark first, so the empty log at the end comes from the infinite
        // average and not from a sample that was not yet due.
        sdk.Host.StepSeconds(1.2f);
        // A time scale of zero gives the next frame no duration, so its rate is infinite, and one
        // such slot makes the mean of the ring infinite.
        Time.timeScale = 0f;
        sdk.Host.Step();
        diagnostics.LogData(0, 0);
        Assert.True(float.IsInfinity(diagnostics.AverageFps));
        Assert.Empty(diagnostics.FPSSessionLog);
    }
}
