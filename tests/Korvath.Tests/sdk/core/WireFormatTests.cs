/*
 * Fixes the JSON texts the SDK sends, stores and reads: event, user, diagnostic, transaction and
 * session payloads, the request queue and id files, and the replies. Key order and empty values
 * count as part of the format, so many checks compare literal text. Payload tests open an
 * SdkTestHost first, because payloads take their common fields from the shared BrevantCore when
 * they are made. Reply and file tests parse literal JSON and look mainly at what missing or
 * unknown keys leave behind.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.DataModels.Settings;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.Json;

namespace Korvath.Tests.Sdk.Core;

public sealed class WireFormatTests
{
    /// <summary>
    /// Keys stand in the order they were set, and numbers and booleans keep their JSON types
    /// instead of becoming text.
    /// </summary>
    private const string GoldenValues = """{"duration":12,"ratio":0.25,"won":true}""";

    /// <summary>
    /// The values entry is itself JSON stored as a string, so its quotes are escaped once here and
    /// again when this payload goes into the request envelope. The eventTimestamp is in
    /// microseconds: 1767323045006 ms times 1000. Reordering, renaming or adding a payload field
    /// changes this text.
    /// </summary>
    private const string GoldenPayload =
        """{"platform":"android","sandbox":false,"idfa":"","idfv":"","gpsAdId":"","androidId":"dev-1","brevantId":"b-1","clientId":"c-1","bundleId":"com.olvo.korvath","appVersion":"0.1.1","appBuildNumber":"7","sdkVersion":"0.7.9","engineVersion":"Korvath Engine 1.0.0","deviceLang":"en","deviceModel":"Desktop","deviceCpuArch":"x86_64","deviceOsVersion":"TestOS","deviceTimeZoneOffset":"-05:30:00","devicePushToken":"","firstInstallTime":1700000000000,"realTimeSinceStartup":1.5,"isFirstOpen":true,"activityKind":"event","eventName":"level_end","eventOrder":4,"eventTimestamp":1767323045006000,"level":3,"levelName":"Forest","levelTime":12000,"parameters":{"values":"{\"duration\":12,\"ratio\":0.25,\"won\":true}","customData":""}}""";

    /// <summary>
    /// Must run after the SdkTestHost is open and before the payload is made, since making an event
    /// reads these fields and takes eventOrder. With the golden text's android platform the
    /// VendorId appears as androidId, while the null AdvertisementId is written as an empty string
    /// instead of being left out.
    /// </summary>
    private static void ArrangeCore()
    {
        BrevantCore core = BrevantCore.Instance!;
        core.BundleId = "com.olvo.korvath";
        core.VendorId = "dev-1";
        core.AdvertisementId = null;
        core.BrevantId = "b-1";
        core.ClientId = "c-1";
        core.appBuildNumber = "7";
        core.firstInstallTime = 1_700_000_000_000;
        core.isFirstOpen = true;
        core.eventOrder = 4;
    }

    /// <summary>The machine's own facts (language, processor, system, zone, uptime) fixed for the golden text.</summary>
    private static void PinMachineFacts(BasePayload payload)
    {
        // The real values differ between machines, so their shape is checked here, before the
        // lines below overwrite them with the golden ones.
        Assert.NotEmpty(payload.deviceOsVersion);
        Assert.Matches(@"^-?\d\d:\d\d:\d\d$", payload.deviceTimeZoneOffset);
        Assert.Contains(payload.deviceCpuArch, new[] { "ARM64", "ARM", "x86_64", "x86" });
        payload.deviceLang = "en";
        payload.deviceCpuArch = "x86_64";
        payload.deviceOsVersion = "TestOS";
        payload.deviceTimeZoneOffset = "-05:30:00";
        payload.realTimeSinceStartup = 1.5f;
    }

    /// <summary>
    /// Backslashes are doubled first; in the other order, those added in front of quotes would be
    /// doubled too. A \" already in the payload thus becomes \\\", three backslashes and the quote.
    /// Only these two characters need escaping in the golden text.
    /// </summary>
    private static string EscapeAsJsonString(string text) => text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    [Fact]
    public void An_event_request_body_is_the_envelope_around_the_payload_text_around_the_values_text()
    {
        using var sdk = new SdkTestHost();
        ArrangeCore();
        Params parameters = Params.New().Set("duration", 12L).Set("ratio", 0.25f).Set("won", true);

        var payload = new EventPayload("level_end", 3, "Forest", 12000, parameters);
        PinMachineFacts(payload);
        string payloadText = payload.ToJson()!;
        string body = new BrevantData(1767323045006, payloadText, isOffline: false, isFail: false).ToJson()!;

        // The layers are compared from the inside out, so the first failure names the innermost
        // text that changed.
        Assert.Equal(GoldenValues, parameters.values);
        Assert.Equal(GoldenPayload, payloadText);
        Assert.Equal("{\"isOffline\":false,\"isFail\":false,\"sessionId\":1767323045006,\"data\":\"" + EscapeAsJsonString(GoldenPayload) + "\"}", body);

        // Each layer parses back to the one inside it.
        var envelope = (IDictionary<string, object?>)MiniJson.Deserialize(body)!;
        var inner = (IDictionary<string, object?>)MiniJson.Deserialize((string)envelope["data"]!)!;
        var values = (IDictionary<string, object?>)MiniJson.Deserialize((string)((IDictionary<string, object?>)inner["parameters"]!)["values"]!)!;
        // The parser returns whole numbers as long, so the expected value has to be 12L; an int
        // would not compare equal once boxed.
        Assert.Equal(12L, values["duration"]);
        // Making one event moved the counter from 4 to 5; turning it into text used no further
        // number.
        Assert.Equal(5, BrevantCore.Instance!.eventOrder);
    }

    [Fact]
    public void An_event_without_parameters_still_carries_empty_parameters()
    {
        using var sdk = new SdkTestHost();
        // Null parameters become an object with two empty strings, so a reader of the payload
        // finds the parameters key either way.
        var payload = new EventPayload(ActivityKind.Session, "session_start", -1, "", 0, null);
        string json = payload.ToJson()!;
        Assert.Contains("\"activityKind\":\"session\"", json, StringComparison.Ordinal);
        Assert.EndsWith("\"parameters\":{\"values\":\"\",\"customData\":\"\"}}", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Parameters_added_after_the_event_was_made_are_not_sent()
    {
        using var sdk = new SdkTestHost();
        Params parameters = Params.New().Set("a", 1);
        var payload = new EventPayload("e", -1, "", 0, parameters);
        // The payload took its values text when it was made, so only a appears below. Parameters
        // must be complete before the event is constructed.
        parameters.Set("b", 2);
        Assert.Contains("\"values\":\"{\\\"a\\\":1}\"", payload.ToJson()!, StringComparison.Ordinal);
    }

    [Fact]
    public void Events_are_numbered_once_when_made_and_a_refresh_keeps_number_and_stamp()
    {
        using var sdk = new SdkTestHost();
        BrevantCore.Instance!.eventOrder = 10;
        var first = new EventPayload("a", -1, "", 0, null);
        var second = new EventPayload("b", -1, "", 0, null);
        Assert.Equal(10, first.eventOrder);
        Assert.Equal(11, second.eventOrder);

        // Both the clock and the id change before the refresh, so the assertions can tell apart
        // what Refresh reads again, the id, from what it must leave alone, the number and the
        // stamp.
        Korvath.Engine.Clock.Set(SdkTestHost.Now.AddMinutes(5));
        BrevantCore.Instance!.BrevantId = "late-id";
        first.Refresh();
        Assert.Equal(10, first.eventOrder);
        Assert.Equal(1767323045006000, first.eventTimestamp);
        Assert.Equal("late-id", first.brevantId);
    }

    [Fact]
    public void The_user_payload_carries_consent_and_attribution_but_never_the_cost_amount()
    {
        using var sdk = new SdkTestHost();
        BrevantCore core = BrevantCore.Instance!;
        core.consentStatus = AuthorizationStatus.Denied;
        // The amount is set to a non-zero value, so its absence below shows that the field is
        // skipped on purpose and not just because it was empty.
        core.ua = new UaData { network = "organic", costAmount = 1.25 };
        string json = UserPayload.New().ToJson()!;
        // The consent status is written by its member name, Denied, unlike activityKind, which
        // uses the snake-case form.
        Assert.Contains("\"token\":\"\",\"consentStatus\":\"Denied\",\"ua\":{\"adId\":\"\",\"network\":\"organic\"", json, StringComparison.Ordinal);
        Assert.EndsWith("\"costType\":\"\",\"costCurrency\":\"\",\"fbInstallReferrer\":\"\"}}", json, StringComparison.Ordinal);
        Assert.DoesNotContain("costAmount", json, StringComparison.Ordinal);
    }

    [Fact]
    public void The_queue_file_form_lists_each_request_by_its_fields()
    {
        // The stored fields get values other than their type's default, so one dropped from the
        // file would show in the text. EventName is set as well, to show that it is not written.
        var request = new Request
        {
            type = RequestType.Events,
            method = "POST",
            url = "https://api.example.test/v2/events",
            tryCount = 2,
            statusCode = 503,
            isOffline = true,
            isFail = true,
            lastTryTs = 1767323045006,
            sessionId = 1767323000000,
            data = "{\"eventName\":\"app_open\"}",
            EventName = "app_open",
        };
        string text = FileUtils.ToText(new QueueData([request]));
        Assert.Equal(
            """{"queue":[{"type":3,"method":"POST","url":"https://api.example.test/v2/events","tryCount":2,"statusCode":503,"isOffline":true,"isFail":true,"lastTryTs":1767323045006,"sessionId":1767323000000,"data":"{\"eventName\":\"app_open\"}"}]}""",
            text);

        QueueData back = FileUtils.FromText<QueueData>(text)!;
        Assert.Single(back.queue);
        // The type is stored as the number 3, so renumbering RequestType would change the meaning
        // of queue files already on disk.
        Assert.Equal(RequestType.Events, back.queue[0].type);
        Assert.Equal(request.data, back.queue[0].data);
        // Only the data text survives the file; Data and EventName are null on a reloaded request,
        // so code handling one cannot rely on them.
        Assert.Null(back.queue[0].Data);
        Assert.Null(back.queue[0].EventName);
    }

    [Fact]
    public void The_id_file_holds_the_two_ids()
    {
        var ids = new IdDatabase { brevantId = "b-1", clientId = "c-1" };
        Assert.Equal("""{"brevantId":"b-1","clientId":"c-1"}""", FileUtils.ToText(ids));
        Assert.Equal("brevantId: b-1\nclientId: c-1", ids.ToString());
        // An unknown key is ignored and, on the next line, a missing one leaves an empty string
        // and not null, so files with more or fewer keys still load.
        Assert.Equal("c-1", FileUtils.FromText<IdDatabase>("""{"clientId":"c-1","extra":1}""")!.clientId);
        Assert.Equal("", FileUtils.FromText<IdDatabase>("""{"clientId":"c-1"}""")!.brevantId);
    }

    [Fact]
    public void The_plugin_settings_text_of_a_default_asset_is_two_booleans_without_blanks()
    {
        var settings = new BrevantSettings();
        Assert.Equal("""{"isConsentFlowActive":true,"isCmpDebug":false}""", settings.GetInternalJsonSettings());
        settings.isConsentFlowActive = false;
        // The field isCmpDebugActive is written under the shorter key isCmpDebug, so renaming
        // either one needs care.
        settings.isCmpDebugActive = true;
        Assert.Equal("""{"isConsentFlowActive":false,"isCmpDebug":true}""", settings.GetInternalJsonSettings());
    }

    [Fact]
    public void An_open_reply_with_partial_settings_leaves_the_rest_empty_not_defaulted()
    {
        // Once a reply carries settings, the keys it leaves out are false, zero or empty: the
        // 300-second focus interval seen in the defaults below is not filled in. A partial reply
        // therefore switches off what it does not mention.
        var reply = FieldJson.FromJson<OpenResponse>("""{"brevantId":"b-9","settings":{"isEventCollectionEnabled":true,"appUpdate":{"updateType":"HARD","appVersion":"2.0"}}}""");
        Assert.Equal("b-9", reply.brevantId);
        Assert.Equal("", reply.countryCode);
        Assert.True(reply.settings!.isEventCollectionEnabled);
        Assert.False(reply.settings.isRequestLogicEnabled);
        Assert.Equal(0f, reply.settings.focusInterval);
        Assert.Empty(reply.settings.disabledActivityKinds);
        Assert.Equal(UpdateType.Hard, reply.settings.appUpdate!.UpdateType);

        AppSettings defaults = OpenResponse.New().settings!;
        Assert.True(defaults.isRequestLogicEnabled);
        Assert.Equal(300f, defaults.focusInterval);
        // The check takes either the enum member or the wire name as text, as the next line does
        // with install.
        Assert.True(defaults.HasDisabledActivityKind(ActivityKind.AttUpdate));
        Assert.False(defaults.HasDisabledActivityKind("install"));
    }

    /// <summary>
    /// Unknown or empty text gives Optional, so a misspelt reply cannot turn into a hard update.
    /// </summary>
    [Theory]
    [InlineData("HARD", UpdateType.Hard)]
    [InlineData("soft", UpdateType.Soft)]
    [InlineData("later", UpdateType.Optional)]
    [InlineData("", UpdateType.Optional)]
    public void The_update_type_is_read_ignoring_case(string text, UpdateType expected) =>
        Assert.Equal(expected, FieldJson.FromJson<AppUpdate>("{\"updateType\":\"" + text + "\"}").UpdateType);

    [Fact]
    public void Reply_records_keep_their_constructor_values_for_missing_keys()
    {
        // Here missing keys keep what the constructor set, 300 and 2, unlike the nested settings
        // of an open reply, which come out empty.
        HealthResponse health = FieldJson.FromJson<HealthResponse>("""{"timestamp":5}""");
        Assert.Equal(300, health.retryPeriod);
        Assert.Equal(2, health.retryCount);
        Assert.Equal(["a", "b"], FieldJson.FromJson<AvatarResponse>("""{"avatars":["a","b"]}""").avatars);
        Assert.Equal("nope", FieldJson.FromJson<AckResponse>("""{"status":400,"success":false,"message":"nope"}""").message);
    }

    /// <summary>
    /// Only negative offsets carry a sign: 330 minutes is 05:30:00 without a plus, and -480 is
    /// -08:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(330, "05:30:00")]
    [InlineData(-480, "-08:00:00")]
    public void The_time_zone_offset_is_written_as_signed_hours_minutes_seconds(int minutes, string expected) =>
        Assert.Equal(expected, BasePayload.FormatOffset(TimeSpan.FromMinutes(minutes)));

    [Fact]
    public void A_diagnostic_payload_carries_frame_rate_and_memory_in_order()
    {
        using var sdk = new SdkTestHost();
        DiagnosticPayload payload = DiagnosticPayload.New("diagnostic");
        Assert.Equal("diagnostic", payload.eventName);
        Assert.Equal(-1, payload.level);
        Assert.StartsWith("{\"fps\":", payload.parameters!.values, StringComparison.Ordinal);
        // Memory figures depend on the machine, so only their order and digit form are checked.
        // The closing brace and end anchor also prove that the three keys come last and the
        // percentage is a whole number.
        Assert.Matches("\"memory_total\":\\d+,\"memory_usage\":\\d+,\"memory_usage_percentage\":\\d+}$", payload.parameters.values);
    }

    [Fact]
    public void A_transaction_and_a_session_record_add_their_own_keys_after_the_event_keys()
    {
        using var sdk = new SdkTestHost();
        // The last two arguments are the amount moved, 50, and the balance left, 150; swapping
        // them would compile but send wrong figures.
        string tx = new TransactionPayload("spend", 1, "L1", 0, null, "shop", 50, 150).ToJson()!;
        Assert.EndsWith("\"source\":\"shop\",\"amount\":50,\"remainAmount\":150}", tx, StringComparison.Ordinal);

        SessionPayload session = SessionPayload.New(0);
        // This is the host's fixed time in milliseconds; the event stamp checked earlier is the
        // same moment times 1000.
        Assert.Equal(1767323045006, session.SessionId);
        session.FillFields();
        string json = session.ToJson()!;
        Assert.Contains("\"activityKind\":\"session\"", json, StringComparison.Ordinal);
        Assert.EndsWith("\"startTime\":0,\"endTime\":0}", json, StringComparison.Ordinal);
    }
}
