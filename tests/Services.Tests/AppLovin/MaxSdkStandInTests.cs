/*
 * Runs the rewarded ad and banner flows of MaxSdk in an engine host and checks the order, thread
 * and number of their events. The constructor subscribes to the rewarded callbacks, which go
 * through Record into one queue. Most tests call Started first, then load and show an ad. They
 * call StandInWork.WaitIdle to let the service thread finish before reading results, and step the
 * host to move the ad panel's time on.
 */
using System.Collections.Concurrent;
using Korvath.Engine;
using Korvath.Services.AppLovin;
using Korvath.Services.Common;

namespace Korvath.Services.Tests.AppLovin;

public sealed class MaxSdkStandInTests : IDisposable
{
    private const string Unit = "rewarded-unit";

    private readonly EngineHost _host;
    /// <summary>
    /// Callbacks arrive on the service thread by default while the test thread reads, so the queue
    /// must be thread-safe as well as ordered.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();
    private int _mainThreadEvents;

    public MaxSdkStandInTests()
    {
        _host = EngineHost.Create();
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent += (_, _) => Record("loaded");
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent += (_, e) => Record("load_failed " + e.Code);
        MaxSdkCallbacks.Rewarded.OnAdDisplayedEvent += (_, _) => Record("displayed");
        // The invariant culture keeps the text at "revenue 0.025" on machines that write decimals
        // with a comma.
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent += (_, info) => Record("revenue " + info.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => Record("reward");
        MaxSdkCallbacks.Rewarded.OnAdHiddenEvent += (_, _) => Record("hidden");
        MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent += (_, e, _) => Record("display_failed " + e.Code);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private void Record(string e)
    {
        if (MainThread.IsMainThread)
            Interlocked.Increment(ref _mainThreadEvents);
        _events.Enqueue(e);
    }

    /// <summary>
    /// Initialises the SDK and waits for its answer. The handler is attached before InitializeSdk
    /// so that the event cannot be missed, and ok stays null if it never comes, which fails the
    /// last check just as false would.
    /// </summary>
    private void Started()
    {
        MaxSdk.SetSdkKey("key");
        bool? ok = null;
        MaxSdkCallbacks.OnSdkInitializedEvent += c => ok = c.IsSuccessfullyInitialized;
        MaxSdk.InitializeSdk();
        Assert.True(StandInWork.WaitIdle());
        Assert.True(ok);
    }

    [Fact]
    public void Events_asked_for_on_the_main_thread_come_through_its_queue()
    {
        // Started cannot be used with this setting: the initialised event would wait for a host
        // step, and its check would find null.
        MaxSdk.SetInvokeEventsOnMainThread(true);
        MaxSdk.SetSdkKey("key");
        MaxSdk.InitializeSdk();
        MaxSdk.LoadRewardedAd(Unit);

        // Nothing may reach a handler until the step runs the main thread's queue, after which no
        // callback is left pending.
        Assert.Empty(_events);
        _host.Step();

        Assert.Equal(["loaded"], _events);
        Assert.Equal(1, _mainThreadEvents);
        Assert.Equal(0, MaxSdk.PendingCallbacks);
    }

    /// <summary>
    /// Advances the host in steps of 0.05 seconds, about 40 for 2 seconds. Waiting before each step
    /// lets a frame see finished service work, and the last wait collects events raised by the
    /// final frame.
    /// </summary>
    private void Frames(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f)
        {
            StandInWork.WaitIdle();
            _host.Step(0.05f);
        }
        StandInWork.WaitIdle();
    }

    [Fact]
    public void Events_arrive_in_order_on_the_service_thread_and_the_reward_only_after_the_countdown()
    {
        Started();
        MaxSdk.LoadRewardedAd(Unit);
        StandInWork.WaitIdle();
        Assert.True(MaxSdk.IsRewardedAdReady(Unit));

        MaxSdk.ShowRewardedAd(Unit);
        AdPanel panel = MaxSdk.ShowingAd!;
        Assert.Equal("5", panel.Countdown.text);
        Assert.False(panel.CloseButton.gameObject.activeSelf);
        // With the time scale at zero the countdown can only end if it runs on unscaled time, so a
        // paused game does not hold up the ad.
        Time.timeScale = 0f;
        // Slightly more than the 5 seconds shown, which leaves room for float rounding in the
        // summed steps.
        Frames(5.1f);
        Assert.True(panel.IsWatchedToEnd);
        Assert.True(panel.CloseButton.gameObject.activeSelf);
        panel.CloseButton.onClick.Invoke();
        StandInWork.WaitIdle();

        Assert.Equal(["loaded", "displayed", "revenue 0.025", "reward", "hidden"], _events);
        Assert.Equal(0, _mainThreadEvents);
        Assert.False(MaxSdk.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void Closing_before_the_countdown_ends_is_a_dismissal_without_reward()
    {
        Started();
        MaxSdk.LoadRewardedAd(Unit);
        StandInWork.WaitIdle();
        MaxSdk.ShowRewardedAd(Unit);

        // Two of the five seconds have passed, so Escape closes the panel early: hidden follows,
        // without a reward, though the revenue was already reported on display.
        Frames(2f);
        _host.Input.KeyDown(KeyCode.Escape);
        _host.Step();
        StandInWork.WaitIdle();

        Assert.Equal(["loaded", "displayed", "revenue 0.025", "hidden"], _events);
        Assert.Null(MaxSdk.ShowingAd);
    }

    public static TheoryData<MaxStandInSettings, string> LoadOutcomes => new()
    {
        { new MaxStandInSettings(), "loaded" },
        { new MaxStandInSettings { LoadSucceeds = false }, "load_failed NetworkError" },
        { new MaxStandInSettings { FillRate = 0 }, "load_failed NoFill" },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void Loads_follow_the_settings(MaxStandInSettings settings, string expected)
    {
        // The settings are in place before the SDK starts and loads, so the one load below is
        // decided by them.
        MaxSdk.Settings = settings;
        Started();

        MaxSdk.LoadRewardedAd(Unit);
        StandInWork.WaitIdle();

        Assert.Equal([expected], _events);
        Assert.Equal(expected == "loaded", MaxSdk.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void About_half_the_loads_fill_at_a_fill_rate_of_one_half()
    {
        MaxSdk.Settings = new MaxStandInSettings { FillRate = 0.5 };
        Started();

        for (int i = 0; i < 200; i++)
            MaxSdk.LoadRewardedAd(Unit);
        StandInWork.WaitIdle();

        int filled = _events.Count(e => e == "loaded");
        // With 200 loads at one half, 100 fills are expected with a standard deviation of about 7.
        // The range reaches more than four deviations either way, so chance failures are very
        // rare.
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void Showing_without_a_loaded_ad_fails_to_display()
    {
        Started();

        MaxSdk.ShowRewardedAd(Unit);
        StandInWork.WaitIdle();

        Assert.Equal(["display_failed FullscreenAdNotReady"], _events);
        Assert.Null(MaxSdk.ShowingAd);
    }

    [Fact]
    public void A_banner_is_a_hidden_placeholder_until_shown_and_each_showing_is_one_paid_impression()
    {
        Started();
        int impressions = 0;
        MaxSdkCallbacks.Banner.OnAdRevenuePaidEvent += (_, _) => Interlocked.Increment(ref impressions);

        MaxSdk.CreateBanner("banner", MaxAdViewPosition.BottomCenter);
        StandInWork.WaitIdle();
        AdViewPlaceholder view = MaxSdk.GetAdView("banner")!;
        Assert.False(view.IsVisible);
        // The second call finds the banner already visible and adds nothing. Hiding and showing it
        // again starts a new showing, so four calls make 2 impressions, in the events and in the
        // log alike.
        MaxSdk.ShowBanner("banner");
        MaxSdk.ShowBanner("banner");
        MaxSdk.HideBanner("banner");
        MaxSdk.ShowBanner("banner");
        StandInWork.WaitIdle();

        Assert.True(view.IsVisible);
        Assert.Equal(2, impressions);
        Assert.Equal(2, ServiceLog.Read(MaxSdk.LogName).Count(r => (string?)r["kind"] == "impression"));
    }
}
