using BrevantAdjust;
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Services.Adjust;
using Korvath.Services.Common;
using Korvath.Tests.Sdk.Core;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Adapters.Adjust;

/// <summary>The attribution adapter in the SDK's start-up and its reports, on the desktop stand-in.</summary>
public sealed class AdjustAdapterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Collects every initialisation signal, so that a test can assert the exact count as well as
    /// the result.
    /// </summary>
    private readonly List<(bool Ok, string? Message)> _signals = [];
    private LoopbackBackend? _backend;
    private SdkRun? _run;

    public void Dispose()
    {
        // Tokens and plugin outlive the test instance; left in place, they would reach the next
        // test's adapter.
        TokenCollection.SetAdjustTokens(null);
        BrevantCore.Plugin = new BrevantSDK.Core.Native.BrevantDesktopWrapper();
        if (_run is not null)
        {
            // This field is not among those that SettingsTestCopy restores, so it is reset by hand
            // while the run still exists.
            _run.Settings.facebookAppId = "";
            _run.Dispose();
        }
        _backend?.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Built on first access with the backend known at that moment, so a test that wants a backend
    /// must assign _backend before touching Run or calling StartSdk.
    /// </summary>
    private SdkRun Run => _run ??= new SdkRun(_folder.Path, _backend);

    private static AdjustAdapter Adapter => AdjustAdapter.Instance!;

    /// <summary>
    /// Records come back in the order they were written; a kind that was never logged gives an
    /// empty list.
    /// </summary>
    private static IReadOnlyList<JObject> Records(string kind) =>
        ServiceLog.Read(AdjustClient.Service).Where(r => (string?)r["kind"] == kind).ToList();

    private void StartSdk()
    {
        // Touching Run comes first because constructing it creates the adapter that Instance
        // returns. The subscription then precedes Initialize, so an immediate signal is not
        // missed.
        _ = Run;
        Adapter.OnInitialized += (ok, message) => _signals.Add((ok, message));
        Brevant.Initialize();
        Assert.True(Run.StepUntil(() => Run.InitializedCount > 0), "the SDK never raised its initialised event");
    }

    /// <summary>
    /// A blank Facebook app id is expected to reach the service as null rather than as an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("fb-app-9", "fb-app-9")]
    public void Start_up_configures_the_service_tags_every_report_and_succeeds_at_once(string facebookAppId, string? sentFacebookAppId)
    {
        Run.Settings.facebookAppId = facebookAppId;
        StartSdk();

        Assert.Equal([(true, "")], _signals);
        // The sequences are compared whole: exactly two progress reports, 0.1 and then 1.
        Assert.Equal([0.1f, 1f], Run.Progress.Where(p => p.Tag == Tag.BrevantAdjust).Select(p => p.Progress));
        JObject init = Assert.Single(Records("init"));
        Assert.Equal("Production", (string?)init["environment"]);
        Assert.Equal("Suppress", (string?)init["log_level"]);
        Assert.True((bool)init["send_in_background"]!);
        Assert.True((bool)init["cost_data_in_attribution"]!);
        Assert.Equal(Run.Core.BrevantId, (string?)init["external_device_id"]);
        Assert.Equal(sentFacebookAppId, (string?)init["fb_app_id"]);
        // ToDictionary throws on a repeated key, so this also proves that each global parameter
        // was recorded once.
        var globals = Records("global_callback_parameter").ToDictionary(r => (string)r["key"]!, r => (string?)r["value"]);
        Assert.Equal(new Dictionary<string, string?> { ["brevant_id"] = Run.Core.BrevantId, ["brevant_sdk_version"] = "0.7.9" }, globals);
        Assert.Single(Records("third_party_sharing"));
        Assert.True(Run.Host.Log.Contains("Adjust environment: Production"));
        Assert.True(Run.Host.Log.Contains("Adjust log level: Suppress"));
        Assert.True(Adapter.IsInitialized);
    }

    [Fact]
    public void Without_an_app_token_start_up_fails_once_and_the_service_is_never_started()
    {
        Run.Settings.adjustAndroidAppToken = "";
        // The same reason surfaces three times: as this error, as the adapter's failure signal and
        // as a warning.
        Run.Host.Log.ExpectError("Failed to initialize adapter: AdjustAdapter reason: " + AdjustAdapter.MissingAppTokenMessage);
        StartSdk();

        Assert.Equal([(false, AdjustAdapter.MissingAppTokenMessage)], _signals);
        Assert.True(Adapter.IsFinishedInitialization);
        Assert.Empty(Records("init"));
        Assert.False(AdjustClient.IsStarted);
        Assert.True(Run.Host.Log.Contains(AdjustAdapter.MissingAppTokenMessage, LogLevel.Warning));
    }

    /// <summary>
    /// Without a consent form, eea is 0 and personalisation stays 1 even if the plugin refuses it,
    /// as the second row shows. With a form, eea is 1 and personalisation follows the answer, so
    /// (true, false) gives 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(false, true, "0", "1")]
    [InlineData(false, false, "0", "1")]
    [InlineData(true, true, "1", "1")]
    [InlineData(true, false, "1", "0")]
    public void Data_sharing_options_follow_the_consent_service(bool hasCmp, bool personalised, string eea, string personalisation)
    {
        _ = Run;
        // Installed after the run is built, so the answers are in place when the sharing options
        // are computed.
        BrevantCore.Plugin = new ConsentPlugin(hasCmp, personalised);

        Adapter.SetAdjustThirdPartySharingOptions();

        // The last record is the one written by the call above, whatever was logged earlier.
        JObject sharing = Records("third_party_sharing").Last();
        // The key is present with a JSON null: the call sends granular options and leaves the
        // overall switch undecided.
        Assert.Equal(JTokenType.Null, sharing["enabled"]!.Type);
        var options = ((JObject)sharing["granular_options"]!["google_dma"]!).Properties().ToDictionary(p => p.Name, p => (string?)p.Value);
        Assert.Equal(["eea", "ad_personalization", "ad_user_data"], options.Keys);
        Assert.Equal(eea, options["eea"]);
        Assert.Equal(personalisation, options["ad_personalization"]);
        Assert.Equal(personalisation, options["ad_user_data"]);
    }

    [Fact]
    public void An_event_token_is_tracked_alone_whether_or_not_the_adapter_started()
    {
        _ = Run;
        // StartSdk is not called here, so the record carries started = false, yet the event is
        // still handed to the service.
        Adapter.TrackEvent("t3nqe7");

        Assert.Equal(1, Run.Host.Log.Count("TrackAdjust is called"));
        JObject tracked = Assert.Single(Records("event"));
        Assert.Equal("t3nqe7", (string?)tracked["token"]);
        Assert.False((bool)tracked["started"]!);
        Assert.Equal(JTokenType.Null, tracked["revenue"]!.Type);
    }

    [Fact]
    public void Advertisement_revenue_without_a_value_is_tracked_as_zero_with_its_placement_facts()
    {
        StartSdk();
        // Revenue and AdImpressionsCount are left out on purpose: the first must arrive as 0,
        // while the second must stay null.
        Adapter.TrackAdRevenue(new AdRevenue
        {
            Source = "applovin_max_sdk",
            Currency = "USD",
            AdRevenueNetwork = "Network A",
            AdRevenueUnit = "unit-1",
            AdRevenuePlacement = "level_end",
            NetworkPlacement = "np-3",
            AdFormat = "REWARDED",
            CreativeIdentifier = "cr-9",
        });

        JObject revenue = Assert.Single(Records("ad_revenue"));
        Assert.Equal(0d, (double)revenue["revenue"]!);
        Assert.Equal("USD", (string?)revenue["currency"]);
        Assert.Equal("applovin_max_sdk", (string?)revenue["source"]);
        Assert.Equal("Network A", (string?)revenue["network"]);
        Assert.Equal("level_end", (string?)revenue["placement"]);
        Assert.Equal(JTokenType.Null, revenue["impressions"]!.Type);
        var parameters = ((JObject)revenue["callback_parameters"]!).Properties().ToDictionary(p => p.Name, p => (string?)p.Value);
        Assert.Equal(Run.Core.BrevantId, parameters["brevant_id"]);
        Assert.Equal("REWARDED", parameters["ad_format"]);
        Assert.Equal("np-3", parameters["network_placement"]);
        Assert.Equal("cr-9", parameters["creative_id"]);
    }

    [Fact]
    public void A_purchase_needs_the_products_token_and_carries_the_transaction_id_three_times()
    {
        StartSdk();
        // No token is known for the product yet, so the call throws before anything reaches the
        // service, as the empty event list confirms.
        var error = Assert.Throws<ArgumentException>(() => Adapter.TrackPurchaseEvent("ruby_pack_1", "tx-1", 0.99, "USD"));
        Assert.StartsWith("Value is empty or null!", error.Message, StringComparison.Ordinal);
        Assert.Empty(Records("event"));

        // Only the second PlatformData value is filled, and it is the one the purchase record must
        // carry as its token.
        TokenCollection.SetAdjustTokens(new Dictionary<string, PlatformData> { ["ruby_pack_1"] = new(null, "rp1tok") });
        Adapter.TrackPurchaseEvent("ruby_pack_1", "tx-1", 0.99, "USD");

        JObject purchase = Assert.Single(Records("event"));
        Assert.Equal("rp1tok", (string?)purchase["token"]);
        Assert.Equal(0.99, (double)purchase["revenue"]!);
        Assert.Equal("USD", (string?)purchase["currency"]);
        Assert.Equal("tx-1", (string?)purchase["transaction_id"]);
        Assert.Equal("tx-1", (string?)purchase["purchase_token"]);
        Assert.Equal("tx-1", (string?)purchase["deduplication_id"]);
        Assert.Equal(Run.Core.BrevantId, (string?)purchase["callback_parameters"]!["brevant_id"]);
    }

    [Fact]
    public void Each_attribution_replaces_the_record_and_its_advertising_id_goes_to_the_backend_with_a_user_update()
    {
        // Set before StartSdk, because the run takes its backend when it is created.
        _backend = new LoopbackBackend("app-77", "s3cret");
        StartSdk();

        AdjustClient.DeliverAttribution(new AdjustAttribution { Network = "Organic", TrackerToken = "trk1" });
        Assert.Equal("Organic", Run.Core.ua.network);
        Assert.Equal(0d, Run.Core.ua.costAmount);
        AdjustClient.DeliverAttribution(new AdjustAttribution { Network = "Paid", Campaign = "spring", CostAmount = 0.4, CostCurrency = "EUR" });
        Assert.Equal("Paid", Run.Core.ua.network);
        // The second attribution has no tracker token, and trk1 from the first is gone: the record
        // is replaced, not merged.
        Assert.Equal("", Run.Core.ua.trackerToken);

        // Two attributions give two user updates, which need frames to go out; the advertising id
        // is checked only after them.
        Assert.True(Run.StepUntil(() => _backend.CountFor("/v2/user/update") == 2));
        Assert.False(string.IsNullOrEmpty(Run.Core.ua.adId));
        Assert.Equal(0.4, Run.Core.ua.costAmount);
        var last = _backend.Requests.Last(r => r.Path == "/v2/user/update");
        Assert.True(last.SignatureValid);
        // The body's data property is itself a JSON string, so it has to be parsed a second time
        // to reach ua.
        var ua = (JObject)JObject.Parse((string)JObject.Parse(last.Body)["data"]!)["ua"]!;
        Assert.Equal("Paid", (string?)ua["network"]);
        Assert.Equal("spring", (string?)ua["campaign"]);
        Assert.Equal(Run.Core.ua.adId, (string?)ua["adId"]);
    }
}
