/*
 * Checks which GameAnalytics calls reach the service log and which are dropped. Recording depends
 * on two pieces of static state that the tests switch in order: the service must be initialized
 * first, and ad impressions also need a subscription. Each test runs on its own engine host and
 * reads back the log records.
 */
using Korvath.Engine;
using Korvath.Services.Common;
using GA = Korvath.Services.GameAnalytics.GameAnalyticsClient;

namespace Korvath.Services.Tests.GameAnalytics;

public sealed class GameAnalyticsStandInTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();


    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Nothing_is_recorded_before_the_service_starts()
    {
        GA.NewDesignEvent("base:zone_wood_1:unlock:150:buy");
        GA.NewBusinessEvent("USD", 99, "Consumable", "ruby_pack_1", "iap");

        Assert.Empty(ServiceLog.Read(GA.Service));
        // Each of the two early events leaves its own warning, so dropped calls are visible in the
        // host's log.
        Assert.Equal(2, _host.Log.Count("before Initialize, dropped", LogLevel.Warning));
    }

    [Fact]
    public void Design_and_business_events_are_recorded_after_start()
    {
        GA.Initialize();
        // The second call must add nothing: the expected kinds below hold a single "init".
        GA.Initialize();
        GA.NewDesignEvent("base:zone_wood_1:unlock:150:buy");
        GA.NewBusinessEvent("USD", 99, "Consumable", "ruby_pack_1", "iap");

        var records = ServiceLog.Read(GA.Service);
        Assert.Equal(["init", "design", "business"], records.Select(r => (string?)r["kind"]));
        Assert.Equal("base:zone_wood_1:unlock:150:buy", (string?)records[1]["event_id"]);
        Assert.Equal(99, (int)records[2]["amount"]!);
        Assert.Equal("iap", (string?)records[2]["cart_type"]);
    }

    [Fact]
    public void Impression_reports_are_recorded_only_while_subscribed()
    {
        GA.Initialize();
        // Sent after start but before subscribing, so unit-1 must be missing from the log and
        // unit-2 is the single impression.
        GA.ReportMaxImpression("unit-1", "REWARDED", "AppLovin", 0.02);
        GA.SubscribeMaxImpressions();
        GA.ReportMaxImpression("unit-2", "INTER", "AppLovin", 0.01, "level_end");

        var impressions = ServiceLog.Read(GA.Service).Where(r => (string?)r["kind"] == "ad_impression").ToList();
        var only = Assert.Single(impressions);
        Assert.Equal("unit-2", (string?)only["ad_unit_id"]);
        Assert.Equal("level_end", (string?)only["placement"]);
        Assert.True(GA.IsSubscribedToMaxImpressions);
    }
}
