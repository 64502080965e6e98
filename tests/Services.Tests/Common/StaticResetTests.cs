using Korvath.Engine;
using Korvath.Services.AppLovin;
using Korvath.Services.Store;
using Korvath.Services.Subscriptions;

namespace Korvath.Services.Tests.Common;

/// <summary>What one host configured on a stand-in is gone for the next host, without a fixture resetting it.</summary>
public sealed class StaticResetTests
{
    [Fact]
    public void A_disposed_host_leaves_every_stand_in_with_its_default_settings()
    {
        var store = new StoreStandInSettings();
        var ads = new MaxStandInSettings();
        var subscriptions = new SubscriptionStandInSettings();
        using (EngineHost.Create())
        {
            Purchasing.Settings = store;
            MaxSdk.Settings = ads;
            SubscriptionService.Settings = subscriptions;
        }

        Assert.NotSame(store, Purchasing.Settings);
        Assert.NotSame(ads, MaxSdk.Settings);
        Assert.NotSame(subscriptions, SubscriptionService.Settings);
    }
}
