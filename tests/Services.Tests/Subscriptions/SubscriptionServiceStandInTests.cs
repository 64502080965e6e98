/*
 * Exercises the subscription service: paywalls and their products, identification, purchases,
 * restores and the profile file. Answers come through callbacks that may run on another thread, so
 * Wait turns a call into a blocking one, while purchases are started by hand because a dialog
 * button must be pressed before the answer can come. Buy bundles those steps for the tests that
 * care about the profile file. As in the store tests, StoredFile.Faults is a static hook that is
 * cleared in a finally block.
 */
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Services.Common;
using Korvath.Services.Store;
using Korvath.Services.Subscriptions;

namespace Korvath.Services.Tests.Subscriptions;

public sealed class SubscriptionServiceStandInTests : IDisposable
{
    private readonly EngineHost _host;

    public SubscriptionServiceStandInTests()
    {
        _host = EngineHost.Create();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Starts the call and blocks for up to five seconds until its callback has run; a missing
    /// answer fails the test. A null result is a valid answer, as with Identify, where it means
    /// success.
    /// </summary>
    private static T Wait<T>(Action<Action<T>> call)
    {
        T? result = default;
        bool done = false;
        call(r =>
        {
            result = r;
            // Set after the result. The volatile write and read make sure that a thread that sees
            // the flag also sees the result.
            Volatile.Write(ref done, true);
        });
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done), 5000));
        return result!;
    }

    /// <summary>
    /// Drops the error, so it suits only placements that are expected to exist; for others it
    /// returns null despite its type.
    /// </summary>
    private static Paywall PaywallOf(string placement) =>
        Wait<(Paywall?, SubscriptionError?)>(k => SubscriptionService.GetPaywall(placement, (p, e) => k((p, e))))!.Item1!;

    [Fact]
    public void Without_a_paywalls_file_every_placement_offers_the_default_products()
    {
        Paywall paywall = PaywallOf("main");
        var (products, error) = Wait<(IReadOnlyList<PaywallProduct>?, SubscriptionError?)>(k => SubscriptionService.GetPaywallProducts(paywall, (p, e) => k((p, e))));

        Assert.Null(error);
        Assert.Equal(["premium_weekly", "premium_monthly"], products!.Select(p => p.VendorProductId));
        Assert.Equal("$4.99", products![0].LocalizedPrice);
    }

    [Fact]
    public void A_paywalls_file_decides_the_placements_and_their_products()
    {
        string path = Path.Combine(Application.persistentDataPath, SubscriptionService.PaywallsPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{ "placements": { "shop": { "products": [ { "vendorProductId": "vip_year", "price": 29.99, "currency": "EUR", "period": "P1Y" } ] } } }""");

        // "main" works when no file exists, but the file replaces the defaults altogether, so a
        // placement it does not list is an error.
        var (missing, error) = Wait<(Paywall?, SubscriptionError?)>(k => SubscriptionService.GetPaywall("main", (p, e) => k((p, e))));
        Assert.Null(missing);
        Assert.Equal(SubscriptionErrorCode.PlacementNotFound, error!.Code);
        var (products, _) = Wait<(IReadOnlyList<PaywallProduct>?, SubscriptionError?)>(k => SubscriptionService.GetPaywallProducts(PaywallOf("shop"), (p, e) => k((p, e))));
        Assert.Equal("€29.99", Assert.Single(products!).LocalizedPrice);
    }

    [Fact]
    public void Failure_counts_fail_that_many_calls_then_succeed()
    {
        SubscriptionService.Settings = new SubscriptionStandInSettings { IdentifyFailures = 2 };

        // ToList runs the three calls at once and in order, each waiting for its answer. With a
        // count of 2 the first two give an error and the third gives null.
        var answers = Enumerable.Range(0, 3).Select(_ => Wait<SubscriptionError?>(k => SubscriptionService.Identify("user-1", k))).ToList();

        Assert.NotNull(answers[0]);
        Assert.NotNull(answers[1]);
        Assert.Null(answers[2]);
        Assert.Equal("user-1", SubscriptionService.CustomerUserId);
    }

    [Fact]
    public void A_bought_subscription_is_kept_in_the_profile_and_found_by_a_restore()
    {
        var (products, _) = Wait<(IReadOnlyList<PaywallProduct>?, SubscriptionError?)>(k => SubscriptionService.GetPaywallProducts(PaywallOf("main"), (p, e) => k((p, e))));
        (SubscriptionProfile?, SubscriptionError?) bought = default;
        bool done = false;

        SubscriptionService.MakePurchase(products![0], (p, e) =>
        {
            bought = (p, e);
            Volatile.Write(ref done, true);
        });
        Assert.Equal("premium_weekly", PurchaseDialog.Current!.ProductId);
        // The click has to come between the call and the wait, since the callback is not invoked
        // until the dialog is answered.
        PurchaseDialog.Current.BuyButton.onClick.Invoke();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done), 5000));

        Assert.Null(bought.Item2);
        Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, SubscriptionService.ProfilePath)));
        var (restored, error) = Wait<(SubscriptionProfile?, SubscriptionError?)>(k => SubscriptionService.RestorePurchases((p, e) => k((p, e))));
        Assert.Null(error);
        Assert.Equal("premium_weekly", Assert.Single(restored!.Subscriptions).VendorProductId);
    }

    [Fact]
    public void A_cancelled_purchase_answers_with_the_cancelled_error()
    {
        // Built by hand, without asking for a paywall: the purchase needs no more than the id and
        // the price for this path.
        var product = new PaywallProduct { VendorProductId = "premium_weekly", LocalizedPrice = "$4.99" };
        SubscriptionError? error = null;
        bool done = false;

        SubscriptionService.MakePurchase(product, (_, e) =>
        {
            error = e;
            Volatile.Write(ref done, true);
        });
        PurchaseDialog.Current!.CancelButton.onClick.Invoke();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done), 5000));

        Assert.Equal(SubscriptionErrorCode.PaymentCancelled, error!.Code);
        // Also checks that the cancelled purchase leaves no background work running.
        Assert.True(StandInWork.WaitIdle());
    }

    /// <summary>
    /// Buys the weekly product through the dialog and returns the outcome without judging it, so
    /// callers can expect either success or an error.
    /// </summary>
    private static (SubscriptionProfile? Profile, SubscriptionError? Error) Buy()
    {
        var product = new PaywallProduct { VendorProductId = "premium_weekly", LocalizedPrice = "$4.99" };
        (SubscriptionProfile?, SubscriptionError?) result = default;
        bool done = false;
        SubscriptionService.MakePurchase(product, (p, e) =>
        {
            result = (p, e);
            Volatile.Write(ref done, true);
        });
        PurchaseDialog.Current!.Buy();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done), 5000));
        return result;
    }

    private static string ProfileFile => Path.Combine(Application.persistentDataPath, SubscriptionService.ProfilePath);

    [Fact]
    public void A_subscription_that_cannot_be_recorded_fails()
    {
        // Fails when the temporary file is created, the start of a write, so no profile may appear
        // at the final path.
        StoredFile.Faults = (step, p) =>
        {
            if (step == StoredFileStep.CreateTemp && p == ProfileFile)
                throw new IOException("No space left on device");
        };
        _host.Log.ExpectError("could not be recorded");
        try
        {
            var (profile, error) = Buy();
            Assert.Null(profile);
            Assert.NotNull(error);
        }
        finally
        {
            StoredFile.Faults = null;
        }
        Assert.False(File.Exists(ProfileFile));
    }

    [Fact]
    public void A_profile_that_cannot_be_read_now_is_never_written_over_and_a_restore_says_so()
    {
        // A first purchase that succeeds puts a real profile on disk, which the failing calls
        // below must leave as it is.
        Assert.Null(Buy().Error);
        string before = File.ReadAllText(ProfileFile);
        StoredFile.Faults = (step, p) =>
        {
            if (step == StoredFileStep.Read && p == ProfileFile)
                throw new UnauthorizedAccessException("Access to the path '" + p + "' is denied.");
        };
        _host.Log.ExpectError("could not be recorded");
        try
        {
            // Identifying still succeeds with an unreadable profile, but a purchase fails, because
            // recording it would mean writing over subscriptions that could not be read.
            Assert.Null(Wait<SubscriptionError?>(k => SubscriptionService.Identify("player-2", k)));
            Assert.NotNull(Buy().Error);
            var (restored, error) = Wait<(SubscriptionProfile?, SubscriptionError?)>(k => SubscriptionService.RestorePurchases((p, e) => k((p, e))));
            Assert.Null(restored);
            Assert.NotNull(error);
            // Waits while the fault is still active, so that no leftover work reaches the file
            // after the hook is cleared.
            Assert.True(StandInWork.WaitIdle());
        }
        finally
        {
            StoredFile.Faults = null;
        }

        Assert.Equal(before, File.ReadAllText(ProfileFile));
    }

    [Fact]
    public void Each_broken_profile_is_kept_aside_under_a_name_of_its_own()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ProfileFile)!);
        File.WriteAllText(ProfileFile, "{ torn");
        Assert.Null(Buy().Error);
        // Valid JSON that holds no profile, so it must be set aside just like the torn text. It
        // also wipes out the first purchase.
        File.WriteAllText(ProfileFile, "null");
        Assert.Null(Buy().Error);

        string[] asides = Directory.GetFiles(Path.GetDirectoryName(ProfileFile)!, "profile.json.corrupt-*");
        Assert.Equal(["null", "{ torn"], asides.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        var (restored, _) = Wait<(SubscriptionProfile?, SubscriptionError?)>(k => SubscriptionService.RestorePurchases((p, e) => k((p, e))));
        // Only the second purchase is left, as the profile holding the first was overwritten
        // above.
        Assert.Single(restored!.Subscriptions);
    }
}
