/*
 * Checks that device ids, advertising ids and the push token are masked in log text but not in
 * what is sent. The theory calls LogRedaction.Redact directly with plain and escaped JSON. The
 * fact runs the SDK against a LoopbackBackend, sends one event, and compares the log lines with
 * the request body that arrived.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.Network;
using Korvath.Engine;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Core;

public class LogRedactionTests
{
    /// <summary>
    /// Each pair is an input and its exact output. Empty values stay empty instead of becoming ***,
    /// and text without a listed member comes back unchanged. The value a\"b\\c is replaced whole,
    /// which shows that an escaped quote does not end the match early; the same value is repeated
    /// one escaping level deeper inside "data".
    /// </summary>
    [Theory]
    // Plain payload JSON, as in "Event queue" lines.
    [InlineData("{\"gpsAdId\":\"ad-1\",\"androidId\":\"dev-2\",\"clientId\":\"c\"}", "{\"gpsAdId\":\"***\",\"androidId\":\"***\",\"clientId\":\"c\"}")]
    [InlineData("{\"devicePushToken\":\"tok:APA91b-x_y\",\"idfa\":\"\",\"idfv\":\"v\"}", "{\"devicePushToken\":\"***\",\"idfa\":\"\",\"idfv\":\"***\"}")]
    [InlineData("{\"ua\":{\"adId\":\"ua-ad\",\"network\":\"n\"}}", "{\"ua\":{\"adId\":\"***\",\"network\":\"n\"}}")]
    [InlineData("{\"androidId\":\"a\\\"b\\\\c\"}", "{\"androidId\":\"***\"}")]
    // Members that only look alike stay.
    [InlineData("{\"myAdId\":\"keep\",\"androidIds\":\"keep\",\"note\":\"androidId\"}", "{\"myAdId\":\"keep\",\"androidIds\":\"keep\",\"note\":\"androidId\"}")]
    // The payload as a JSON string inside the envelope, as in "Request ... payload" lines.
    [InlineData("{\"sessionId\":1,\"data\":\"{\\\"androidId\\\":\\\"dev-2\\\",\\\"devicePushToken\\\":\\\"tok\\\",\\\"bundleId\\\":\\\"b\\\"}\"}",
        "{\"sessionId\":1,\"data\":\"{\\\"androidId\\\":\\\"***\\\",\\\"devicePushToken\\\":\\\"***\\\",\\\"bundleId\\\":\\\"b\\\"}\"}")]
    [InlineData("{\"data\":\"{\\\"androidId\\\":\\\"a\\\\\\\"b\\\\\\\\c\\\",\\\"x\\\":1}\"}", "{\"data\":\"{\\\"androidId\\\":\\\"***\\\",\\\"x\\\":1}\"}")]
    [InlineData("{\"data\":\"{\\\"gpsAdId\\\":\\\"\\\"}\"}", "{\"data\":\"{\\\"gpsAdId\\\":\\\"\\\"}\"}")]
    [InlineData("", "")]
    [InlineData("not json at all", "not json at all")]
    public void Device_ids_and_the_push_token_are_masked_at_either_level_of_escaping(string text, string expected)
    {
        Assert.Equal(expected, LogRedaction.Redact(text));
    }

    [Fact]
    public void Request_log_lines_mask_the_ids_while_the_backend_still_gets_them()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-r", "kr");
        using var run = new SdkRun(folder.Path, backend);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        const string token = "push-TOKEN-5f1e";
        const string device = "device-ID-77aa";
        const string adId = "ad-ID-0c0c";
        // Set after start-up and before the event, so that the event's payload carries these three
        // recognisable values.
        run.Core.devicePushToken = token;
        run.Core.VendorId = device;
        run.Core.AdvertisementId = adId;
        run.Core.SendCustomEvent("redaction_probe", 1, "", 0, null);
        // Waits for the event to arrive, as the request line and the body checked below exist only
        // once it has been sent.
        Assert.True(run.StepUntil(() => BackendStartTests.EventNames(backend).Contains("redaction_probe"), 200));

        var lines = run.Host.Log.Entries.Select(e => e.Message).Where(m => m.Contains("redaction_probe", StringComparison.Ordinal)).ToList();
        // These two checks prove that both kinds of line were logged; without them the check over
        // all lines would also pass on an empty list.
        Assert.Contains(lines, m => m.Contains("Event queue type: Events", StringComparison.Ordinal));
        Assert.Contains(lines, m => m.Contains("Request POST:" + backend.BaseUrl + "/events payload: ", StringComparison.Ordinal));
        Assert.All(lines, m =>
        {
            Assert.DoesNotContain(token, m, StringComparison.Ordinal);
            Assert.DoesNotContain(device, m, StringComparison.Ordinal);
            Assert.DoesNotContain(adId, m, StringComparison.Ordinal);
        });
        // Looks beyond the event's own lines, over the whole log of the run.
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal) || e.Message.Contains(adId, StringComparison.Ordinal));

        // The body is an envelope whose "data" member is itself a JSON string, hence the two
        // parses.
        var sent = backend.Requests.Where(r => r.Path == "/v2/events").Select(r => JObject.Parse((string)JObject.Parse(r.Body)["data"]!))
            .First(p => (string)p["eventName"]! == "redaction_probe");
        Assert.Equal(token, (string)sent["devicePushToken"]!);
        // VendorId travels as androidId and AdvertisementId as gpsAdId, two of the member names
        // that the redaction looks for.
        Assert.Equal(device, (string)sent["androidId"]!);
        Assert.Equal(adId, (string)sent["gpsAdId"]!);
    }
}
