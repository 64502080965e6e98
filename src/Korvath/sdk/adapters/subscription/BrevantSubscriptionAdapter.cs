/*
 * Drives the player's subscription as an engine component: Initialize activates the service, then
 * StartUpAsync runs detached and reports its outcome through InvokeOnInitialized. Start-up
 * registers every configured placement in a shared table and fills it with products by vendor id;
 * GetProduct, ShowPaywall and Subscribe only read that table, so they depend on start-up having
 * run. The service answers by callback: start-up wraps each callback in a task to await it, while
 * purchase and restore results pass through OnMain. A successful purchase opens the repeatable
 * reward and a claim moves its date on, both in memory and in preferences.
 */
using System.Collections;
using System.Globalization;
using BrevantAdapters.Common;
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.RemoteConfig;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Subscriptions;
using Korvath.Engine.Json;

namespace BrevantSubscription;

/// <summary>
/// The SDK's subscription adapter: identifies the player to the subscription service, sends profile and
/// attribution data, loads the paywalls and products of every configured placement at start-up, buys and
/// restores subscriptions (through the service, or through the purchase adapter when remote configuration says
/// so) and keeps the subscriber's repeatable reward, claimable once per cool-down.
/// </summary>
public sealed class BrevantSubscriptionAdapter : BaseAdapter<BrevantSubscriptionAdapter>, ISubscriptionAdapter
{
    public static readonly string LogPrefix = "Subscription";
    /// <summary>
    /// Names the saved reward date in preferences; changing the text would orphan dates already
    /// stored on players' devices.
    /// </summary>
    public static readonly string NextRepeatableRewardDatePlayerPrefKey = "next_repeatable_reward_date";

    /// <summary>
    /// Each failed attempt is followed by a wait, the last one included, so the waits add up to at
    /// most 10 x 2 = 20 seconds.
    /// </summary>
    private const int CustomerIdAttempts = 10;
    private const float CustomerIdRetrySeconds = 2f;
    /// <summary>
    /// With the pause after each empty check, attribution is waited for at most 5 x 5 = 25 seconds.
    /// </summary>
    private const int AttributionChecks = 5;
    private const float AttributionCheckSeconds = 5f;

    /// <summary>
    /// Placement id to vendor product id to product, both compared ordinally. Inner tables are
    /// created empty, so a placement being present does not mean its products were loaded.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, PaywallProduct>> _productsByProductIdPerPlacement = new(StringComparer.Ordinal);
    /// <summary>
    /// The one placement Subscribe looks products up in: the first configured one until ShowPaywall
    /// selects another.
    /// </summary>
    private string _currentPlacement = "";
    /// <summary>
    /// Starts a year ahead so that no reward is available until a purchase or a stored date
    /// replaces it.
    /// </summary>
    private DateTime _nextRepeatableRewardDate = Clock.Now.Date.AddDays(365);
    private TimeSpan _nextRepeatableRewardCooldown = TimeSpan.FromDays(1);

    public event Action? OnSubscriptionPurchaseStarted;

    /// <summary>
    /// Raised only for purchases that also raised the started event; a request Subscribe refuses
    /// beforehand answers its callback alone.
    /// </summary>
    public event Action<bool>? OnSubscriptionPurchaseEnded;

    public event Action? OnRepeatableRewardClaimed;

    /// <summary>
    /// True from just before the started event until EndPurchase, which clears it before raising
    /// the ended event.
    /// </summary>
    public bool HasOnGoingSubscriptionPurchase { get; set; }

    public override int Order => 6;

    public override bool WaitForInitialize => true;

    /// <summary>
    /// The comparison is strict, so the reward opens just after the stored moment, not at it.
    /// Initialization is not considered here; TryClaimRepeatableReward checks that itself.
    /// </summary>
    public bool IsRepeatableRewardAvailable => Clock.Now > _nextRepeatableRewardDate;

    public DateTime GetNextRepeatableRewardDate() => _nextRepeatableRewardDate;

    /// <summary>
    /// A call before initialization is ignored. The new value counts from the next claim on; a date
    /// already set is not recalculated.
    /// </summary>
    public void SetRepeatableRewardCooldown(TimeSpan cooldown)
    {
        if (IsInitialized)
            _nextRepeatableRewardCooldown = cooldown;
    }

    /// <summary>The product with that vendor id on the first placement's paywall, or nothing.</summary>
    public PaywallProduct? GetProduct(string productId)
    {
        // Returns on the first pass, so products of later placements are not searched; an unknown
        // id gives null.
        foreach (var table in _productsByProductIdPerPlacement.Values)
            return table.GetValueOrDefault(productId);
        return null;
    }

    /// <summary>
    /// The catch covers only what fails synchronously here. StartUpAsync is not awaited and handles
    /// its own exceptions, so later failures are reported from there.
    /// </summary>
    public override void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        try
        {
            base.Initialize(onInitialized, onProgressChanged);
            BrevantSettings? settings = BrevantSettings.Instance;
            SubscriptionService.SetLogLevel(settings?.IsSubscriptionVerboseLoggingEnabled == true ? SubscriptionLogLevel.Verbose : SubscriptionLogLevel.Error);
            SubscriptionService.Activate(settings?.SubscriptionPublicSDKKey ?? "");
            InvokeOnProgressChanged(Tag.BrevantSubscription, 0f);
            _ = StartUpAsync();
        }
        catch (Exception e)
        {
            InvokeOnProgressChanged(Tag.BrevantSubscription, 1f);
            InvokeOnInitialized(false, "Brevant Subscription is failed to initialize");
            BrevantLogger.LogWarning("Brevant Subscription is failed to initialize " + e.Message, LogPrefix);
            EngineObject.Destroy(gameObject);
        }
    }

    /// <summary>
    /// Ends start-up as a failure. The result is reported before the object is destroyed, and the
    /// null test covers an adapter that the engine already destroyed during an await or in a
    /// handler of that report.
    /// </summary>
    private void GiveUp(string message)
    {
        InvokeOnInitialized(false, message);
        if (this != null)
            EngineObject.Destroy(gameObject);
    }

    // ---- Start-up -----------------------------------------------------------------------------------------

    private async Task StartUpAsync()
    {
        try
        {
            if (!IsSubscriptionEnabledFromRemote())
            {
                GiveUp("Subscription is disabled from firebase remote configuration.");
                return;
            }
            if (!TryWakeUpAdapter(out string reason))
            {
                GiveUp(reason);
                return;
            }
            // Left running beside start-up, because its retries could otherwise hold back the
            // paywalls for many seconds.
            _ = SetCustomerIdAsync();
            // Awaited so that the service has answered for the profile before paywalls are
            // requested; an error answer is only logged and start-up goes on.
            await SendProfileParametersAsync();
            _ = SendAttributionAsync();
            Dictionary<string, Paywall> paywalls = await LoadPaywallsAsync();
            InvokeOnProgressChanged(Tag.BrevantSubscription, 0.5f);
            await LoadProductsAsync(paywalls);
            InvokeOnProgressChanged(Tag.BrevantSubscription, 0.8f);
            InvokeOnProgressChanged(Tag.BrevantSubscription, 1f);
            // One placement with at least one product is enough for success. Only when all tables
            // are empty does control reach the failure below.
            foreach (var table in _productsByProductIdPerPlacement.Values)
            {
                if (table.Count > 0)
                {
                    InvokeOnInitialized(true, "Brevant Subscription Initialized.");
                    return;
                }
            }
            GiveUp("there is no products found.");
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            // Once initialization counts as finished, the exception is only logged; giving up then
            // would report a second result and destroy the adapter.
            if (!IsFinishedInitialization)
                GiveUp("there is something wrong.");
        }
    }

    private static bool IsSubscriptionEnabledFromRemote()
    {
        IFirebaseAdapter? firebase = SdkFacade.FirebaseAdapter;
        // Without an initialized Firebase adapter there is no remote switch to read, so
        // subscriptions count as enabled. With one but no configuration data, the defaults of
        // RemoteConfigData decide.
        if (firebase is not { IsInitialized: true })
            return true;
        return (firebase.GetRemoteConfigs<RemoteConfigData>() ?? new RemoteConfigData()).IsSubscriptionEnabled;
    }

    /// <summary>
    /// Prepares the state the loaders need and must run once per adapter: Add throws on a placement
    /// id it already holds, so configured ids must be distinct.
    /// </summary>
    private bool TryWakeUpAdapter(out string reason)
    {
        reason = "";
        List<string> placements = BrevantSettings.Instance?.SubscriptionPlacementIDs ?? [];
        if (placements.Count == 0)
        {
            reason = "You need to add placement ids!";
            return false;
        }
        foreach (string placement in placements)
            _productsByProductIdPerPlacement.Add(placement, new Dictionary<string, PaywallProduct>(StringComparer.Ordinal));
        _currentPlacement = placements[0];
        // RoundtripKind keeps the kind written by StoreRewardDate. DateTime comparison ignores the
        // kind, so a UTC value is turned into local time before it is compared with Clock.Now. A
        // missing or unreadable value leaves the year-ahead default.
        if (Preferences.HasKey(NextRepeatableRewardDatePlayerPrefKey)
            && DateTime.TryParse(Preferences.GetString(NextRepeatableRewardDatePlayerPrefKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime stored))
            _nextRepeatableRewardDate = stored.Kind == DateTimeKind.Utc ? stored.ToLocalTime() : stored;
        return true;
    }

    /// <summary>
    /// Repeats the identification until the service answers without an error, or stops quietly when
    /// DelayAsync says the adapter is gone.
    /// </summary>
    private async Task SetCustomerIdAsync()
    {
        for (int attempt = 1; attempt <= CustomerIdAttempts; attempt++)
        {
            // Running continuations asynchronously keeps the code after the await from executing
            // inside the service's callback, and TrySetResult tolerates a repeated callback. The
            // other service calls of start-up are wrapped in the same way.
            var answer = new TaskCompletionSource<SubscriptionError?>(TaskCreationOptions.RunContinuationsAsynchronously);
            SubscriptionService.Identify(SdkFacade.BrevantId, error => answer.TrySetResult(error));
            if (await answer.Task is null)
                return;
            if (!await DelayAsync(CustomerIdRetrySeconds))
                return;
        }
        BrevantLogger.LogWarning("Customer id could not be set after several attempts", LogPrefix);
    }

    private static async Task SendProfileParametersAsync()
    {
        IFirebaseAdapter? firebase = SdkFacade.FirebaseAdapter;
        var parameters = new ProfileParameters
        {
            FirebaseAppInstanceId = firebase is { IsInitialized: true } ? firebase.AnalyticsInstanceId : null,
            AppTrackingTransparencyStatus = TrackingStatus(SdkFacade.GetConsentStatus()),
        };
        var answer = new TaskCompletionSource<SubscriptionError?>(TaskCreationOptions.RunContinuationsAsynchronously);
        SubscriptionService.UpdateProfile(parameters, error => answer.TrySetResult(error));
        if (await answer.Task is { } failure)
            BrevantLogger.LogError("Profile parameters could not be sent: " + failure.Message, LogPrefix);
    }

    /// <summary>The service's status by name (case-insensitive); anything else is NotDetermined.</summary>
    internal static AppTrackingStatus TrackingStatus(string? consent)
    {
        // Only names are compared, so a numeric text matches nothing, unlike with Enum.TryParse.
        // For example "notdetermined" matches regardless of case, while null falls through to the
        // default.
        foreach (AppTrackingStatus status in Enum.GetValues<AppTrackingStatus>())
            if (string.Equals(status.ToString(), consent, StringComparison.OrdinalIgnoreCase))
                return status;
        return AppTrackingStatus.NotDetermined;
    }

    /// <summary>
    /// Polls for attribution, then sends what it has: if every check comes up empty, the message
    /// still goes out with brevant_id alone. Nothing is sent if the adapter goes away during the
    /// polling.
    /// </summary>
    private async Task SendAttributionAsync()
    {
        var table = new OrderedDictionary<string, object?> { ["brevant_id"] = SdkFacade.BrevantId };
        for (int check = 0; check < AttributionChecks; check++)
        {
            // Looked up afresh on each check, so a core object or attribution data that arrives
            // late is still picked up.
            var ua = EngineObject.FindFirstObjectByType<BrevantCore>()?.ua;
            if (ua is not null && HasAttribution(ua))
            {
                Put(table, "adid", ua.adId);
                Put(table, "network", ua.network);
                Put(table, "campaign", ua.campaign);
                Put(table, "adgroup", ua.adGroup);
                Put(table, "creative", ua.creative);
                break;
            }
            if (!await DelayAsync(AttributionCheckSeconds))
                return;
        }
        var answer = new TaskCompletionSource<SubscriptionError?>(TaskCreationOptions.RunContinuationsAsynchronously);
        SubscriptionService.UpdateAttribution(MiniJson.Serialize(table), AttributionSource.Adjust, error => answer.TrySetResult(error));
        if (await answer.Task is { } failure)
            BrevantLogger.LogWarning(failure.Message, LogPrefix);
    }

    /// <summary>
    /// One filled field is enough to stop polling; Put then leaves the empty ones out of the
    /// message.
    /// </summary>
    private static bool HasAttribution(BrevantSDK.Core.DataModels.RequestPayloads.UaData ua) =>
        ua.adId.Length > 0 || ua.network.Length > 0 || ua.campaign.Length > 0 || ua.adGroup.Length > 0 || ua.creative.Length > 0;

    private static void Put(OrderedDictionary<string, object?> table, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
            table[key] = value;
    }

    /// <summary>
    /// The second pass asks only for placements still missing: with three placements and one
    /// failure, it makes a single request. A placement that fails twice is left out of the result
    /// and its product table stays empty.
    /// </summary>
    private async Task<Dictionary<string, Paywall>> LoadPaywallsAsync()
    {
        var paywalls = new Dictionary<string, Paywall>(StringComparer.Ordinal);
        for (int pass = 0; pass < 2 && paywalls.Count < _productsByProductIdPerPlacement.Count; pass++)
        {
            // The enumeration spans awaits, so no placement may be added to the table while
            // paywalls load; Dictionary would throw on the next step.
            foreach (string placement in _productsByProductIdPerPlacement.Keys)
            {
                if (paywalls.ContainsKey(placement))
                    continue;
                Paywall? paywall = await GetPaywallAsync(placement);
                if (paywall is not null)
                    paywalls[placement] = paywall;
            }
        }
        return paywalls;
    }

    private static async Task<Paywall?> GetPaywallAsync(string placement)
    {
        var answer = new TaskCompletionSource<(Paywall?, SubscriptionError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        SubscriptionService.GetPaywall(placement, (paywall, error) => answer.TrySetResult((paywall, error)));
        var (result, failure) = await answer.Task;
        if (failure is not null)
        {
            BrevantLogger.LogWarning(failure.Message, LogPrefix);
            return null;
        }
        return result;
    }

    /// <summary>
    /// Makes up to five passes, each requesting only placements not yet answered. An empty product
    /// list counts as loaded and is not requested again; an error or null list is.
    /// </summary>
    private async Task LoadProductsAsync(Dictionary<string, Paywall> paywalls)
    {
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        for (int pass = 0; pass < 5 && loaded.Count < paywalls.Count; pass++)
        {
            foreach (var (placement, paywall) in paywalls)
            {
                if (loaded.Contains(placement))
                    continue;
                var answer = new TaskCompletionSource<(IReadOnlyList<PaywallProduct>?, SubscriptionError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
                SubscriptionService.GetPaywallProducts(paywall, (products, error) => answer.TrySetResult((products, error)));
                var (result, failure) = await answer.Task;
                if (failure is not null || result is null)
                {
                    BrevantLogger.LogWarning(failure?.Message ?? "No products", LogPrefix);
                    continue;
                }
                // The lookup cannot miss, because the paywalls' keys were taken from this same
                // table.
                var table = _productsByProductIdPerPlacement[placement];
                foreach (PaywallProduct product in result)
                    table[product.VendorProductId] = product; // a duplicate id keeps the later entry
                loaded.Add(placement);
            }
        }
    }

    /// <summary>Waits in real (unscaled) engine time; false when the adapter went away meanwhile.</summary>
    private Task<bool> DelayAsync(float seconds)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A coroutine needs a live, active component to run on, so the wait is refused with false
        // and callers stop their retries.
        if (this == null || !isActiveAndEnabled)
        {
            done.TrySetResult(false);
            return done.Task;
        }
        StartCoroutine(Wait(seconds, done));
        return done.Task;
    }

    private static IEnumerator Wait(float seconds, TaskCompletionSource<bool> done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done.TrySetResult(true);
    }

    // ---- Paywalls and purchases ---------------------------------------------------------------------------

    public void ShowPaywall(string placementId)
    {
        // Requests before initialization or for an unconfigured placement are dropped without a
        // report.
        if (!IsInitialized || !_productsByProductIdPerPlacement.ContainsKey(placementId))
            return;
        // Set before the service replies, so a Subscribe right after this call already uses the
        // new placement, even if the paywall request fails.
        _currentPlacement = placementId;
        SubscriptionService.GetPaywall(placementId, (paywall, error) =>
        {
            if (error is null && paywall is not null)
                SubscriptionService.LogShowPaywall(paywall, null);
        });
    }

    /// <summary>
    /// Buys by one of two routes, both ending in EndPurchase. The remotely selected
    /// purchase-adapter route comes first and needs neither this adapter's initialization nor its
    /// product tables; the service route needs both.
    /// </summary>
    public void Subscribe(string productId, PurchaseCallback callback)
    {
        IFirebaseAdapter? firebase = SdkFacade.FirebaseAdapter;
        if (firebase is { IsInitialized: true } && (firebase.GetRemoteConfigs<RemoteConfigData>() ?? new RemoteConfigData()).UseIapPackageToSubscribe)
        {
            HasOnGoingSubscriptionPurchase = true;
            OnSubscriptionPurchaseStarted?.Invoke();
            IIAPAdapter? iap = SdkFacade.IAPAdapter;
            if (iap is null)
            {
                // No purchase adapter to buy through: end the purchase instead of leaving it open.
                EndPurchase(false, callback);
                return;
            }
            iap.Purchase(productId, result => EndPurchase(result.success, callback));
            return;
        }
        if (!IsInitialized)
        {
            BrevantLogger.LogWarning("failed to purchase because subscription adapter is not initialized!");
            callback(false);
            return;
        }
        if (!_productsByProductIdPerPlacement.TryGetValue(_currentPlacement, out var table))
        {
            BrevantLogger.LogWarning("No Paywall found in that placement id: " + _currentPlacement);
            callback(false);
            return;
        }
        if (!table.TryGetValue(productId, out PaywallProduct? product))
        {
            BrevantLogger.LogWarning("No product found in that product id: " + productId);
            callback(false);
            return;
        }
        // Set and announced before the service is called, so that even an immediate answer finds
        // the purchase open and the ended event follows the started one.
        HasOnGoingSubscriptionPurchase = true;
        OnSubscriptionPurchaseStarted?.Invoke();
        SubscriptionService.MakePurchase(product, (profile, error) => OnMain(() =>
        {
            if (error is not null)
                BrevantLogger.LogWarning(error.Message, LogPrefix);
            EndPurchase(error is null, callback);
        }));
    }

    /// <summary>
    /// Common end of both purchase routes. The flag and the reward date are updated before the
    /// event and the callback, so handlers see the finished state. Setting the date to the present
    /// makes the reward claimable as soon as the clock moves on.
    /// </summary>
    private void EndPurchase(bool success, PurchaseCallback callback)
    {
        HasOnGoingSubscriptionPurchase = false;
        if (success)
        {
            _nextRepeatableRewardDate = Clock.Now;
            // Kept at once: a restart must not push the subscriber's reward a year away again.
            StoreRewardDate();
        }
        OnSubscriptionPurchaseEnded?.Invoke(success);
        callback(success);
    }

    /// <summary>
    /// Answers true only when a profile comes back without an error. The reward date, the purchase
    /// flag and the purchase events are left untouched.
    /// </summary>
    public void RestoreSubscription(Action<bool>? onCompleted)
    {
        if (!IsInitialized)
        {
            BrevantLogger.LogWarning("Failed to restore subscription because subscription adapter is not initialized!");
            // The caller waits for an answer (it may have paused for the restore): it hears a failure.
            onCompleted?.Invoke(false);
            return;
        }
        SubscriptionService.RestorePurchases((profile, error) => OnMain(() =>
        {
            if (error is not null)
            {
                BrevantLogger.LogWarning(error.Message, LogPrefix);
                onCompleted?.Invoke(false);
            }
            else if (profile is not null)
            {
                BrevantLogger.Log("Subscription Restored", LogPrefix);
                onCompleted?.Invoke(true);
            }
            else
            {
                BrevantLogger.Log("No profile!", LogPrefix);
                onCompleted?.Invoke(false);
            }
        }));
    }

    // ---- Repeatable reward --------------------------------------------------------------------------------

    public bool TryClaimRepeatableReward()
    {
        if (!IsInitialized || !IsRepeatableRewardAvailable)
            return false;
        // Counted from midnight of the claim day, not from the moment of the claim: with the
        // one-day default, a claim at 18:00 opens the next reward after midnight, six hours later.
        // Stored before the event so that handlers already see the new date.
        _nextRepeatableRewardDate = Clock.Now.Date + _nextRepeatableRewardCooldown;
        StoreRewardDate();
        OnRepeatableRewardClaimed?.Invoke();
        return true;
    }

    private void StoreRewardDate()
    {
        // The "o" format keeps full precision and the kind, which TryWakeUpAdapter relies on when
        // reading the date back.
        Preferences.SetString(NextRepeatableRewardDatePlayerPrefKey, _nextRepeatableRewardDate.ToString("o", CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    /// <summary>
    /// Runs the action at once on the main thread and queues it otherwise, so a caller must not
    /// assume it has finished when this returns.
    /// </summary>
    private static void OnMain(Action action)
    {
        if (MainThread.IsMainThread)
            action();
        else
            MainThread.Enqueue(action);
    }
}
