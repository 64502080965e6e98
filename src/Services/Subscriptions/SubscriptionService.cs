/*
 * Answers paywall, purchase, restore and identify calls from local files, so the app's
 * subscription code runs without a real service. A request settles on the caller's thread whether
 * it is to fail, from Settings and the counters kept by Fails, then queues its work with
 * StandInWork.Run, which hands the result to the completion. Paywalls and products come from
 * Catalogue, or DefaultProducts when that gives null. The profile file is changed by reading it
 * with TryReadProfile, editing the object and saving it with TryWriteProfile, with Gate held
 * across the three steps. Reset waits for queued work before it clears the shared state.
 */
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Common;
using Korvath.Services.Store;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Services.Subscriptions;

/// <summary>
/// Desktop stand-in of the subscription service: paywalls per placement with their products from
/// "subscriptions/paywalls.json" (data folder, else assets; without a file every placement offers a weekly and
/// a monthly subscription), purchases confirmed in the store's dialog and kept in the profile file
/// "&lt;data&gt;/subscriptions/profile.json" (atomic write) so restores find them; a purchase that cannot be
/// recorded there fails, a profile that cannot be read now is never written over, and a broken one is kept
/// aside. Answers come on a worker thread, as the mobile client delivers them; calls are logged to
/// "&lt;data&gt;/logs/subscriptions.jsonl".
/// </summary>
public static class SubscriptionService
{
    public const string LogName = "subscriptions";
    /// <summary>
    /// Relative to the data folder and to the assets folder alike; Catalogue tries them in that
    /// order.
    /// </summary>
    public const string PaywallsPath = "subscriptions/paywalls.json";
    public const string ProfilePath = "subscriptions/profile.json";

    /// <summary>
    /// Guards Attempts and additions to Shown, and is held over the whole read, change and write of
    /// the profile file. Without that, an identify and a purchase running together could each save
    /// a profile lacking the other's change.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Calls made so far under keys such as "identify", "paywall:" plus placement and "products:"
    /// plus placement. The prefixes keep the paywall and product counts of one placement apart.
    /// </summary>
    private static readonly Dictionary<string, int> Attempts = new(StringComparer.Ordinal);
    /// <summary>
    /// Null or empty counts as not activated; Reset puts it back to null.
    /// </summary>
    private static string? _publicKey;

    /// <summary>
    /// Read when a call is made, not when its queued work runs, so a new value affects later calls
    /// and leaves queued ones as they were. The properties are init-only: replace the whole record
    /// to change one.
    /// </summary>
    public static SubscriptionStandInSettings Settings { get; set; } = new();

    public static SubscriptionLogLevel LogLevel { get; private set; } = SubscriptionLogLevel.Error;

    public static bool IsActivated => !string.IsNullOrEmpty(_publicKey);

    public static string? CustomerUserId { get; private set; }

    /// <summary>The last profile parameters and attribution the app sent (tools and tests read them).</summary>
    public static ProfileParameters? LastProfileParameters { get; private set; }

    /// <summary>
    /// Set when an update succeeds; one that is set to fail leaves the earlier value in place.
    /// </summary>
    public static (string Json, AttributionSource Source)? LastAttribution { get; private set; }

    /// <summary>Placements whose paywall was reported as shown, in order.</summary>
    public static IReadOnlyList<string> ShownPaywalls => Shown;

    /// <summary>
    /// ShownPaywalls exposes this same list, so a reference held by a caller grows with later
    /// reports and is emptied by Reset.
    /// </summary>
    private static readonly List<string> Shown = [];

    /// <summary>
    /// Calling it again replaces the key and repeats the clean-up of the temporary file, which does
    /// nothing when there is none.
    /// </summary>
    public static void Activate(string publicSdkKey)
    {
        _publicKey = publicSdkKey;
        SweepLegacyTemp();
    }

    public static void SetLogLevel(SubscriptionLogLevel level) => LogLevel = level;

    /// <summary>
    /// With IdentifyFailures = 2 the first two calls end in NetworkFailed and change nothing; the
    /// third stores the id in memory and in the profile file.
    /// </summary>
    public static void Identify(string customerUserId, Action<SubscriptionError?> completion)
    {
        // Counted before the work is queued, so the attempts are numbered in the order of the
        // calls.
        bool fails = Fails("identify", Settings.IdentifyFailures);
        StandInWork.Run(() =>
        {
            if (fails)
            {
                completion(new SubscriptionError(SubscriptionErrorCode.NetworkFailed, "Could not reach the service."));
                return;
            }
            lock (Gate)
            {
                CustomerUserId = customerUserId;
                // A missing file also reads as success, with a new profile, so the first identify
                // can create the file. When the file cannot be read, the id is kept in memory only
                // and the call still succeeds.
                if (TryReadProfile(out SubscriptionProfile? profile, out string? problem))
                {
                    profile!.CustomerUserId = customerUserId;
                    TryWriteProfile(profile);
                }
                else
                {
                    Log.Warning("Subscription stand-in: the profile cannot be read now (" + problem + "); it is left as it is.");
                }
            }
            ServiceLog.Append(LogName, new { kind = "identify", customer_user_id = customerUserId });
            completion(null);
        });
    }

    /// <summary>
    /// ProfileUpdateFails is a switch, not a count: calls fail as long as it is set. The parameters
    /// are kept in memory and logged, and the profile file is not touched.
    /// </summary>
    public static void UpdateProfile(ProfileParameters parameters, Action<SubscriptionError?> completion)
    {
        bool fails = Settings.ProfileUpdateFails;
        StandInWork.Run(() =>
        {
            if (fails)
            {
                completion(new SubscriptionError(SubscriptionErrorCode.NetworkFailed, "The profile could not be updated."));
                return;
            }
            LastProfileParameters = parameters;
            ServiceLog.Append(LogName, new { kind = "profile", firebase_app_instance_id = parameters.FirebaseAppInstanceId, att = parameters.AppTrackingTransparencyStatus?.ToString() });
            completion(null);
        });
    }

    /// <summary>
    /// The json is kept and logged as the text it came in; it is not parsed, so malformed text is
    /// no error here.
    /// </summary>
    public static void UpdateAttribution(string json, AttributionSource source, Action<SubscriptionError?> completion)
    {
        bool fails = Settings.AttributionFails;
        StandInWork.Run(() =>
        {
            if (fails)
            {
                completion(new SubscriptionError(SubscriptionErrorCode.NetworkFailed, "The attribution could not be sent."));
                return;
            }
            LastAttribution = (json, source);
            ServiceLog.Append(LogName, new { kind = "attribution", source = source.ToString(), data = json, at = Time.realtimeSinceStartup });
            completion(null);
        });
    }

    /// <summary>
    /// Failures are counted per placement: with PaywallFailures holding 1 for "shop", the first
    /// request for "shop" fails while another placement succeeds at once. A failure that is due
    /// comes before the check for an unknown placement.
    /// </summary>
    public static void GetPaywall(string placementId, Action<Paywall?, SubscriptionError?> completion)
    {
        bool fails = Fails("paywall:" + placementId, Settings.PaywallFailures.GetValueOrDefault(placementId));
        StandInWork.Run(() =>
        {
            // The file is read again for each request, so an edit to it shows in the next answer
            // without a restart.
            var catalogue = Catalogue();
            if (fails)
            {
                completion(null, new SubscriptionError(SubscriptionErrorCode.NetworkFailed, "The paywall could not be loaded."));
                return;
            }
            // A null catalogue means that no file could be used, and then any placement is
            // accepted. Once a file has been read, its placements are the full list and others are
            // refused.
            if (catalogue is not null && !catalogue.ContainsKey(placementId))
            {
                completion(null, new SubscriptionError(SubscriptionErrorCode.PlacementNotFound, "No paywall for placement " + placementId + "."));
                return;
            }
            // Only null leads to the defaults. A placement listed in the file without products
            // keeps its empty list and gives a paywall with no product ids.
            var products = catalogue?[placementId] ?? DefaultProducts(placementId);
            var ids = new List<string>();
            foreach (var p in products)
                ids.Add(p.VendorProductId);
            completion(new Paywall { PlacementId = placementId, PaywallId = "paywall-" + placementId, VendorProductIds = ids }, null);
        });
    }

    /// <summary>
    /// Looks the products up again by PlacementId and does not use the paywall's VendorProductIds.
    /// A placement the file does not list gets the default products here, not an error.
    /// </summary>
    public static void GetPaywallProducts(Paywall paywall, Action<IReadOnlyList<PaywallProduct>?, SubscriptionError?> completion)
    {
        string placement = paywall.PlacementId;
        bool fails = Fails("products:" + placement, Settings.ProductFailures.GetValueOrDefault(placement));
        StandInWork.Run(() =>
        {
            if (fails)
            {
                completion(null, new SubscriptionError(SubscriptionErrorCode.NetworkFailed, "The products could not be loaded."));
                return;
            }
            var catalogue = Catalogue();
            completion(catalogue?.GetValueOrDefault(placement) ?? DefaultProducts(placement), null);
        });
    }

    /// <summary>
    /// The placement is added before the method returns, so ShownPaywalls is up to date at once,
    /// while the completion comes later from the worker. Showing a placement twice adds it twice.
    /// </summary>
    public static void LogShowPaywall(Paywall paywall, Action<SubscriptionError?>? completion)
    {
        lock (Gate)
            Shown.Add(paywall.PlacementId);
        ServiceLog.Append(LogName, new { kind = "paywall_shown", placement = paywall.PlacementId });
        StandInWork.Run(() => completion?.Invoke(null));
    }

    /// <summary>Opens the store's confirmation dialog; Buy records the subscription in the profile.</summary>
    public static void MakePurchase(PaywallProduct product, Action<SubscriptionProfile?, SubscriptionError?> completion)
    {
        string description = "Renews every " + PeriodText(product.SubscriptionPeriod) + " until cancelled";
        // The first callback runs when the player confirms and the second when the player cancels.
        // Both report through StandInWork.Run, so the app hears the outcome from the worker and
        // not from inside the dialog.
        PurchaseDialog.Open(product.VendorProductId, product.LocalizedTitle, description, product.LocalizedPrice,
            () =>
            {
                // Declared outside the lock because the saved object is handed to the completion
                // after the lock is released.
                SubscriptionProfile? profile;
                string? failure = null;
                lock (Gate)
                {
                    if (!TryReadProfile(out profile, out string? problem))
                    {
                        failure = "the profile cannot be read (" + problem + ")";
                    }
                    else
                    {
                        // Buying a product again adds a second entry; nothing is merged. The id
                        // takes the first 16 of the GUID's 32 hex digits in upper case, as in
                        // SUB.STANDIN-3F2504E04F8941D3.
                        profile!.Subscriptions.Add(new SubscriptionProfile.ActiveSubscription
                        {
                            VendorProductId = product.VendorProductId,
                            TransactionId = "SUB.STANDIN-" + Guid.NewGuid().ToString("N")[..16].ToUpperInvariant(),
                            PurchasedAt = Clock.UtcNow,
                        });
                        // On disk before the app hears of it; a purchase that cannot be recorded fails.
                        failure = TryWriteProfile(profile);
                    }
                }
                // Reached with a reason both when the profile could not be read and when it could
                // not be written. The reason goes to the log; the app gets a general message.
                if (failure is not null)
                {
                    Log.Error("Subscription stand-in: the purchase of " + product.VendorProductId + " could not be recorded: " + failure + ".");
                    StandInWork.Run(() => completion(null, new SubscriptionError(SubscriptionErrorCode.Unknown, "The purchase could not be recorded.")));
                    return;
                }
                ServiceLog.Append(LogName, new { kind = "purchase", product = product.VendorProductId, price = product.Price, currency = product.CurrencyCode });
                // Hands over the whole profile with earlier subscriptions included, not just the
                // new one.
                StandInWork.Run(() => completion(profile, null));
            },
            () => StandInWork.Run(() => completion(null, new SubscriptionError(SubscriptionErrorCode.PaymentCancelled, "The player cancelled the purchase."))));
    }

    /// <summary>
    /// Three outcomes: an error when the call is set to fail or the file cannot be read, a null
    /// profile without an error when nothing was ever stored, and otherwise the stored profile.
    /// </summary>
    public static void RestorePurchases(Action<SubscriptionProfile?, SubscriptionError?> completion)
    {
        bool fails = Settings.RestoreFails;
        StandInWork.Run(() =>
        {
            if (fails)
            {
                completion(null, new SubscriptionError(SubscriptionErrorCode.NetworkFailed, "The purchases could not be restored."));
                return;
            }
            SubscriptionProfile? profile;
            string? problem;
            bool readable;
            lock (Gate)
            {
                // Must come before the read, which may move a broken file aside. Checked
                // afterwards, a broken profile would look like one that never existed; in this
                // order it gives an empty profile.
                bool exists = File.Exists(FullPath(ProfilePath) ?? "");
                readable = TryReadProfile(out profile, out problem);
                // For a missing file TryReadProfile makes up a new profile that is not on disk. It
                // is dropped so that the app does not take its id for a stored one.
                if (!exists)
                    profile = null;
            }
            if (!readable)
            {
                completion(null, new SubscriptionError(SubscriptionErrorCode.Unknown, "The profile cannot be read: " + problem));
                return;
            }
            completion(profile, null);
        });
    }

    /// <summary>Forgets the session (between engine hosts); the profile file stays.</summary>
    [StaticReset]
    public static void Reset()
    {
        // Queued work would otherwise set CustomerUserId or the Last values again after they were
        // cleared. Wait before taking Gate: the workers need that lock, and waiting while holding
        // it would never end.
        StandInWork.WaitIdle();
        lock (Gate)
        {
            Attempts.Clear();
            Shown.Clear();
        }
        Settings = new SubscriptionStandInSettings();
        LogLevel = SubscriptionLogLevel.Error;
        _publicKey = null;
        CustomerUserId = null;
        LastProfileParameters = null;
        LastAttribution = null;
    }

    /// <summary>
    /// Counts this call under the key and tells whether it is among the first ones that must fail.
    /// With failures = 2, made is 0, 1, 2 on successive calls, giving true, true, false; with 0 the
    /// first call already succeeds.
    /// </summary>
    private static bool Fails(string key, int failures)
    {
        lock (Gate)
        {
            int made = Attempts.GetValueOrDefault(key);
            // Stops at the largest int. Wrapping round to a negative count would make calls fail
            // again.
            Attempts[key] = made == int.MaxValue ? made : made + 1;
            return made < failures;
        }
    }

    /// <summary>
    /// Used when no paywalls file can be read. LocalizedPrice is plain text beside Price, so change
    /// the two together.
    /// </summary>
    private static IReadOnlyList<PaywallProduct> DefaultProducts(string placement) =>
    [
        new PaywallProduct { VendorProductId = "premium_weekly", Price = 4.99m, CurrencyCode = "USD", LocalizedPrice = "$4.99", LocalizedTitle = "Premium (weekly)", SubscriptionPeriod = "P1W", PaywallPlacementId = placement },
        new PaywallProduct { VendorProductId = "premium_monthly", Price = 9.99m, CurrencyCode = "USD", LocalizedPrice = "$9.99", LocalizedTitle = "Premium (monthly)", SubscriptionPeriod = "P1M", PaywallPlacementId = placement },
    ];

    /// <summary>
    /// Turns an ISO 8601 duration into a word for the dialog. Other values pass through unchanged:
    /// "P3M" reads "Renews every P3M until cancelled".
    /// </summary>
    private static string PeriodText(string period) => period switch
    {
        "P1W" => "week",
        "P1M" => "month",
        "P1Y" => "year",
        _ => period,
    };

    /// <summary>Placement → products from the paywalls file; null when there is no (readable) file.</summary>
    private static Dictionary<string, IReadOnlyList<PaywallProduct>>? Catalogue()
    {
        // A file in the data folder replaces the one in assets as a whole; the two are not merged.
        string? path = FullPath(PaywallsPath);
        if (path is null || !File.Exists(path))
        {
            path = Path.Combine(AppContext.BaseDirectory, "assets", PaywallsPath);
            if (!File.Exists(path))
                return null;
        }
        // When the chosen file turns out to be broken the result is null, and so the default
        // products. The assets file is not tried as a second choice after a broken one in the data
        // folder.
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            var result = new Dictionary<string, IReadOnlyList<PaywallProduct>>(StringComparer.Ordinal);
            // Without a "placements" object the result is an empty dictionary, not null, so
            // GetPaywall answers PlacementNotFound instead of offering the defaults.
            if (root["placements"] is JObject placements)
            {
                foreach (var (placement, value) in placements)
                {
                    var list = new List<PaywallProduct>();
                    if (value?["products"] is JArray products)
                    {
                        // Array entries that are not objects are skipped.
                        foreach (var item in products.OfType<JObject>())
                        {
                            // A missing price counts as 0. One that is text but no number, such as
                            // "abc", throws and makes the whole file unusable, not just this
                            // product.
                            decimal price = item["price"]?.Value<decimal>() ?? 0m;
                            string currency = (string?)item["currency"] ?? "USD";
                            // Also serves as the title when the entry has none.
                            string id = (string?)item["vendorProductId"] ?? "";
                            list.Add(new PaywallProduct
                            {
                                VendorProductId = id,
                                Price = price,
                                CurrencyCode = currency,
                                LocalizedPrice = StoreCatalogue.FormatPrice(price, currency),
                                LocalizedTitle = (string?)item["title"] ?? id,
                                SubscriptionPeriod = (string?)item["period"] ?? "P1M",
                                PaywallPlacementId = placement,
                            });
                        }
                    }
                    result[placement] = list;
                }
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"Subscription stand-in: paywalls file unreadable, default paywalls used: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Null as long as no data folder is set; callers must handle that before they touch a file.
    /// </summary>
    private static string? FullPath(string relative) =>
        string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, relative);

    /// <summary>
    /// The profile (a new one when there is no file, or when its content was broken and it was kept aside), or
    /// false when the file is there but cannot be read now: then it must not be written over.
    /// </summary>
    private static bool TryReadProfile(out SubscriptionProfile? profile, out string? problem)
    {
        profile = null;
        problem = null;
        string? path = FullPath(ProfilePath);
        // Without a data folder this still succeeds with an unsaved profile. The later
        // TryWriteProfile gives a reason, so a purchase fails there and not here.
        if (path is null)
        {
            profile = NewProfile();
            return true;
        }
        StoredFileContent content = StoredFile.Read(path);
        switch (content.Status)
        {
            case StoredFileStatus.Missing:
                profile = NewProfile();
                return true;
            case StoredFileStatus.Unreadable:
                problem = content.Problem;
                return false;
            // Handled like broken content: the file is moved aside and a new profile takes its
            // place.
            case StoredFileStatus.TooLarge:
                return KeepProfileAside(path, content.Problem, out profile, out problem);
        }
        try
        {
            var stored = StandInJson.Deserialize<SubscriptionProfile>(content.Text);
            if (stored is null)
                return KeepProfileAside(path, "it holds no profile", out profile, out problem);
            // An explicit null in the JSON overrides the property's initial empty list; without
            // this, adding a purchase would throw.
            stored.Subscriptions ??= [];
            // Null entries in the array are dropped, so users of the list need no check for them.
            stored.Subscriptions.RemoveAll(static s => s is null);
            profile = stored;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return KeepProfileAside(path, e.Message, out profile, out problem);
        }
    }

    /// <summary>
    /// Success depends on the move. Once the old file is out of the way a new profile may be
    /// written to its path; if the move fails the result is false, and callers leave the file
    /// untouched.
    /// </summary>
    private static bool KeepProfileAside(string path, string reason, out SubscriptionProfile? profile, out string? problem)
    {
        try
        {
            string aside = StoredFile.KeepAside(path);
            Log.Warning("Subscription stand-in: profile unreadable (" + reason + "), kept as " + aside + ".");
            profile = NewProfile();
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            profile = null;
            problem = reason + ", and it could not be moved aside: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The id is random and lasts only once the profile is written: two reads without a file give
    /// two different ids.
    /// </summary>
    private static SubscriptionProfile NewProfile() => new() { ProfileId = Guid.NewGuid().ToString("N") };

    /// <summary>Writes the profile atomically; the reason when that failed (logged), null when it is on disk.</summary>
    private static string? TryWriteProfile(SubscriptionProfile profile)
    {
        string? path = FullPath(ProfilePath);
        if (path is null)
            return "no data folder is set";
        try
        {
            // I/O and access failures become the returned reason; other exceptions leave the
            // method.
            StoredFile.Write(path, System.Text.Encoding.UTF8.GetBytes(StandInJson.Serialize(profile, indented: true)));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Subscription stand-in: could not write the profile: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>Removes a temporary file the earlier form of the profile store could leave after a crash.</summary>
    private static void SweepLegacyTemp()
    {
        string? path = FullPath(ProfilePath);
        if (path is null)
            return;
        try
        {
            // File.Delete accepts a missing file but throws DirectoryNotFoundException for a
            // missing folder, as before the first profile is saved. That is an IOException and is
            // ignored below, so activation goes on.
            File.Delete(path + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
