/*
 * Checks start-up against a loopback backend: what the open request sends, how its answer sets
 * identity and settings, and how start-up ends when the answer is missing, late, blocking or asks
 * for an update. Each test routes the open path as it needs, creates an SdkRun on a temporary
 * folder, initializes, and steps frames until the initialised event or a request count is reached.
 * State that must outlive a run, such as the identity and the cached open answer, lies in files in
 * that folder, so two runs on one folder act as two launches.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.UI;
using Korvath.Engine.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Core;

public class BackendStartTests
{
    /// <summary>The event names the backend received, read through the envelope's "data" text.</summary>
    internal static List<string> EventNames(LoopbackBackend backend)
    {
        var names = new List<string>();
        foreach (var r in backend.Requests)
        {
            if (r.Path != "/v2/events")
                continue;
            // Two parses are needed: the envelope is JSON, and its "data" member is a string that
            // itself holds JSON.
            var envelope = JObject.Parse(r.Body);
            var payload = JObject.Parse((string)envelope["data"]!);
            names.Add((string)payload["eventName"]!);
        }
        return names;
    }

    [Fact]
    public void Open_answer_sets_the_identity_and_every_request_carries_the_app_id_and_a_valid_signature()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        using var run = new SdkRun(folder.Path, backend);

        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        // The initialised event does not mean that the follow-up requests have arrived, so their
        // count is waited for separately before the request list is read.
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") >= 2 && backend.CountFor("/v2/user/health") >= 1, 200));

        Assert.Equal("backend-user-1", Brevant.BrevantId);
        Assert.Equal("TR", Brevant.CountryCode);
        Assert.False(run.Core.UseClientIdForBackend);
        // Read back from disk as well as from memory, because the next launch can know the
        // identity only from the file.
        Assert.Equal("backend-user-1", FieldJson.FromJson<IdDatabase>(File.ReadAllText(run.SdkFile("BrevantId.json"))).brevantId);
        // Runs over every request received so far, so start-up, event and health requests are all
        // held to the same signing rule.
        Assert.All(backend.Requests, r =>
        {
            Assert.True(r.SignatureValid, r.Method + " " + r.Path);
            Assert.Equal("app-77", r.AppId);
        });

        var open = backend.Requests.First(r => r.Path == "/v2/user/open");
        Assert.Equal("POST", open.Method);
        Assert.StartsWith("application/json", open.ContentType, StringComparison.Ordinal);
        var openPayload = JObject.Parse((string)JObject.Parse(open.Body)["data"]!);
        Assert.Equal(Brevant.ClientId, (string)openPayload["clientId"]!);

        // The health check is a GET without a body, signed over the empty text.
        var health = backend.Requests.First(r => r.Path == "/v2/user/health");
        Assert.Equal("GET", health.Method);
        Assert.Equal("", health.Body);
        Assert.Equal(LoopbackBackend.Sign("", "s3cret"), health.Authorization);

        // First run: "app_open" goes out with the install kind, numbered right after "session_start"
        // (the two sends race on the wire, so their order of arrival says nothing).
        var events = backend.Requests.Where(r => r.Path == "/v2/events").Select(r => JObject.Parse((string)JObject.Parse(r.Body)["data"]!)).ToList();
        // First throws when no such event was received, so a missing event fails the test here.
        var sessionStart = events.First(p => (string)p["eventName"]! == "session_start");
        var appOpen = events.First(p => (string)p["eventName"]! == "app_open");
        Assert.Equal((int)sessionStart["eventOrder"]! + 1, (int)appOpen["eventOrder"]!);
        Assert.Equal("install", (string)appOpen["activityKind"]!);
        // The values are a third level of JSON in text: the body holds "data", and its parameters
        // hold "values" as a string again.
        var values = JObject.Parse((string)appOpen["parameters"]!["values"]!);
        Assert.True((bool)values["is_first_open"]!);
        Assert.False((bool)values["use_client_id_for_backend"]!);
    }

    [Fact]
    public void An_answer_of_204_uses_the_cached_open_response_and_reports_it()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        // The first launch exists to write the cache file. It is disposed before the second
        // starts, so the two do not run at once on the same folder.
        using (var first = new SdkRun(folder.Path, backend))
        {
            Brevant.Initialize();
            Assert.True(first.StepUntil(() => first.InitializedCount > 0, 120));
            Assert.True(File.Exists(first.SdkFile("OpenResponseCacheFile.json")));
        }

        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.NoContent());
        using var run = new SdkRun(folder.Path, backend);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        // "hashed_open_response" is asked for while the app settings are still the offline defaults, whose
        // event collection is off, so it is refused like every event before the open answer is applied.
        Assert.True(run.Host.Log.Contains("Event collection was disabled from app settings."));

        // A 204 brings no body, so the country can come only from the answer stored by the first
        // launch. The 204 still counts as a successful open.
        Assert.Equal("TR", Brevant.CountryCode);
        Assert.True(Brevant.AppSettings.isEventCollectionEnabled);
        Assert.True(run.Core.IsOpenRequestSuccess);
    }

    [Fact]
    public void An_answer_of_204_without_a_cache_is_retried_after_the_retry_delay_and_start_up_waits_for_the_time_out()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.NoContent());
        using var run = new SdkRun(folder.Path, backend);
        // Longer than the retry delay of about 2 s, so a second attempt falls inside the wait and
        // can be seen before start-up gives up.
        run.Settings.openTimeout = 3f;

        Brevant.Initialize();
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/user/open") >= 1, 60));
        float first = Korvath.Engine.Time.time;
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/user/open") >= 2, 400));
        // The clock is read when the backend has seen the first request, slightly after it was
        // sent, so the gap may measure a little under 2 s. The lower bound allows 0.05 s for that.
        Assert.InRange(Korvath.Engine.Time.time - first, 2f - 0.05f, 2.5f);
        Assert.Equal(0, run.InitializedCount);

        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 400));
        // Start-up ends at the 3 s limit: the second unusable answer at about 2 s neither released
        // it early nor restarted the wait.
        Assert.InRange(Korvath.Engine.Time.time, 3f, 3.5f);
        // No answer was accepted: the offline defaults hold.
        Assert.False(Brevant.AppSettings.isEventCollectionEnabled);
    }

    /// <summary>
    /// Start-up stops only when both conditions hold: the type is "hard" in any letter case and the
    /// version is above the app's own. A hard update to 0.0.1 and a soft update to 99.0.0 each miss
    /// one, so start-up goes on.
    /// </summary>
    [Theory]
    [InlineData("hard", "99.0.0", true)]
    [InlineData("HARD", "99.0.0", true)]
    [InlineData("hard", "0.0.1", false)]
    [InlineData("soft", "99.0.0", false)]
    public void A_hard_update_to_a_higher_version_shows_the_force_update_dialog_and_stops_start_up(string type, string version, bool stops)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        // Begins with a comma because it is spliced in behind existing members of the settings
        // object in the open answer.
        string update = ",\"appUpdate\":{\"updateType\":\"" + type + "\",\"appVersion\":\"" + version + "\",\"title\":\"New version\",\"message\":\"\"}";
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Json(200, LoopbackBackend.OpenJson(extraSettings: update)));
        using var run = new SdkRun(folder.Path, backend);

        Brevant.Initialize();
        // The result is not asserted: in the stopping cases the event must not come, so all 120
        // steps run out, and the count below decides.
        run.StepUntil(() => run.InitializedCount > 0, 120);

        Assert.Equal(stops ? 0 : 1, run.InitializedCount);
        Assert.Equal(!stops, Brevant.IsReady);
        OverlayDialog? dialog = BrevantUI.Instance!.CurrentDialog;
        if (stops)
        {
            Assert.NotNull(dialog);
            Assert.Equal(OverlayDialogKind.ForceUpdate, dialog.Kind);
            Assert.Equal("New version", dialog.Title);
            // This text is not in the answer above, so it comes from the SDK and not from the
            // backend.
            Assert.Equal("Please update your app from the store.", dialog.Content);
            // Queued, not sent: the queue is processed only once the SDK is ready, which it never becomes.
            Assert.True(run.Host.Log.Contains("\"eventName\":\"force_update_seen\""));
        }
        else
        {
            Assert.Null(dialog);
        }
    }

    /// <summary>
    /// Both cases send the same titles, texts and addresses. The isRequired flag alone decides
    /// between stopping behind the popup and a normal start without one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_required_blocked_answer_shows_the_blocked_popup_and_stops_start_up(bool required)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        string compliance = "{\"blocked\":{\"isRequired\":" + (required ? "true" : "false") + ",\"title\":\"Blocked\",\"content\":\"Not in your region\"," +
            "\"privacyPolicyText\":\"Privacy\",\"privacyPolicyUrl\":\"https://example.test/privacy\",\"termsOfServiceText\":\"Terms\"," +
            "\"termsOfServiceUrl\":\"https://example.test/terms\",\"textActionButton\":\"OK\"}}";
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Json(200, LoopbackBackend.OpenJson(compliance: compliance)));
        using var run = new SdkRun(folder.Path, backend);

        Brevant.Initialize();
        // May run through all 120 steps, since a required block keeps the event from being raised;
        // the count is checked next.
        run.StepUntil(() => run.InitializedCount > 0, 120);

        Assert.Equal(required ? 0 : 1, run.InitializedCount);
        OverlayDialog? dialog = BrevantUI.Instance!.CurrentDialog;
        if (required)
        {
            // Compares the dialog as a whole with a new instance, so a swap of the privacy and
            // terms fields would also fail the test.
            Assert.Equal(
                new OverlayDialog(OverlayDialogKind.Content, "Blocked", "Not in your region", "OK", "Privacy", "https://example.test/privacy", "Terms", "https://example.test/terms"),
                dialog);
        }
        else
        {
            Assert.Null(dialog);
        }
    }

    [Fact]
    public void A_backend_that_hangs_holds_start_up_only_until_the_open_time_out()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Hanging());
        // The window's landing: headless, a frame would wait for the hung request; here start-up must go on.
        using var run = new SdkRun(folder.Path, backend, requestTimeoutSeconds: 5f, landing: Korvath.Engine.BackgroundLanding.RealTime);
        // Far below the 5 s request time-out given to the run, so the end of start-up can come
        // only from the open limit and not from the request failing.
        run.Settings.openTimeout = 0.5f;
        // Only the core's own wait is measured: the build's adapters would add their start-up frames.
        BrevantSDK.Core.Adapters.AdapterLoader.Adapters.Clear();

        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));

        Assert.InRange(Korvath.Engine.Time.time, 0.5f, 0.6f);
        // The request is still pending after start-up has ended: the time-out stops the waiting,
        // not the request, and the offline defaults stay in force meanwhile.
        Assert.True(run.Core.IsOpenRequestWaiting);
        Assert.False(Brevant.AppSettings.isEventCollectionEnabled);
    }

    [Fact]
    public void A_dropped_connection_releases_start_up_at_once_and_the_attempts_go_on_in_the_background()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Dropped());
        using var run = new SdkRun(folder.Path, backend);
        run.Host.Log.ExpectError("App open failed with message: ");
        run.Host.Log.ExpectError("Request Error: ");

        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        // Under one second shows that a failed connection ends the wait by itself, unlike the 204
        // without a cache, which holds start-up for the full open time-out.
        Assert.True(Korvath.Engine.Time.time < 1f);

        // The next attempt follows the retry delay and, answered this time, replaces the identity.
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Json(200, LoopbackBackend.OpenJson(brevantId: "late-id")));
        Assert.True(run.StepUntil(() => Brevant.BrevantId == "late-id", 1200));
        Assert.Equal("late-id", FieldJson.FromJson<IdDatabase>(File.ReadAllText(run.SdkFile("BrevantId.json"))).brevantId);
        // The late answer replaces the identity in memory and on disk, but the initialised event
        // must not be raised a second time.
        Assert.Equal(1, run.InitializedCount);
    }

    [Fact]
    public void A_consent_result_sends_its_event_and_a_signed_user_update_and_a_referral_is_sent_on()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-77", "s3cret");
        using var run = new SdkRun(folder.Path, backend);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));

        // The lower-case result is sent on as "Authorized" in the update, so the client maps it to
        // its own spelling.
        run.Core.OnSetConsentResult("authorized");
        run.Core.OnInstallReferrer("{\"referrer\":\"utm_source=test\"}");

        // The update and the two events arrive in no fixed order, so all three are awaited
        // together. The update count must be exactly 1; a second update before the events arrive
        // would keep the condition false until the steps run out.
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/user/update") == 1
            && EventNames(backend).Contains("set_consent_status") && EventNames(backend).Contains("android_referral"), 300));
        var update = backend.Requests.Single(r => r.Path == "/v2/user/update");
        Assert.Equal("PUT", update.Method);
        Assert.True(update.SignatureValid);
        var payload = JObject.Parse((string)JObject.Parse(update.Body)["data"]!);
        Assert.Equal("Authorized", (string)payload["consentStatus"]!);
        // The update carries the identity from the open answer, which is why the consent result is
        // given after start-up has ended.
        Assert.Equal("backend-user-1", (string)payload["brevantId"]!);
    }
}
