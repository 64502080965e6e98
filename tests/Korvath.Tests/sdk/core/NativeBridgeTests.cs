/*
 * Tests the passage between the SDK core and its native plugin in both directions. Messages
 * towards the core go through EngineMessages, which addresses an object and a method by name, so
 * tests that use it first name the core's object with NamedCore. Calls towards the plugin use a
 * BrevantDesktopWrapper with a fake sender or dialog presenter that records what it was given. The
 * failure report links the two: a failed background send comes back to the core as JSON, which is
 * checked against the backend root and turned into a Request again.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace Korvath.Tests.Sdk.Core;

public sealed class NativeBridgeTests
{
    /// <summary>
    /// Records each call and answers with the result given to the constructor. The task is already
    /// complete when returned, which lets the tests check the resulting report straight after
    /// NativeRequest, without stepping frames.
    /// </summary>
    private sealed class FailingSender(BackgroundSendResult result) : IBackgroundRequestSender
    {
        public List<(string Method, string Url, string Body, KeyValuePair<string, string>[] Headers)> Sent { get; } = [];

        public Task<BackgroundSendResult> Send(string method, string url, string body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            Sent.Add((method, url, body, [.. headers]));
            return Task.FromResult(result);
        }
    }

    /// <summary>
    /// Turns each dialog call into one line of text, so that a test can compare both the order and
    /// the chosen arguments.
    /// </summary>
    private sealed class RecordingDialogs : INativeDialogPresenter
    {
        public List<string> Shown { get; } = [];

        public void ShowAlert(string title, string message) => Shown.Add("alert " + title);

        public void ShowForceUpdate(string title, string message) => Shown.Add("force " + title);

        public void ShowNetworkOfflineView(string content, string buttonTitle) => Shown.Add("offline " + content);

        public void ShowBlockedPopupView(string title, string content, string warningContent, string buttonTitle) => Shown.Add("blocked " + title);

        /// <summary>
        /// The brackets make an empty data request text visible as [].
        /// </summary>
        public void ShowPopupView(PopupType popupType, string title, string content, string buttonTitle, string privacyPolicyText,
            string privacyPolicyUrl, string termsOfServiceText, string termsOfServiceUrl, string dataRequestText, string dataRequestUrl) =>
            Shown.Add(popupType.ToUpperString() + " " + title + " " + termsOfServiceUrl + " [" + dataRequestText + "]");
    }

    /// <summary>Sits beside the core on the object "Brevant" and keeps every failure report as the plugin wrote it.</summary>
    private sealed class ReportProbe : Behaviour
    {
        public List<string> Reports { get; } = [];

        /// <summary>
        /// Found by its name: it has to match the message the plugin sends to the object.
        /// </summary>
        public void OnFailedRequest(string json) => Reports.Add(json);
    }

    /// <summary>
    /// Builds a report with two nested levels: its "data" is a JSON string holding the envelope,
    /// and the envelope's own "data" is the string "{}", the actual payload.
    /// </summary>
    private static string Report(string url) =>
        "{\"method\":\"POST\",\"url\":\"" + url + "\",\"tryCount\":1,\"statusCode\":500,\"isOffline\":false,\"data\":"
        + "\"{\\\"isOffline\\\":false,\\\"isFail\\\":false,\\\"sessionId\\\":5,\\\"data\\\":\\\"{}\\\"}\"}";

    /// <summary>
    /// Messages are delivered by object name, so without this renaming EngineMessages.Send would
    /// not reach the core.
    /// </summary>
    private static BrevantCore NamedCore()
    {
        BrevantCore core = BrevantCore.Instance!;
        core.gameObject.name = BrevantCore.ObjectName;
        return core;
    }

    [Fact]
    public void A_failure_report_for_a_url_outside_the_backend_is_refused_with_a_warning()
    {
        using var sdk = new SdkTestHost();
        NamedCore();
        EngineMessages.Send(BrevantCore.ObjectName, "OnFailedRequest", Report("https://collector.example.org/v2/events"));
        // The backend's host is only the beginning of this host name, so comparing plain text
        // prefixes would let it through.
        EngineMessages.Send(BrevantCore.ObjectName, "OnFailedRequest", Report("https://api.example.test.evil.org/v2/events"));
        // The right host, but "/v2-other" merely starts like the root path "/v2"; the match has to
        // end at a path segment.
        EngineMessages.Send(BrevantCore.ObjectName, "OnFailedRequest", Report("https://api.example.test/v2-other/events"));

        Assert.Equal(3, sdk.Log.Count("Refused a failed request report for a URL outside the backend", LogLevel.Warning));
        Assert.False(sdk.Log.Contains("Failed request report accepted"));
    }

    [Fact]
    public void A_failure_report_for_the_backend_is_unwrapped_to_its_payload_and_stamped()
    {
        using var sdk = new SdkTestHost();
        NamedCore();
        EngineMessages.Send(BrevantCore.ObjectName, "OnFailedRequest", Report("https://api.example.test/v2/events"));
        Assert.True(sdk.Log.Contains("Failed request report accepted: https://api.example.test/v2/events"));

        // Parses the same report directly, because the log line alone does not show which fields
        // were taken over.
        Request request = Request.FromJson(Report("https://api.example.test/v2/events"));
        // The innermost payload, so the envelope has been removed as well as the report around it.
        Assert.Equal("{}", request.data);
        Assert.Equal(500, request.statusCode);
        Assert.Equal(1, request.tryCount);
        // Exact equality needs a clock that stands still between the parse and this read.
        Assert.Equal(Utils.TimestampMilliseconds, request.lastTryTs);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"url\":\"https://api.example.test/v2/events\",\"data\":\"\"}")]
    [InlineData("{\"url\":\"https://api.example.test/v2/events\",\"data\":\"[1]\"}")]
    public void A_broken_failure_report_is_dropped(string json)
    {
        using var sdk = new SdkTestHost();
        // The parser throws for text that is not JSON, for empty data and for data that is an
        // array. The core's handler must keep that exception to itself, or the next call would
        // fail the test.
        Assert.Throws<FormatException>(() => Request.FromJson(json));
        NamedCore().OnFailedRequest(json);
        Assert.False(sdk.Log.Contains("Failed request report accepted"));
    }

    [Fact]
    public void No_url_counts_as_the_backend_while_no_root_is_configured()
    {
        using var sdk = new SdkTestHost();
        // With an empty root nothing may match, even though an empty string is a prefix of every
        // URL.
        sdk.Settings.backendBaseUrl = "";
        Assert.False(BrevantAPIEnvironment.IsBackendUrl("https://api.example.test/v2/events"));
        // The trailing slash must not lead to a double slash in the URLs built from the root.
        sdk.Settings.backendBaseUrl = "https://api.example.test/v2/";
        Assert.Equal("https://api.example.test/v2/user/open", BrevantAPIEnvironment.UserOpen);
        Assert.Equal("https://api.example.test/v2/events", BrevantAPIEnvironment.RequestUrls[RequestType.Events]);
        Assert.True(BrevantAPIEnvironment.IsBackendUrl("https://api.example.test/v2/user/update"));
        // Same host and path, but the scheme differs; the next URL differs only by the user name
        // before the host. Both must be refused.
        Assert.False(BrevantAPIEnvironment.IsBackendUrl("http://api.example.test/v2/user/update"));
        Assert.False(BrevantAPIEnvironment.IsBackendUrl("https://user@api.example.test/v2/user/update"));
    }

    [Fact]
    public void A_failed_background_send_comes_back_to_the_core_as_a_failure_report()
    {
        using var sdk = new SdkTestHost();
        NamedCore();
        var sender = new FailingSender(new BackgroundSendResult(false, false, 503, "Service Unavailable"));
        BrevantCore.Plugin = new BrevantDesktopWrapper(sender);
        string body = "{\"isOffline\":false,\"isFail\":false,\"sessionId\":5,\"data\":\"{}\"}";

        // The last three arguments after the body are the app id, the token and the try count; the
        // first two become the App-Id and Authorization headers checked below.
        BrevantCore.Plugin.NativeRequest("POST", "https://api.example.test/v2/events", body, "app-1", "sig", 2);

        var sent = Assert.Single(sender.Sent);
        Assert.Equal(body, sent.Body);
        Assert.Equal(["Content-Type", "Authorization", "App-Id"], sent.Headers.Select(h => h.Key));
        Assert.Equal(["application/json", "sig", "app-1"], sent.Headers.Select(h => h.Value));
        // Seeing this line shows the full circle: the 503 result became a report, reached the core
        // by name and passed the URL check.
        Assert.True(sdk.Log.Contains("Failed request report accepted: https://api.example.test/v2/events"));
    }

    [Fact]
    public void The_desktop_plugin_answers_with_desktop_facts()
    {
        using var sdk = new SdkTestHost();
        BrevantPlugin plugin = BrevantCore.Plugin;
        Assert.Equal("0.7.9", plugin.GetSdkVersion());
        Assert.Equal(Application.version, plugin.GetAppVersion());
        Assert.Equal("NotDetermined", plugin.GetConsentStatus());
        // There is no advertising id on the desktop, and the plugin says so with null, not with an
        // empty string.
        Assert.Null(plugin.GetAdvertisementId());
        Assert.Equal(Utils.GetLanguageCode(), plugin.GetLocale());
        Assert.Equal("Brevant Desktop Mode\nTestBridge\nhi", plugin.TestBridge("hi"));
        Assert.True(plugin.GetMemoryUsage() > 0);
        Assert.InRange(plugin.GetMemoryUsagePercentage(), 0, 100);
        plugin.RequestPermissionForAppTracking();
        Assert.True(sdk.Log.Contains("[BrevantSDK]<ATT> App Tracking Transparency is only supported for iOS platform.", LogLevel.Warning));
    }

    [Fact]
    public void Native_dialogs_go_to_the_presenter_with_every_argument()
    {
        using var sdk = new SdkTestHost();
        var dialogs = new RecordingDialogs();
        var plugin = new BrevantDesktopWrapper(dialogs: dialogs);
        plugin.ShowPopupView(PopupType.Content, "Terms", "Read", "OK", "Privacy", "https://p", "Terms", "https://t", "", "");
        plugin.ShowForceUpdate("Update", "Now");
        Assert.Equal(["CONTENT Terms https://t []", "force Update"], dialogs.Shown);

        // Without a presenter the dialog is written to the log instead of being lost.
        new BrevantDesktopWrapper().ShowAlert("Hello", "World");
        Assert.True(sdk.Log.Contains("Native alert: Hello | World"));
    }

    [Fact]
    public void Consent_results_from_the_plugin_set_the_status_in_any_letter_case()
    {
        using var sdk = new SdkTestHost();
        BrevantCore core = NamedCore();
        AuthorizationStatus? raised = null;
        Action<AuthorizationStatus> listener = s => raised = s;
        // The event is static and outlives this test, so the listener is removed in the finally
        // block even when an assertion fails.
        BrevantCallbacks.OnConsentResulted += listener;
        try
        {
            EngineMessages.Send(BrevantCore.ObjectName, "OnSetConsentResult", "dEnIeD");
            Assert.Equal(AuthorizationStatus.Denied, core.consentStatus);
            Assert.Equal(AuthorizationStatus.Denied, raised);

            // An unknown word resets the status to NotDetermined. As the status was Denied just
            // before, the check cannot pass on a leftover initial value.
            core.OnSetConsentResult("sometimes");
            Assert.Equal(AuthorizationStatus.NotDetermined, core.consentStatus);
            Assert.Equal(AuthorizationStatus.NotDetermined, raised);
        }
        finally
        {
            BrevantCallbacks.OnConsentResulted -= listener;
        }
        core.OnUserConsentAction("TOS_ACCEPT");
        Assert.True(sdk.Log.Contains("OnUserConsentAction called with TOS_ACCEPT"));
    }

    [Theory]
    [InlineData(RequestType.Events, "POST", "https://api.example.test/v2/events")]
    [InlineData(RequestType.UserUpdate, "PUT", "https://api.example.test/v2/user/update")]
    [InlineData(RequestType.UserOpen, "POST", "https://api.example.test/v2/user/open")]
    public void The_desktop_plugins_failure_report_carries_the_request_kind(RequestType type, string method, string url)
    {
        using var sdk = new SdkTestHost();
        BrevantCore core = NamedCore();
        // Added to the core's own object, so the same message reaches both the probe, which keeps
        // the raw JSON, and the core, which parses it.
        var probe = core.gameObject.AddComponent<ReportProbe>();
        var plugin = new BrevantDesktopWrapper(new FailingSender(new BackgroundSendResult(false, false, 500, "Internal Server Error")));
        string body = "{\"isOffline\":false,\"isFail\":false,\"sessionId\":5,\"data\":\"{}\"}";

        // This overload also takes the request type, which has to survive the trip out and back.
        plugin.NativeRequest(type, method, url, body, "app-1", "sig", 1);

        string report = Assert.Single(probe.Reports);
        // The type travels as the number of the enum value, not as its name.
        Assert.Equal((int)type, (int)Newtonsoft.Json.Linq.JObject.Parse(report)["type"]!);
        // The core keeps the refused request with its type and method intact, once per failed
        // send.
        Request kept = Assert.Single(core.FailedRequests);
        Assert.Equal(type, kept.type);
        Assert.Equal(method, kept.method);
    }
}
