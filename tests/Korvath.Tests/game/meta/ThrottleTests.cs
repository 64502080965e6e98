/*
 * Checks the throttles that merge rapid calls into fewer deliveries: a first call goes out at once
 * and opens a window, and calls inside the window are merged until it ends. The score throttle
 * adds values up, the profile throttle keeps the latest, and the simple one just ticks. Each
 * throttle test creates its own engine, steps it once so the host is live, and then advances time
 * by hand. The last test follows a held score through the leaderboard controller to the server
 * when the application quits.
 */
using _Game.Scripts.Scripts_Korvath.LeaderBoard;
using _Game.Scripts.Scripts_Korvath.ProfileCustomization;
using _Game.Scripts.Scripts_Korvath.ThrottleSystem;
using Korvath.Engine;

namespace Korvath.Tests.game.meta;

public sealed class ThrottleTests
{
    /// <summary>
    /// An empty behaviour, there because MakeThrottle takes a host component; the switched-off test
    /// deactivates its object.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private static Host MakeHost() => new GameObject("ThrottleHost").AddComponent<Host>();

    /// <summary>
    /// The first value is delivered alone and the rest are summed: 3, 2.7, 4 gives 3, then 2.7 + 4
    /// = 6.7, cut to 6. A remainder of 0 (5, 0, 0) or below zero (1, then -2.9 + 1 = -1.9) produces
    /// no second delivery.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3f }, new int[] { 3 })]
    [InlineData(new float[] { 3f, 2.7f, 4f }, new int[] { 3, 6 })]
    [InlineData(new float[] { 5f, 0f, 0f }, new int[] { 5 })]
    [InlineData(new float[] { 1f, -2.9f, 1f }, new int[] { 1 })]
    public void The_score_throttle_runs_the_first_call_at_once_and_the_truncated_sum_at_the_windows_end(float[] calls, int[] delivered)
    {
        using var engine = EngineHost.Create();
        Host host = MakeHost();
        engine.Step();
        var throttle = new SubmitScoreThrottle(5f);
        var got = new List<int>();
        foreach (float value in calls)
            throttle.MakeThrottle(host, v => got.Add((int)v), value);
        // Checked before any time passes: the later calls are held back, and the first one did not
        // wait for a step.
        Assert.Equal([delivered[0]], got);
        engine.StepSeconds(5.1f);
        Assert.Equal(delivered, got);
        Assert.False(throttle.IsInThrottle);

        // The next call after a delivery runs at once and opens a new window.
        throttle.MakeThrottle(host, v => got.Add((int)v), 7f);
        Assert.Equal(7, got[^1]);
        Assert.True(throttle.IsInThrottle);
    }

    [Fact]
    public void The_profile_throttle_delivers_the_first_at_once_and_only_the_latest_at_the_end()
    {
        using var engine = EngineHost.Create();
        Host host = MakeHost();
        engine.Step();
        var throttle = new UpdateUserThrottle(1.5f);
        var a = new ProfileCustomizationData(new ProfileUIData("A", default, default));
        var b = new ProfileCustomizationData(new ProfileUIData("B", default, default));
        var c = new ProfileCustomizationData(new ProfileUIData("C", default, default));
        var got = new List<string?>();
        foreach (var profile in new[] { a, b, c })
            throttle.MakeThrottle(host, p => got.Add(p.profileUIData.displayName), profile);
        engine.StepSeconds(1.6f);
        // B was replaced by C inside the window. Two further seconds add nothing, so a merged
        // profile is delivered once.
        Assert.Equal(["A", "C"], got);
        engine.StepSeconds(2f);
        Assert.Equal(["A", "C"], got);
    }

    [Fact]
    public void The_simple_throttle_ticks_at_a_call_and_again_at_the_windows_end()
    {
        using var engine = EngineHost.Create();
        Host host = MakeHost();
        engine.Step();
        var throttle = new SimpleThrottle(0.1f);
        var ticks = new List<object>();
        throttle.MakeThrottle(host, ticks.Add, "call");
        throttle.MakeThrottle(host, ticks.Add, "merged");
        engine.StepSeconds(0.2f);
        // The closing tick carries true, not the argument of the merged call, so "merged" never
        // reaches the callback.
        Assert.Equal(["call", true], ticks);
    }

    [Fact]
    public void A_window_stays_open_while_the_game_is_paused_and_delivers_after()
    {
        using var engine = EngineHost.Create();
        Host host = MakeHost();
        engine.Step();
        var throttle = new SubmitScoreThrottle(5f);
        var got = new List<int>();
        throttle.MakeThrottle(host, v => got.Add((int)v), 2f);
        // The time scale is global, so the finally block must restore it even when an assertion
        // fails, or later tests would run paused. Ten stepped seconds do not end the five-second
        // window while the scale is 0.
        Time.timeScale = 0f;
        try
        {
            throttle.MakeThrottle(host, v => got.Add((int)v), 4f);
            engine.StepSeconds(10f);
            Assert.Equal([2], got);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        engine.StepSeconds(5.1f);
        Assert.Equal([2, 4], got);
    }

    [Fact]
    public void A_window_whose_host_was_switched_off_still_ends_by_the_clock_and_nothing_merged_is_lost()
    {
        using var engine = EngineHost.Create();
        Host host = MakeHost();
        engine.Step();
        var throttle = new SubmitScoreThrottle(5f);
        var got = new List<int>();
        throttle.MakeThrottle(host, v => got.Add((int)v), 2f);
        throttle.MakeThrottle(host, v => got.Add((int)v), 3f);
        // Switching the host off stops the delivery at the window's end: after 6 s of a 5 s window
        // the merged 3 is still held.
        host.gameObject.SetActive(false);
        engine.StepSeconds(6f);
        Assert.Equal([2], got);

        // The next call finds the window over: the merged 3 goes out, then this call at once.
        throttle.MakeThrottle(host, v => got.Add((int)v), 4f);
        Assert.Equal([2, 3, 4], got);

        // A window opened on a switched-off host is kept by the clock alone; a flush delivers it.
        throttle.MakeThrottle(host, v => got.Add((int)v), 5f);
        // The call with 4 opened a new window, so 5 was being held. Flush delivers it without any
        // stepping and leaves the window closed.
        throttle.Flush();
        Assert.Equal([2, 3, 4, 5], got);
        Assert.False(throttle.IsInThrottle);
    }

    [Fact]
    public void Quitting_sends_the_score_the_window_still_holds()
    {
        using var run = LeaderBoardRun.Start();
        const string board = "/v2/leaderboard/" + LeaderBoardRun.Board;
        // The first kill's score, 2, is sent at once and opens the window; the second kill's 3
        // stays pending. Waiting for the first write keeps the two posts in a known order.
        run.Controller.OnEnemyDeath("glock_enemy", 1);
        run.Controller.OnEnemyDeath("m4_enemy", 1);
        Assert.True(run.StepUntil(() => run.Server.Writes("POST", board).Count == 1));
        Assert.Equal(3, run.Controller.ScoreThrottle.Pending);

        Application.Quit();
        run.Host.Step();
        // Polls in real time without stepping the host, so the held score has to reach the server
        // without further frames.
        Assert.True(SpinWait.SpinUntil(() => run.Server.Writes("POST", board).Count == 2, TimeSpan.FromSeconds(5)));
        Assert.Equal([(2L, 0L), (3L, 0L)], run.Server.Writes("POST", board));
    }
}
