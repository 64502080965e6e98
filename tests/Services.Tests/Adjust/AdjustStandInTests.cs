/*
 * Checks what the Adjust client writes to the service log and which handlers it calls. Tests call
 * the static AdjustClient inside an engine host, then read the records back through
 * ServiceLog.Read or collect what a callback received. xUnit builds a new instance for each test,
 * so each has its own host. The client being static, the tests count on beginning with an
 * unstarted client and an empty log.
 */
using Korvath.Engine;
using Korvath.Services.Adjust;
using Korvath.Services.Common;

namespace Korvath.Services.Tests.Adjust;

public sealed class AdjustStandInTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();


    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Start_up_is_logged_without_the_app_token()
    {
        AdjustClient.InitSdk(new AdjustConfig("secret-app-token", AdjustEnvironment.Production, true)
        {
            LogLevel = AdjustLogLevel.Suppress,
            ExternalDeviceId = "user-1",
            FbAppId = "fb-1",
        });

        var record = Assert.Single(ServiceLog.Read(AdjustClient.Service));
        Assert.Equal("init", (string?)record["kind"]);
        Assert.True((bool)record["app_token_set"]!);
        Assert.Equal("Production", (string?)record["environment"]);
        Assert.Equal("user-1", (string?)record["external_device_id"]);
        // The raw file text is searched, not the parsed record, so the token would be found under
        // any key.
        Assert.DoesNotContain("secret-app-token", File.ReadAllText(ServiceLog.PathOf(AdjustClient.Service)), StringComparison.Ordinal);
        Assert.True(AdjustClient.IsStarted);
    }

    [Fact]
    public void Events_carry_the_global_parameters_then_their_own_and_are_marked_when_made_before_start()
    {
        var early = new AdjustEvent("abc123");
        // Tracked before InitSdk on purpose: the event is still recorded, as the first record,
        // with started set to false.
        AdjustClient.TrackEvent(early);
        AdjustClient.InitSdk(new AdjustConfig("t", AdjustEnvironment.Sandbox));
        AdjustClient.AddGlobalCallbackParameter("brevant_id", "u1");
        var purchase = new AdjustEvent("pur001") { TransactionId = "tx", PurchaseToken = "tx", DeduplicationId = "tx" };
        purchase.SetRevenue(0.99, "USD");
        // The same key is set globally to u1 and on the event to u2; the event's own value has to
        // win.
        purchase.AddCallbackParameter("brevant_id", "u2");
        AdjustClient.TrackEvent(purchase);

        var records = ServiceLog.Read(AdjustClient.Service);
        Assert.False((bool)records[0]["started"]!);
        // The purchase is the last call made, so its record is the last one, whatever was logged
        // in between.
        var tracked = records[^1];
        Assert.True((bool)tracked["started"]!);
        Assert.Equal("pur001", (string?)tracked["token"]);
        Assert.Equal(0.99, (double)tracked["revenue"]!);
        Assert.Equal("tx", (string?)tracked["deduplication_id"]);
        Assert.Equal("u2", (string?)tracked["callback_parameters"]!["brevant_id"]);
    }

    [Fact]
    public void Sharing_options_are_grouped_by_partner_in_their_order()
    {
        var sharing = new AdjustThirdPartySharing(null);
        sharing.AddGranularOption("google_dma", "eea", "1");
        sharing.AddGranularOption("google_dma", "ad_personalization", "0");
        AdjustClient.TrackThirdPartySharing(sharing);

        var record = Assert.Single(ServiceLog.Read(AdjustClient.Service));
        // A null choice is written as an explicit JSON null; if the key were left out, the indexer
        // would return null and this line would throw.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Null, record["enabled"]!.Type);
        var options = (Newtonsoft.Json.Linq.JObject)record["granular_options"]!["google_dma"]!;
        Assert.Equal(["eea", "ad_personalization"], options.Properties().Select(p => p.Name));
    }

    [Fact]
    public void An_attribution_reaches_the_handler_of_the_started_client_only()
    {
        var seen = new List<string?>();
        // No client is started yet, so this attribution must be dropped, not kept for the handler
        // that is registered next.
        AdjustClient.DeliverAttribution(new AdjustAttribution { Network = "ignored" });
        AdjustClient.InitSdk(new AdjustConfig("t", AdjustEnvironment.Production) { AttributionChangedDelegate = a => seen.Add(a.Network) });
        AdjustClient.DeliverAttribution(new AdjustAttribution { Network = "Organic" });

        Assert.Equal(["Organic"], seen);
    }

    [Fact]
    public void The_advertising_id_is_answered_off_the_main_thread_and_stays_the_same_for_the_install()
    {
        var answers = new List<(string? Id, bool Main)>();
        // The callbacks run off the main thread, so both the adding and the counting of answers
        // take this lock.
        var gate = new object();
        for (int i = 0; i < 2; i++)
            AdjustClient.GetGoogleAdId(id => { lock (gate) answers.Add((id, MainThread.IsMainThread)); });

        // Waits up to five seconds for both answers; the list is read without the lock only after
        // that.
        Assert.True(SpinWait.SpinUntil(() => { lock (gate) return answers.Count == 2; }, 5000));
        Assert.False(string.IsNullOrEmpty(answers[0].Id));
        Assert.Equal(answers[0].Id, answers[1].Id);
        Assert.DoesNotContain(answers, a => a.Main);
    }
}
