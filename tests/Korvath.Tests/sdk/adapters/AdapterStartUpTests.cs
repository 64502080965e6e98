/*
 * Runs Brevant.Initialize on a full SdkRun and checks that the initialised event is raised once,
 * both with the shipped settings and when a waited adapter fails. The constructor snapshots the
 * adapter fields of the shared BrevantSettings instance, and Dispose writes them back, so a test
 * may change them freely in between.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Adapters;
using Korvath.Services.AppLovin;
using Korvath.Services.Common;
using Korvath.Services.Store;
using Korvath.Services.Subscriptions;
using Korvath.Tests.Sdk.Core;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>The SDK's own start-up with the adapters the build carries: it always ends, whatever an adapter meets.</summary>
public sealed class AdapterStartUpTests : IDisposable
{
    private readonly BrevantSettings _saved;

    public AdapterStartUpTests()
    {
        _saved = (BrevantSettings)BrevantSettings.Instance!.MemberwiseCloneForTests();
    }

    public void Dispose()
    {
        StandInWork.WaitIdle();
        BrevantSettings.Instance!.CopyAdapterFieldsFrom(_saved);
    }

    [Fact]
    public void With_the_shipped_settings_every_adapter_starts_on_the_desktop_stand_ins()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);

        Brevant.Initialize();
        // Both conditions are needed: start-up does not wait for the AppLovin adapter, so the
        // initialised event alone does not prove that it is ready.
        Assert.True(run.StepUntil(() => run.InitializedCount > 0 && Brevant.ApplovinMaxAdapter is { IsInitialized: true }, maxFrames: 120));

        foreach (string loader in (string[])["ApplovinMaxLoader Load", "BrevantIAPLoader Load", "BrevantSubscriptionLoader Load"])
            Assert.True(run.Host.Log.Contains(loader), loader);
        Assert.True(Brevant.IAPAdapter!.IsInitialized);
        Assert.True(Brevant.SubscriptionAdapter!.IsInitialized);
        Assert.Equal(1, run.InitializedCount);
    }

    [Theory]
    [InlineData("store_fails", "Failed to initialize adapter: BrevantIAPAdapter")]
    [InlineData("no_placements", "Failed to initialize adapter: BrevantSubscriptionAdapter")]
    [InlineData("paywalls_fail", "Failed to initialize adapter: BrevantSubscriptionAdapter")]
    [InlineData("subscriptions_throw", "Failed to initialize adapter: BrevantSubscriptionAdapter")]
    public void A_waited_adapter_that_fails_never_holds_start_up(string situation, string logged)
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        switch (situation)
        {
            case "store_fails":
                Purchasing.Settings = new StoreStandInSettings { InitializeFailure = InitializationFailureReason.PurchasingUnavailable };
                break;
            case "no_placements":
                run.Settings.subscriptionPlacementIDs = [];
                break;
            case "paywalls_fail":
                // The failure count is int.MaxValue so that retries cannot use it up within the
                // 120 frames.
                SubscriptionService.Settings = new SubscriptionStandInSettings { PaywallFailures = new Dictionary<string, int> { ["default"] = int.MaxValue } };
                break;
            case "subscriptions_throw":
                // A repeated placement id makes the adapter throw an ArgumentException while
                // starting, instead of reporting a failure itself.
                run.Settings.subscriptionPlacementIDs = ["default", "default"];
                run.Host.Log.ExpectError("Exception msg");
                run.Host.Log.ExpectError("ArgumentException");
                break;
        }
        // Expected errors are announced before Initialize, since the adapter may log them during
        // that call.
        run.Host.Log.ExpectError(logged);

        Brevant.Initialize();

        Assert.True(run.StepUntil(() => run.InitializedCount > 0, maxFrames: 120));
        Assert.Equal(1, run.InitializedCount);
        // A failed adapter stays registered along with the others; only its initialisation is
        // lost.
        Assert.True(AdapterLoader.Adapters.Count >= 3);
    }
}
