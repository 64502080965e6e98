using BrevantApplovinMax;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Services.AppLovin;
using Korvath.Services.Common;

namespace Korvath.Tests.Sdk.Adapters.ApplovinMax;

public sealed class ApplovinMaxAdapterTests : IDisposable
{
    private const string Inter = "inter-unit";
    private const string Rewarded = "rewarded-unit";
    private const string Banner = "banner-unit";
    private const string MRec = "mrec-unit";

    /// <summary>
    /// Time-based interstitials are not switched on here, so an interstitial appears only when a
    /// test asks for one; the frequency of 80 seconds matters once a test turns them on.
    /// </summary>
    private static readonly AdConfig AllOn = new()
    {
        IsBannerAdsEnabled = true,
        IsInterstitialAdsEnabled = true,
        IsRewardedAdsEnabled = true,
        IsMRecAdsEnabled = true,
        IsLoadAdsOnStart = true,
        InterstitialFrequency = 80,
    };

    private readonly AdapterTestHost _t = new();
    private readonly List<(bool Success, string? Message)> _initialised = [];

    public ApplovinMaxAdapterTests()
    {
        // Key and unit ids must be in the settings before the adapter initialises: an empty key
        // makes initialisation fail, and an empty rewarded unit makes each rewarded show end with
        // false.
        _t.Settings.applovinMaxSdkKey = "sdk-key";
        _t.Settings.applovinMaxAndroidInterstitialAdUnitId = Inter;
        _t.Settings.applovinMaxAndroidRewardedAdUnitId = Rewarded;
        _t.Settings.applovinMaxAndroidBannerAdUnitId = Banner;
        _t.Settings.applovinMaxAndroidMRecAdUnitId = MRec;
    }

    public void Dispose() => _t.Dispose();

    private ApplovinMaxAdapter Load()
    {
        ApplovinMaxLoader.Load();
        return (ApplovinMaxAdapter)AdapterLoader.GetAdapter<IApplovinMaxAdapter>()!;
    }

    /// <summary>
    /// Initialize comes before StartWith, which brings in the ad config. The wait is for the end of
    /// initialisation and not for success, so tests of a failing service can use this helper too.
    /// </summary>
    private ApplovinMaxAdapter Started(AdConfig config)
    {
        var adapter = Load();
        adapter.Initialize((ok, message) => _initialised.Add((ok, message)), null);
        adapter.StartWith(config);
        Assert.True(_t.Pump(() => adapter.IsFinishedInitialization));
        return adapter;
    }

    /// <summary>
    /// Gives the times, in seconds and in log order, at which loads of one unit were requested;
    /// differences between neighbours are the retry delays.
    /// </summary>
    private List<double> LoadTimes(string unit)
    {
        var times = new List<double>();
        foreach (var record in ServiceLog.Read(MaxSdk.LogName))
            if ((string?)record["kind"] == "load" && (string?)record["unit"] == unit)
                times.Add((double)record["at"]!);
        return times;
    }

    [Fact]
    public void The_loader_names_and_registers_the_adapter()
    {
        var adapter = Load();

        Assert.True(_t.Log.Contains("ApplovinMaxLoader Load"));
        Assert.Equal("BrevantApplovinMax", adapter.gameObject.name);
        Assert.Equal(2, adapter.Order);
        Assert.False(adapter.WaitForInitialize);
        // The banner status reads Loading even before the adapter has been initialised.
        Assert.Equal(AdUnitStatus.Loading, adapter.BannerStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_completes_exactly_once_true_only_when_watched_to_the_end(bool watchToEnd)
    {
        var adapter = Started(AllOn);
        Assert.True(_t.Pump(() => adapter.IsRewardedAdReady));
        var results = new List<bool>();

        // The reward depends on the countdown. After 5.1 seconds the close button is active and a
        // tap yields true; closing the panel after 1 second yields false. Either way the list must
        // hold exactly one result.
        adapter.ShowRewardedAd(results.Add);
        AdPanel panel = MaxSdk.ShowingAd!;
        Assert.True(panel.IsRewarded);
        Assert.False(panel.CloseButton.gameObject.activeSelf);
        if (watchToEnd)
        {
            Time.timeScale = 0f; // the game pauses for the ad; the countdown runs in real time
            _t.Run(5.1f);
            Assert.True(panel.CloseButton.gameObject.activeSelf);
            Tap(panel.CloseButton);
        }
        else
        {
            _t.Run(1f);
            // Closes the panel directly, because the close button is still hidden at this point.
            panel.Close();
        }
        _t.Run(0.5f);

        Assert.Equal([watchToEnd], results);
        Assert.True(_t.Pump(() => adapter.IsRewardedAdReady), "the rewarded ad is loaded again after the show");
        Assert.Null(MaxSdk.ShowingAd);
    }

    [Fact]
    public void An_interstitial_completes_with_true_on_dismissal_and_false_when_it_cannot_display()
    {
        var adapter = Started(AllOn);
        Assert.True(_t.Pump(() => adapter.IsInterstitialAdReady));
        var results = new List<bool>();

        adapter.ShowInterstitialAd(results.Add);
        // An interstitial has a shorter wait than a rewarded ad: 3.1 seconds are enough before its
        // close button is pressed.
        _t.Run(3.1f);
        MaxSdk.ShowingAd!.CloseButton.onClick.Invoke();
        _t.Run(0.2f);
        Assert.Equal([true], results);

        Assert.True(_t.Pump(() => adapter.IsInterstitialAdReady));
        // Changed only after the next interstitial is ready, so it is the display that fails and
        // not the load.
        MaxSdk.Settings = MaxSdk.Settings with { DisplaySucceeds = false };
        adapter.ShowInterstitialAd(results.Add);
        _t.Run(0.2f);
        Assert.Equal([true, false], results);
        Assert.True(_t.Log.Contains("Interstitial failed to display with error code: AdDisplayFailed"));
    }

    [Fact]
    public void A_show_asked_for_while_another_is_pending_ends_the_pending_one_instead_of_dropping_it()
    {
        var adapter = Started(AllOn);
        Assert.True(_t.Pump(() => adapter.IsRewardedAdReady && adapter.IsInterstitialAdReady));
        var rewarded = new List<bool>();
        var interstitial = new List<bool>();

        adapter.ShowRewardedAd(rewarded.Add);
        // This request ends the pending rewarded show with false. It also gets false itself,
        // because the rewarded ad still occupies the screen.
        adapter.ShowInterstitialAd(interstitial.Add);
        _t.Run(0.2f);
        Assert.Equal([false], rewarded);
        Assert.Equal([false], interstitial);

        // The rewarded ad is still on screen; closing it completes nothing a second time.
        _t.Run(5.1f);
        MaxSdk.ShowingAd!.Close();
        _t.Run(0.2f);
        Assert.Equal([false], rewarded);
        Assert.Equal([false], interstitial);
    }

    [Fact]
    public void A_show_still_pending_when_the_adapter_is_destroyed_completes_with_false()
    {
        var adapter = Started(AllOn);
        Assert.True(_t.Pump(() => adapter.IsRewardedAdReady));
        var results = new List<bool>();
        adapter.ShowRewardedAd(results.Add);

        // Frames are run after Destroy so that the removal takes effect and the adapter can
        // complete the pending callback.
        EngineObject.Destroy(adapter.gameObject);
        _t.Run(0.1f);

        Assert.Equal([false], results);
    }

    /// <summary>
    /// The delay doubles from 2 seconds up to 64 and then stays there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_loads_retry_after_2_4_8_16_32_64_and_64_seconds(bool rewarded)
    {
        MaxSdk.Settings = MaxSdk.Settings with { LoadSucceeds = false };
        var config = AllOn;
        // Just one of the two full-screen formats is enabled, so the retries of the other cannot
        // interfere.
        config.IsInterstitialAdsEnabled = !rewarded;
        config.IsRewardedAdsEnabled = rewarded;
        Started(config);

        // The delays add up to 190 seconds, and one more leaves room for the eighth load; eight
        // loads give the seven gaps compared below.
        _t.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1, dt: 0.05f);

        var times = LoadTimes(rewarded ? Rewarded : Inter);
        Assert.True(times.Count >= 8, "loads seen: " + times.Count);
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(times[i + 1] - times[i], expected[i], expected[i] + 0.15);
        Assert.True(_t.Log.Contains((rewarded ? "Rewarded ad" : "Interstitial") + " failed to load with error code: NetworkError"));
    }

    [Fact]
    public void One_successful_load_resets_the_retry_delay()
    {
        MaxSdk.Settings = MaxSdk.Settings with { LoadSucceeds = false };
        var config = AllOn;
        config.IsRewardedAdsEnabled = false;
        var adapter = Started(config);
        // Loads fall at about 0, 2, 6 and 14 seconds, so after 15 seconds the next one is due at
        // about 30.
        _t.Run(2 + 4 + 8 + 1, dt: 0.05f); // three failures: the next try is 16 s away
        MaxSdk.Settings = MaxSdk.Settings with { LoadSucceeds = true };
        // 400 frames of 0.05 are 20 seconds, enough to reach that retry.
        Assert.True(_t.Pump(() => adapter.IsInterstitialAdReady, maxFrames: 400, dt: 0.05f));

        MaxSdk.Settings = MaxSdk.Settings with { LoadSucceeds = false };
        adapter.ShowInterstitialAd(null);
        _t.Run(3.1f);
        MaxSdk.ShowingAd!.Close();
        // Closing the ad triggers a new load, which fails, and its retry follows 2 seconds later.
        // Three seconds cover that retry but not the next one, due 4 seconds after it, so the last
        // two loads enclose the reset delay.
        _t.Run(3f, dt: 0.05f);

        var times = LoadTimes(Inter);
        Assert.InRange(times[^1] - times[^2], 2, 2.15);
    }

    [Fact]
    public void One_paid_impression_gives_one_attribution_record_one_analytics_event_and_one_backend_event()
    {
        var adjust = new FakeAdjustAdapter();
        var firebase = new FakeFirebaseAdapter();
        // The fakes are registered before the adapter starts, so they are what it finds when the
        // impression is paid.
        AdapterLoader.AddAdapter<IAdjustAdapter>(adjust);
        AdapterLoader.AddAdapter<IFirebaseAdapter>(firebase);
        var adapter = Started(AllOn);
        Assert.True(_t.Pump(() => adapter.IsRewardedAdReady));

        adapter.ShowRewardedAd(_ => { });
        _t.Run(0.5f);

        AdRevenue revenue = Assert.Single(adjust.AdRevenues);
        Assert.Equal("applovin_max_sdk", revenue.Source);
        Assert.Equal(0.025, revenue.Revenue);
        Assert.Equal("USD", revenue.Currency);
        Assert.Null(revenue.AdImpressionsCount);
        Assert.Equal(Rewarded, revenue.AdRevenueUnit);
        Assert.Equal("REWARDED", revenue.AdFormat);
        var (name, parameters) = Assert.Single(firebase.Events);
        Assert.Equal("ad_impression", name);
        // The sequence comparison fixes the order of the keys as well as their names.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], parameters!.Keys);
        Assert.Equal("AppLovin", parameters["ad_platform"]);
        Assert.Equal(0.025, parameters["value"]);
        var backend = Assert.Single(_t.BackendEvents);
        Assert.Equal("ad_impression", backend.Name);
        // The escaped quotes show that the ad details travel as a JSON string inside the
        // parameters' JSON.
        Assert.Contains("\\\"ad_unit_name\\\":\\\"rewarded-unit\\\"", backend.Parameters!.ToJson());
    }

    [Fact]
    public void One_paid_impression_reaches_the_attribution_and_analytics_services_once_each()
    {
        // The JSON defaults are global to the process, so they are saved here and put back even if
        // an assertion fails.
        var jsonDefaults = Newtonsoft.Json.JsonConvert.DefaultSettings;
        try
        {
            // The real adapters start as they would with this host's settings: no backend to open, no values file
            // to fetch, no attribution token; their failures land within the test's frames.
            _t.Log.ExpectError("Request Error: Cannot resolve destination host");
            _t.Log.ExpectError("App open failed with message: Cannot resolve destination host");
            _t.Log.ExpectError("Failed to initialize adapter: FirebaseAdapter reason: Fetch failed for unknown reason");
            _t.Log.ExpectError("Failed to initialize adapter: AdjustAdapter reason: Please enter adjust app tokens on integration manager!");
            // The real adapters replace the fakes of the previous test. Both fail to initialise
            // here, yet the impression must still reach each service's log once.
            BrevantAdjust.AdjustLoader.Load();
            BrevantFirebase.FirebaseLoader.LoadAdapter();
            var adapter = Started(AllOn);
            Assert.True(_t.Pump(() => adapter.IsRewardedAdReady));

            adapter.ShowRewardedAd(_ => { });
            _t.Run(0.5f);

            var revenue = Assert.Single(ServiceLog.Read("adjust"), r => (string?)r["kind"] == "ad_revenue");
            Assert.Equal("applovin_max_sdk", (string?)revenue["source"]);
            Assert.Equal(0.025, (double)revenue["revenue"]!);
            var impression = Assert.Single(ServiceLog.Read("firebase"), r => (string?)r["kind"] == "event" && (string?)r["name"] == "ad_impression");
            Assert.Equal(6, ((Newtonsoft.Json.Linq.JObject)impression["parameters"]!).Count);
            Assert.Single(_t.BackendEvents);
        }
        finally
        {
            Newtonsoft.Json.JsonConvert.DefaultSettings = jsonDefaults;
        }
    }

    [Fact]
    public void Without_an_sdk_key_initialisation_fails_and_the_adapter_is_gone()
    {
        _t.Settings.applovinMaxSdkKey = "";
        var adapter = Load();

        adapter.Initialize((ok, message) => _initialised.Add((ok, message)), null);
        // One frame lets the destruction of the adapter's object take effect before it is checked.
        _t.Host.Step();

        Assert.Equal([(false, "Please enter applovin max sdk key on integration manager, destroying gameObject!")], _initialised);
        // A destroyed engine object compares equal to null although the reference still exists,
        // which is why the same reference can be found in the registry below.
        Assert.True(adapter == null);
        // The registry keeps the adapter: the facade hands it out, not initialised.
        IApplovinMaxAdapter? registered = AdapterLoader.GetAdapter<IApplovinMaxAdapter>();
        Assert.Same(adapter, registered);
        Assert.False(registered!.IsInitialized);
        // A show on it is the caller's mistake, told at once; its callback is never kept.
        var results = new List<bool>();
        var rewarded = Assert.Throws<InvalidOperationException>(() => registered.ShowRewardedAd(results.Add));
        var interstitial = Assert.Throws<InvalidOperationException>(() => registered.ShowInterstitialAd(results.Add));
        Assert.Equal("AppLovinMax is not initialized, it cannot show the ad right now!", rewarded.Message);
        Assert.Equal(rewarded.Message, interstitial.Message);
        Assert.Empty(results);
    }

    [Fact]
    public void The_ad_settings_dump_goes_to_the_log_and_not_to_the_console()
    {
        var adapter = Load();
        adapter.Initialize(null, null);
        TextWriter savedOut = Console.Out, savedError = Console.Error;
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // Console output is process-wide, so both writers are swapped only around the start and
        // restored in the finally block.
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            adapter.StartWith(AllOn);
            Assert.True(_t.Pump(() => adapter.IsFinishedInitialization));
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedError);
        }

        Assert.Equal("", stdout.ToString());
        Assert.Equal("", stderr.ToString());
        Assert.True(_t.Log.Contains("[BrevantSDK]<AppLovinMax> StartWith AdConfig:IsAdsOff: False\nIsBannerAdsEnabled: True", LogLevel.Info));
        Assert.True(_t.Log.Contains("InterstitialFrequency: 80\nIsApplovinMaxOnMainThread: "));
    }

    [Fact]
    public void A_service_that_fails_to_start_signals_failure()
    {
        // The service must be told to fail before Started, which runs the whole initialisation.
        MaxSdk.Settings = MaxSdk.Settings with { InitializeSucceeds = false };

        var adapter = Started(AllOn);

        Assert.Equal([(false, "AppLovin MAX Sdk could not be initialized!")], _initialised);
        Assert.False(adapter.IsInitialized);
        Assert.False(adapter.IsRewardedAdReady);
    }

    [Fact]
    public void With_ads_off_interstitials_banner_and_mrec_are_off_but_a_rewarded_ad_still_shows()
    {
        var config = AllOn;
        config.IsAdsOff = true;
        var adapter = Started(config);
        Assert.True(_t.Pump(() => adapter.IsRewardedAdReady));
        var results = new List<bool>();

        adapter.ShowInterstitialAd(results.Add);
        adapter.ShowBannerAd();

        // No frame is stepped between the request and this check: with ads off, the callback runs
        // inside the call.
        Assert.Equal([false], results);
        Assert.Equal(AdUnitStatus.Destroyed, adapter.BannerStatus);
        Assert.Equal(AdUnitStatus.Destroyed, adapter.MRecStatus);
        Assert.Null(MaxSdk.GetAdView(Banner));
        Assert.Null(MaxSdk.GetAdView(MRec));
        adapter.ShowRewardedAd(results.Add);
        Assert.NotNull(MaxSdk.ShowingAd);
    }

    [Fact]
    public void An_empty_rewarded_unit_completes_with_false_even_when_rewarded_ads_are_on()
    {
        // The enable flag in the config is not enough; without a unit id there is nothing to show,
        // and the caller still gets an answer.
        _t.Settings.applovinMaxAndroidRewardedAdUnitId = "";
        var adapter = Started(AllOn);
        var results = new List<bool>();

        adapter.ShowRewardedAd(results.Add);

        Assert.Equal([false], results);
    }

    /// <summary>
    /// A transparent background means all four channels are zero, alpha included; otherwise it is
    /// opaque white.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0f, 0f)]
    [InlineData(false, 1f, 1f, 1f, 1f)]
    public void The_banner_sits_at_the_bottom_with_the_configured_background(bool transparent, float r, float g, float b, float a)
    {
        _t.Settings.isBannerBackgroundTransparent = transparent;
        var adapter = Started(AllOn);

        adapter.ShowBannerAd();
        _t.Run(0.2f);

        AdViewPlaceholder view = MaxSdk.GetAdView(Banner)!;
        Assert.Equal(new Color(r, g, b, a), view.BackgroundColor);
        Assert.Equal("true", view.ExtraParameters["adaptive_banner"]);
        Assert.Equal(MaxAdViewPosition.BottomCenter, view.Position);
        Assert.True(view.IsVisible);
        Assert.Equal(AdUnitStatus.Showing, adapter.BannerStatus);

        adapter.HideBannerAd();
        Assert.False(view.IsVisible);
        Assert.Equal(AdUnitStatus.Hidden, adapter.BannerStatus);
        adapter.DestroyBannerAd();
        // The status changes and the view disappears once the destruction has had a frame to run.
        _t.Host.Step();
        Assert.Equal(AdUnitStatus.Destroyed, adapter.BannerStatus);
        Assert.Null(MaxSdk.GetAdView(Banner));
    }

    [Fact]
    public void A_time_based_interstitial_shows_once_the_counted_time_passes_the_frequency()
    {
        var config = AllOn;
        config.IsInterstitialTimeBased = true;
        var adapter = Started(config);
        Assert.True(_t.Pump(() => adapter.IsInterstitialAdReady));

        // 79.5 seconds stay below the frequency of 80. The 5 seconds while paused must not count,
        // or the ad would already show. One more second after resuming brings the counted time to
        // 80.5 and the ad appears.
        _t.Run(79.5f, dt: 0.05f);
        Assert.Null(MaxSdk.ShowingAd);
        adapter.PauseInterstitialTimer();
        _t.Run(5f, dt: 0.05f);
        Assert.Null(MaxSdk.ShowingAd);
        adapter.ResumeInterstitialTimer();
        _t.Run(1f, dt: 0.05f);

        Assert.NotNull(MaxSdk.ShowingAd);
        Assert.False(MaxSdk.ShowingAd!.IsRewarded);
    }

    [Fact]
    public void The_mediation_debugger_opens_without_initialisation_and_closes_with_its_button()
    {
        var adapter = Load();

        adapter.ShowMediationDebugger();
        Assert.True(MaxSdk.IsMediationDebuggerShowing);
        // The search covers all buttons, and Assert.Single relies on the debugger's close button
        // being the only one present.
        var close = EngineObject.FindObjectsByType<Button>();
        Assert.Single(close).onClick.Invoke();
        _t.Host.Step();

        Assert.False(MaxSdk.IsMediationDebuggerShowing);
    }

    /// <summary>
    /// Goes through touch input instead of invoking onClick, so the button must really be visible
    /// and reachable.
    /// </summary>
    private void Tap(Button button)
    {
        var corners = new System.Numerics.Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite each other, so their average is the centre of
        // the button.
        var at = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _t.Host.Input.PressTouch(0, at);
        // Press and release are given separate frames, so the input system sees each of them.
        _t.Host.Step();
        _t.Host.Input.ReleaseTouch(0, at);
        _t.Host.Step();
    }
}
