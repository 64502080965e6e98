/*
 * Drives the subscription adapter through loading, start-up, purchases, reward claims and restores
 * against a simulated subscription service. Load only registers the adapter, Started also
 * initialises it and pumps the host until start-up has finished, and Subscribe buys through the
 * dialog and pumps until an answer arrives. Service failures are set through the static
 * SubscriptionService.Settings, before Started when start-up should meet them. Reward dates follow
 * the clock in _now, while delays and retries pass only as the host runs frames.
 */
using BrevantIAP;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.RemoteConfig;
using BrevantSubscription;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Store;
using Korvath.Services.Subscriptions;

namespace Korvath.Tests.Sdk.Adapters.Subscription;

/// <summary>
/// xUnit creates a new instance for each test case, so the host, the recorded callbacks and the
/// clock start afresh every time.
/// </summary>
public sealed class BrevantSubscriptionAdapterTests : IDisposable
{
    private const string Weekly = "premium_weekly";

    /// <summary>
    /// Not readonly, because the restart test replaces the host. Dispose ends whichever host is
    /// current.
    /// </summary>
    private AdapterTestHost _t;
    /// <summary>
    /// Keeps every initialise callback, so that comparing the whole list also proves it came only
    /// once.
    /// </summary>
    private readonly List<(bool Success, string? Message)> _initialised = [];
    /// <summary>
    /// 15:00 local time, nine hours before the midnight at which a claimed reward becomes due
    /// again.
    /// </summary>
    private DateTime _now = new(2026, 1, 2, 15, 0, 0, DateTimeKind.Local);

    public BrevantSubscriptionAdapterTests()
    {
        _t = NewHost();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Passing the same data folder to a later host is how a restart is played. The clock delegate
    /// reads _now on each call, so assigning the field moves the time at once.
    /// </summary>
    private AdapterTestHost NewHost(string? data = null)
    {
        var host = new AdapterTestHost(data);
        Clock.Set(() => _now);
        // Order matters: "main" comes first and is the current placement until a paywall is shown
        // for another one.
        host.Settings.subscriptionPlacementIDs = ["main", "store"];
        return host;
    }

    private BrevantSubscriptionAdapter Load()
    {
        BrevantSubscriptionLoader.Load();
        return (BrevantSubscriptionAdapter)AdapterLoader.GetAdapter<ISubscriptionAdapter>()!;
    }

    /// <summary>
    /// Waits for IsFinishedInitialization and not IsInitialized, because failed starts come through
    /// here too and never set the latter.
    /// </summary>
    private BrevantSubscriptionAdapter Started()
    {
        var adapter = Load();
        adapter.Initialize((ok, message) => _initialised.Add((ok, message)), null);
        Assert.True(_t.Pump(() => adapter.IsFinishedInitialization));
        return adapter;
    }

    /// <summary>
    /// Needs an open dialog; with none, Current is null and the call throws.
    /// </summary>
    private static void Buy() => PurchaseDialog.Current!.BuyButton.onClick.Invoke();

    private bool Subscribe(BrevantSubscriptionAdapter adapter, string productId = Weekly)
    {
        // Null means no answer yet, which keeps a late answer apart from a false one.
        bool? result = null;
        adapter.Subscribe(productId, ok => result = ok);
        // A product that is not found is answered with false without a dialog to confirm, so the
        // button is pressed only when one is open.
        if (PurchaseDialog.Current != null)
            Buy();
        Assert.True(_t.Pump(() => result.HasValue));
        return result!.Value;
    }

    [Fact]
    public void The_loader_names_and_registers_the_adapter_which_start_up_waits_for()
    {
        var adapter = Load();

        Assert.True(_t.Log.Contains("BrevantSubscriptionLoader Load"));
        Assert.Equal("BrevantSubscription", adapter.gameObject.name);
        Assert.Equal(6, adapter.Order);
        Assert.True(adapter.WaitForInitialize);
    }

    /// <summary>
    /// No remote configuration is registered here, and its absence must count as subscriptions
    /// being allowed. Only an explicit false stops the start, as the remote_off case shows.
    /// </summary>
    [Fact]
    public void Without_a_firebase_adapter_it_starts_and_loads_the_products_of_every_placement()
    {
        var adapter = Started();

        Assert.Equal([(true, "Brevant Subscription Initialized.")], _initialised);
        Assert.True(adapter.IsInitialized);
        Assert.Equal(Weekly, adapter.GetProduct(Weekly)!.VendorProductId);
    }

    public static TheoryData<string, string> GiveUps => new()
    {
        { "remote_off", "Subscription is disabled from firebase remote configuration." },
        { "no_placements", "You need to add placement ids!" },
        { "no_paywalls", "there is no products found." },
        { "no_products", "there is no products found." },
        { "duplicate_placement", "there is something wrong." },
    };

    /// <summary>
    /// Each case breaks one condition of the start. The adapter must report failure once, be
    /// destroyed, and still answer later calls.
    /// </summary>
    [Theory]
    [MemberData(nameof(GiveUps))]
    public void Every_failed_start_signals_its_message_once_and_removes_the_adapter(string situation, string message)
    {
        switch (situation)
        {
            case "remote_off":
                AdapterLoader.AddAdapter<IFirebaseAdapter>(new FakeFirebaseAdapter { RemoteConfig = new RemoteConfigData { IsSubscriptionEnabled = false } });
                break;
            case "no_placements":
                _t.Settings.subscriptionPlacementIDs = [];
                break;
            case "no_paywalls":
                // With int.MaxValue the placement fails on every attempt, so the repeated passes
                // cannot rescue it.
                SubscriptionService.Settings = new SubscriptionStandInSettings { PaywallFailures = new Dictionary<string, int> { ["main"] = int.MaxValue, ["store"] = int.MaxValue } };
                break;
            case "no_products":
                SubscriptionService.Settings = new SubscriptionStandInSettings { ProductFailures = new Dictionary<string, int> { ["main"] = int.MaxValue, ["store"] = int.MaxValue } };
                break;
            case "duplicate_placement":
                // The repeated id ends in a logged ArgumentException and a general message to the
                // callback; the exception does not reach the caller.
                _t.Settings.subscriptionPlacementIDs = ["main", "main"];
                _t.Log.ExpectError("Exception msg");
                _t.Log.ExpectError("ArgumentException");
                break;
        }

        var adapter = Started();
        _t.Host.Step();

        Assert.Equal([(false, message)], _initialised);
        // The engine's equality operator treats a destroyed object as null although the reference
        // still points to it. That is why members can be called on the same variable below; an "is
        // null" test would give a different answer.
        Assert.True(adapter == null);
        // Still registered, not initialised: its calls answer their callbacks with a failure.
        Assert.Same(adapter, AdapterLoader.GetAdapter<ISubscriptionAdapter>());
        Assert.False(adapter!.IsInitialized);
        var answers = new List<bool>();
        adapter.RestoreSubscription(answers.Add);
        adapter.Subscribe("monthly", answers.Add);
        Assert.Equal([false, false], answers);
    }

    /// <summary>
    /// Failures are counted per placement: the "main" paywall fails once and the "store" products
    /// four times. Buying from both afterwards shows that the retries filled in each of them.
    /// </summary>
    [Fact]
    public void A_paywall_that_fails_once_is_asked_for_again_in_the_second_pass()
    {
        SubscriptionService.Settings = new SubscriptionStandInSettings
        {
            PaywallFailures = new Dictionary<string, int> { ["main"] = 1 },
            ProductFailures = new Dictionary<string, int> { ["store"] = 4 },
        };

        var adapter = Started();

        Assert.Equal([(true, "Brevant Subscription Initialized.")], _initialised);
        Assert.True(Subscribe(adapter));
        adapter.ShowPaywall("store");
        Assert.True(Subscribe(adapter));
    }

    /// <summary>
    /// "main" never loads but "store" does, so the start succeeds while the current placement has
    /// no products. Subscribe must fail there and not search the other placement.
    /// </summary>
    [Fact]
    public void Subscribe_looks_in_the_current_placement_only()
    {
        SubscriptionService.Settings = new SubscriptionStandInSettings { PaywallFailures = new Dictionary<string, int> { ["main"] = int.MaxValue } };
        var adapter = Started();

        Assert.False(Subscribe(adapter));
        Assert.True(_t.Log.Contains("No product found in that product id: premium_weekly"));

        // Showing the paywall also makes "store" the current placement, so the same product id is
        // now found.
        adapter.ShowPaywall("store");
        _t.Pump(() => SubscriptionService.ShownPaywalls.Count > 0);
        Assert.Equal(["store"], SubscriptionService.ShownPaywalls);
        Assert.True(Subscribe(adapter));
    }

    [Fact]
    public void A_purchase_raises_started_and_ended_and_a_cancel_ends_with_false()
    {
        var adapter = Started();
        var events = new List<string>();
        adapter.OnSubscriptionPurchaseStarted += () => events.Add("started");
        adapter.OnSubscriptionPurchaseEnded += ok => events.Add("ended " + ok);
        bool? result = null;

        adapter.Subscribe(Weekly, ok => result = ok);
        // The flag is already set when Subscribe returns, before the dialog is answered, and a
        // cancel has to clear it again.
        Assert.True(adapter.HasOnGoingSubscriptionPurchase);
        PurchaseDialog.Current!.CancelButton.onClick.Invoke();
        Assert.True(_t.Pump(() => result.HasValue));
        Assert.False(result);
        Assert.False(adapter.HasOnGoingSubscriptionPurchase);
        Assert.True(Subscribe(adapter));

        Assert.Equal(["started", "ended False", "started", "ended True"], events);
    }

    /// <summary>
    /// The purchase is made at 15:00 on 2 January and the first claim one second later. The next is
    /// refused at 23:59:59 and accepted at 00:00:01 on 3 January, so two claims are counted.
    /// </summary>
    [Fact]
    public void The_repeatable_reward_can_be_claimed_once_per_cool_down()
    {
        var adapter = Started();
        Assert.False(adapter.IsRepeatableRewardAvailable);
        Assert.True(Subscribe(adapter));
        var claims = 0;
        adapter.OnRepeatableRewardClaimed += () => claims++;

        _now = _now.AddSeconds(1);
        Assert.True(adapter.IsRepeatableRewardAvailable);
        Assert.True(adapter.TryClaimRepeatableReward());
        Assert.False(adapter.TryClaimRepeatableReward());
        // The cool-down runs to the next local midnight, not for 24 hours: here it is just under
        // nine hours.
        Assert.Equal(new DateTime(2026, 1, 3, 0, 0, 0, DateTimeKind.Local), adapter.GetNextRepeatableRewardDate());
        _now = new DateTime(2026, 1, 2, 23, 59, 59, DateTimeKind.Local);
        Assert.False(adapter.TryClaimRepeatableReward());
        _now = new DateTime(2026, 1, 3, 0, 0, 1, DateTimeKind.Local);
        Assert.True(adapter.TryClaimRepeatableReward());
        Assert.Equal(2, claims);
    }

    [Fact]
    public void A_claim_before_initialisation_is_refused()
    {
        var adapter = Load();

        Assert.False(adapter.TryClaimRepeatableReward());
    }

    /// <summary>
    /// Three hosts share one folder: the first buys, the second claims five minutes later, and the
    /// third must know of that claim. Each is disposed before the next is built.
    /// </summary>
    [Fact]
    public void The_reward_date_of_a_purchase_survives_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "korvath-sub-" + Guid.NewGuid().ToString("N"));
        _t.Dispose();
        _t = NewHost(data);
        Assert.True(Subscribe(Started()));
        _t.Dispose();

        _now = _now.AddMinutes(5);
        _t = NewHost(data);
        var restarted = Started();

        Assert.True(restarted.IsRepeatableRewardAvailable);
        Assert.True(restarted.TryClaimRepeatableReward());
        _t.Dispose();

        // The clock has not moved since the claim, so the midnight date can come only from what
        // the previous host stored.
        _t = NewHost(data);
        restarted = Started();
        Assert.Equal(new DateTime(2026, 1, 3, 0, 0, 0, DateTimeKind.Local), restarted.GetNextRepeatableRewardDate());
        Assert.False(restarted.IsRepeatableRewardAvailable);
        _t.Dispose();
        Directory.Delete(data, recursive: true);
        // Dispose still runs after the test, so the field is given a live host in place of the one
        // already disposed.
        _t = NewHost();
    }

    [Fact]
    public void A_stored_reward_date_that_does_not_parse_is_ignored()
    {
        Preferences.SetString(BrevantSubscriptionAdapter.NextRepeatableRewardDatePlayerPrefKey, "not a date");

        var adapter = Started();

        // Without a usable stored date the next reward lies one year after today's date: 2 January
        // 2026 gives midnight on 2 January 2027. The start itself still succeeds.
        Assert.Equal(new DateTime(2027, 1, 2, 0, 0, 0, DateTimeKind.Local), adapter.GetNextRepeatableRewardDate());
    }

    [Fact]
    public void Without_attribution_data_the_attribution_goes_out_after_about_25_seconds_with_the_id_only()
    {
        Started();

        // 24 seconds in steps of 0.05 are 480 frames, with nothing sent yet. Another 1.5 seconds
        // bring the total to 25.5, just past the delay.
        _t.Run(24f, dt: 0.05f);
        Assert.Null(SubscriptionService.LastAttribution);
        _t.Run(1.5f, dt: 0.05f);
        Assert.True(_t.Pump(() => SubscriptionService.LastAttribution is not null));

        var (json, source) = SubscriptionService.LastAttribution!.Value;
        Assert.Equal(AttributionSource.Adjust, source);
        Assert.Equal(["brevant_id"], Newtonsoft.Json.Linq.JObject.Parse(json).Properties().Select(p => p.Name));
    }

    /// <summary>
    /// The subscription adapter is only loaded, never initialised, and the purchase still works
    /// because the purchase adapter carries it out. That one must have its products set and be
    /// initialised first.
    /// </summary>
    [Fact]
    public void With_the_purchase_package_switch_on_it_buys_through_the_purchase_adapter_even_before_initialisation()
    {
        AdapterLoader.AddAdapter<IFirebaseAdapter>(new FakeFirebaseAdapter { RemoteConfig = new RemoteConfigData { UseIapPackageToSubscribe = true } });
        BrevantIAPLoader.Load();
        var iap = (BrevantIAPAdapter)AdapterLoader.GetAdapter<IIAPAdapter>()!;
        iap.SetProducts([new IAPProduct(Weekly, IAPProductType.Subscription, false)]);
        iap.Initialize(null, null);
        Assert.True(_t.Pump(() => iap.IsInitialized));
        var adapter = Load();
        var ended = new List<bool>();
        adapter.OnSubscriptionPurchaseEnded += ended.Add;

        bool? result = null;
        adapter.Subscribe(Weekly, ok => result = ok);
        Assert.Equal(Weekly, PurchaseDialog.Current!.ProductId);
        Buy();

        // No pumping is needed between the click and this check: the answer arrives within the
        // button's own call.
        Assert.True(result);
        Assert.Equal([true], ended);
        Assert.False(adapter.HasOnGoingSubscriptionPurchase);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_restore_reports_whether_the_service_found_the_profile(bool fails, bool expected)
    {
        var adapter = Started();
        Assert.True(Subscribe(adapter));
        // Changed only after the purchase, so start-up and buying run normally and just the
        // restore is affected. The with expression keeps the other settings.
        SubscriptionService.Settings = SubscriptionService.Settings with { RestoreFails = fails };
        bool? restored = null;

        adapter.RestoreSubscription(ok => restored = ok);

        Assert.True(_t.Pump(() => restored.HasValue));
        Assert.Equal(expected, restored);
    }

    [Fact]
    public void A_restore_before_initialisation_warns_and_answers_false()
    {
        var adapter = Load();
        var answers = new List<bool>();

        adapter.RestoreSubscription(answers.Add);
        // A few more frames give a second, late answer the chance to show up in the list.
        _t.Run(0.2f);

        // Answered at once: a caller waiting for the restore is never left hanging.
        Assert.Equal([false], answers);
        Assert.True(_t.Log.Contains("Failed to restore subscription because subscription adapter is not initialized!"));
    }

    /// <summary>
    /// With three failures the fourth attempt succeeds, about six seconds after the first. With
    /// int.MaxValue all ten fail and the adapter gives up with a log message.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(int.MaxValue, false)]
    public void Identification_is_tried_up_to_ten_times_two_seconds_apart(int failures, bool identified)
    {
        SubscriptionService.Settings = new SubscriptionStandInSettings { IdentifyFailures = failures };
        Started();

        // 3 * 2 - 0.5 is 5.5 seconds, just before the fourth attempt. The 20 seconds after it
        // leave room for all ten.
        _t.Run(3 * 2f - 0.5f, dt: 0.05f);
        Assert.Null(SubscriptionService.CustomerUserId);
        _t.Run(20f, dt: 0.05f);

        Assert.Equal(identified, SubscriptionService.CustomerUserId is not null);
        // The message about giving up must appear exactly when no id was set, so a success after
        // retries must not log it.
        Assert.Equal(!identified, _t.Log.Contains("Customer id could not be set after several attempts"));
    }
}
