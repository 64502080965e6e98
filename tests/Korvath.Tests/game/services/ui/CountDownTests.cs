/*
 * Checks the countdown's text, its run on stepped game time and the rule that the finished event
 * fires at most once per count. StartCounter writes the text immediately, and later steps run the
 * time down. Pausing holds the remaining time, while stopping or deactivating ends the count
 * silently.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.services.ui;

public sealed class CountDownTests
{
    /// <summary>
    /// Puts the counter and its text on one object. The format must be set before StartCounter,
    /// which already writes the text.
    /// </summary>
    private static CountDown Counter(bool minutesAndSeconds = true)
    {
        var go = new GameObject("CountDown");
        var countDown = go.AddComponent<CountDown>();
        countDown.text = go.AddComponent<Text>();
        countDown.format1 = minutesAndSeconds;
        return countDown;
    }

    /// <summary>
    /// 65 s is 1 x 60 + 5, so 01:05. The other rows guard the padding: 9 needs a leading 00, and
    /// 600 must keep both its zeros.
    /// </summary>
    [Theory]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(720, "12:00")]
    [InlineData(9, "00:09")]
    public void A_count_shows_minutes_and_seconds_at_once(int seconds, string expected)
    {
        using var host = EngineHost.Create();
        CountDown countDown = Counter();
        countDown.StartCounter(seconds);
        Assert.Equal(expected, countDown.text!.text);
    }

    [Fact]
    public void Without_the_minutes_format_the_plain_seconds_are_shown()
    {
        using var host = EngineHost.Create();
        CountDown countDown = Counter(minutesAndSeconds: false);
        countDown.StartCounter(65);
        Assert.Equal("65", countDown.text!.text);
    }

    [Fact]
    public void A_count_runs_down_on_game_time_and_finishes_once()
    {
        using var host = EngineHost.Create();
        CountDown countDown = Counter();
        int finished = 0;
        countDown.SubscribeCountDownFinished(() => finished++);
        countDown.StartCounter(5);

        // 5 - 2.3 leaves 2.7 s, shown as 3, so the fraction is not simply cut off.
        host.StepSeconds(2.3f);
        Assert.Equal("00:03", countDown.text!.text);
        // 4.9 s have passed, just short of the end; the next 0.2 s make 5.1 and fire the event.
        host.StepSeconds(2.6f);
        Assert.Equal(0, finished);
        host.StepSeconds(0.2f);
        Assert.Equal(1, finished);
        host.StepSeconds(2f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_count_from_zero_shows_zero_and_finishes_at_the_end_of_the_next_frame()
    {
        using var host = EngineHost.Create();
        CountDown countDown = Counter();
        bool finished = false;
        countDown.onCountDownFinished = () => finished = true;
        countDown.StartCounter(0);
        Assert.Equal("00:00", countDown.text!.text);
        Assert.False(finished);
        // Even a count of zero waits for a frame, so a caller never gets the event from inside
        // StartCounter.
        host.Step();
        Assert.True(finished);
    }

    [Fact]
    public void A_paused_count_never_finishes_until_it_continues()
    {
        using var host = EngineHost.Create();
        CountDown countDown = Counter();
        bool finished = false;
        countDown.onCountDownFinished = () => finished = true;
        countDown.StartCounter(2);
        // Paused before any step, so the full 2 s must remain, although 5 s go by.
        countDown.Pause();
        host.StepSeconds(5f);
        Assert.False(finished);
        Assert.Equal(2f, countDown.remainedDurationSeconds);

        countDown.Continue();
        host.StepSeconds(2.1f);
        Assert.True(finished);
    }

    [Fact]
    public void A_stopped_or_deactivated_count_ends_without_the_event()
    {
        using var host = EngineHost.Create();
        CountDown stopped = Counter();
        CountDown hidden = Counter();
        int finished = 0;
        stopped.onCountDownFinished = () => finished++;
        hidden.onCountDownFinished = () => finished++;
        stopped.StartCounter(1);
        hidden.StartCounter(1);
        host.StepSeconds(0.5f);

        stopped.StopCounter();
        hidden.gameObject.SetActive(false);
        // Both counts had 0.5 s left, so 2 s more would have finished either one.
        host.StepSeconds(2f);
        Assert.Equal(0, finished);
    }
}
