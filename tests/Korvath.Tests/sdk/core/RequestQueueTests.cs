/*
 * Drives the list of failed requests in BrevantCore against a loopback backend: retry after a
 * back-off, batch sending, the size limit, the circuit breaker, and saving to and restoring from
 * BrevantDataQueue.json. A test usually calls StartOnline, produces failures through a failing
 * route or through OnFailedRequest, moves the clock with Advance and then steps frames so that the
 * core can act. Two kinds of time are involved: back-offs follow the test's wall clock, which
 * stands still between Advance calls, while the batch routine waits in game time stepped by the
 * host. Losing focus writes the queue file and empties the list, and gaining focus loads it again.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Network;
using Korvath.Engine;
using Korvath.Engine.Json;
using Newtonsoft.Json.Linq;

namespace Korvath.Tests.Sdk.Core;

public class RequestQueueTests
{
    private static readonly DateTime T0 = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>
    /// xUnit creates an instance per test case, so each case starts again at T0. Runs opened one
    /// after the other inside a test share this clock.
    /// </summary>
    private DateTime _now = T0;

    private void Advance(double milliseconds) => _now = _now.AddMilliseconds(milliseconds);

    /// <summary>An online run whose event sends fail with 500 until the test says otherwise; the wall clock is the test's.</summary>
    private SdkRun StartOnline(TempFolder folder, LoopbackBackend backend, bool eventsFail)
    {
        // The route must be in place before Initialize, because the start itself sends events.
        // With eventsFail false an earlier route is left as it is, so a test that wants success
        // after a failure has to set the route itself.
        if (eventsFail)
            backend.Route("/v2/events", _ => LoopbackBackend.Reply.Json(500, "oops"));
        var run = new SdkRun(folder.Path, backend);
        // The lambda reads the field at each call, so Advance takes effect at once. It is set
        // before Initialize so that start-up already runs on the test's time.
        Clock.Set(() => _now);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        return run;
    }

    /// <summary>
    /// Builds the JSON text that OnFailedRequest takes. The event sits in an envelope, as it was
    /// sent, and the core unwraps it: the stored request's data is the inner event text again.
    /// </summary>
    private static string Report(string url, string eventName = "e", int tryCount = 1, int statusCode = 500)
    {
        string envelope = new BrevantData(1, "{\"eventName\":\"" + eventName + "\"}", false, false).ToJson()!;
        return FieldJson.ToJson(new Request { type = RequestType.Events, method = "POST", url = url, tryCount = tryCount, statusCode = statusCode, data = envelope });
    }

    /// <summary>
    /// Parses the body of each event request in the order of the backend's record, so Skip can
    /// leave out the first sends.
    /// </summary>
    private static List<JObject> Envelopes(LoopbackBackend backend) =>
        backend.Requests.Where(r => r.Path == "/v2/events").Select(r => JObject.Parse(r.Body)).ToList();

    [Fact]
    public void A_failed_send_is_retried_after_its_back_off_of_two_then_four_seconds()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        using var run = StartOnline(folder, backend, eventsFail: true);
        BrevantCore core = run.Core;
        // The start sends two events and both fail, which is where the counts of two, four and six
        // below come from.
        Assert.True(run.StepUntil(() => core.FailedRequests.Count == 2, 200));
        Assert.All(core.FailedRequests, r => Assert.Equal(1, r.tryCount));

        // Frames pass but the wall clock does not, so nothing becomes due and the count stays at
        // two.
        run.StepUntil(() => false, 20);
        Assert.Equal(2, backend.CountFor("/v2/events"));

        // After one try the wait is 2000 ms and must be exceeded, so 2001 is the first whole
        // millisecond that makes both requests due.
        Advance(2001);
        // A retried request leaves the list while it is under way, so the test also waits until
        // both failures are back before it reads the try counts.
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") == 4 && core.FailedRequests.Count == 2, 200));
        Assert.All(core.FailedRequests, r => Assert.Equal(2, r.tryCount));
        // The retry of a request that failed with a status is marked as such in its envelope.
        Assert.All(Envelopes(backend).Skip(2), e => Assert.True((bool)e["isFail"]!));

        // After two tries the wait is 4000 ms. At 3999 nothing may go out, and the further 2 ms
        // bring it to 4001, which is just past the limit.
        Advance(3999);
        run.StepUntil(() => false, 20);
        Assert.Equal(4, backend.CountFor("/v2/events"));
        Advance(2);
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") == 6, 200));
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 2000)]
    [InlineData(3, 8000)]
    [InlineData(5, 32000)]
    [InlineData(6, 1000)]
    [InlineData(7, 2000)]
    public void A_failed_request_is_due_once_its_back_off_has_fully_passed(int tryCount, long waitMs)
    {
        // The wait starts at 1000 ms and doubles with each try, reaching 32000 ms at five, then
        // starts over: six gives 1000 again and seven 2000. With a try count of 0, the request is
        // not due at 11,000 but is at 11,001.
        var request = new Request { tryCount = tryCount, lastTryTs = 10_000 };
        Assert.False(BrevantCore.IsDue(request, 10_000 + waitMs));
        Assert.True(BrevantCore.IsDue(request, 10_000 + waitMs + 1));
    }

    [Fact]
    public void Focus_loss_writes_the_queue_file_and_focus_gain_restores_it_with_try_counts_reset()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        using var run = StartOnline(folder, backend, eventsFail: true);
        BrevantCore core = run.Core;
        Assert.True(run.StepUntil(() => core.FailedRequests.Count == 2, 200));
        // The texts are copied now because the focus loss empties the live list.
        string[] stored = [.. core.FailedRequests.Select(r => r.data)];
        // From here on sends succeed, so the events sent at the focus loss do not join the failed
        // list and blur the comparison.
        backend.Route("/v2/events", _ => LoopbackBackend.Reply.Json(200, "{}"));

        run.Host.SetFocus(false);
        run.Host.Step();

        string file = run.SdkFile("BrevantDataQueue.json");
        Assert.True(File.Exists(file));
        var saved = FieldJson.FromJson<QueueData>(File.ReadAllText(file));
        // Both sides are sorted, so this checks which requests were saved and not their order.
        Assert.Equal(stored.Order(), saved.queue.Select(r => r.data).Order());
        Assert.Empty(core.FailedRequests);
        // Four is the two failed start-up sends plus these two.
        Assert.False(core.IsProcessingQueue);
        // session_end and the diagnostics event went out at the focus loss.
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") >= 4, 200));

        run.Host.SetFocus(true);
        run.Host.Step();
        Assert.True(core.IsProcessingQueue);
        Assert.Equal(stored.Order(), core.FailedRequests.Select(r => r.data).Order());
        Assert.All(core.FailedRequests, r => Assert.Equal(0, r.tryCount));

        int before = backend.CountFor("/v2/events");
        // The restored try count of 0 means a wait of 1000 ms, so 1001 is enough, although these
        // requests had already been tried once.
        Advance(1001);
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") == before + 2, 200));
        // The extra frames give a failed retry time to come back before the list is checked for
        // being empty.
        run.StepUntil(() => false, 20);
        Assert.Empty(core.FailedRequests);
    }

    [Fact]
    public void A_failure_reported_between_the_focus_loss_and_the_focus_gain_is_kept_behind_the_restored_requests()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        using var run = StartOnline(folder, backend, eventsFail: true);
        BrevantCore core = run.Core;
        Assert.True(run.StepUntil(() => core.FailedRequests.Count == 2, 200));

        run.Host.SetFocus(false);
        run.Host.Step();
        // At this point the two saved requests exist only in the file, so the restore has to merge
        // the file with this entry and must not overwrite either.
        core.OnFailedRequest(Report(backend.BaseUrl + "/events", "late"));
        run.Host.SetFocus(true);
        run.Host.Step();

        // The count is a lower bound because the focus loss's own events also fail here and may
        // already have joined the list.
        Assert.True(core.FailedRequests.Count >= 3);
        Assert.Equal("{\"eventName\":\"late\"}", core.FailedRequests.Last(r => r.data.Contains("late", StringComparison.Ordinal)).data);
        // Once restored, the file holds the live list: the saved requests and the late one behind them (failures
        // of the focus loss's own sends may land in the list after the rewrite; the next one takes them in).
        var file = FieldJson.FromJson<QueueData>(File.ReadAllText(run.SdkFile("BrevantDataQueue.json")));
        Assert.True(file.queue.Count >= 3);
        Assert.Contains(file.queue, r => r.data == "{\"eventName\":\"late\"}");
        // The file must match the front of the live list in the same order. Take limits the
        // comparison to the entries that the file holds.
        Assert.Equal(file.queue.Select(r => r.data), core.FailedRequests.Take(file.queue.Count).Select(r => r.data));
    }

    [Fact]
    public void A_batch_sends_ten_due_requests_every_three_seconds_until_the_list_is_empty()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        using var run = StartOnline(folder, backend, eventsFail: false);
        BrevantCore core = run.Core;
        // Focus lost: the per-frame retry path is closed, only the batch routine sends.
        run.Host.SetFocus(false);
        run.Host.Step();
        // The reports carry a try count of 1, so the advance of 2001 ms below makes all 25 due
        // together.
        for (int i = 0; i < 25; i++)
            core.OnFailedRequest(Report(backend.BaseUrl + "/events", "e" + i));
        Assert.Equal(25, core.FailedRequests.Count);
        Advance(2001);

        // Each pass waits 3 s of game time; 3.1 s of frames covers one pass whatever the float clock's rounding.
        core.StartCoroutine(core.BatchPost());
        // StartCoroutine runs the routine up to its first wait at once, so ten requests are gone
        // before any frame is stepped: 25, then 15, 5 and 0.
        Assert.Equal(15, core.FailedRequests.Count);
        Assert.False(core.IsBatchIdle);
        run.Host.StepSeconds(3.1f);
        Assert.Equal(5, core.FailedRequests.Count);
        run.Host.StepSeconds(3.1f);
        Assert.Empty(core.FailedRequests);
        // The list is empty but the routine is still in its wait. It turns idle one pass later,
        // when it finds nothing left to send.
        Assert.False(core.IsBatchIdle);
        run.Host.StepSeconds(3.1f);
        Assert.True(core.IsBatchIdle);
        // The last ten of the list go first, newest first.
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") >= 27, 200));
    }

    [Fact]
    public void The_failed_list_takes_no_more_than_250_requests()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        using var run = StartOnline(folder, backend, eventsFail: false);
        BrevantCore core = run.Core;
        run.Host.SetFocus(false);
        run.Host.Step();

        // One report more than the limit: the last is refused and logs the size message once.
        for (int i = 0; i < 251; i++)
            core.OnFailedRequest(Report(backend.BaseUrl + "/events", "e" + i));
        // Text that cannot be parsed must neither throw out of the call nor log the size message a
        // second time.
        core.OnFailedRequest("{not json");

        Assert.Equal(BrevantAPI.MaxFailedCount, core.FailedRequests.Count);
        // The dollar sign is part of the logged text.
        Assert.Equal(1, run.Host.Log.Count("Failed queue size $250"));
    }

    [Fact]
    public void An_unhealthy_answer_opens_the_circuit_breaker_which_holds_due_requests_without_losing_them()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        // A health answer of 202 opens the breaker, and the 200 set later closes it. The route is
        // set before the start so that the start's own health check meets it.
        backend.Route("/v2/user/health", _ => LoopbackBackend.Reply.Json(202, "{\"retryPeriod\":300}"));
        using var run = StartOnline(folder, backend, eventsFail: false);
        BrevantCore core = run.Core;
        Assert.True(run.StepUntil(() => core.IsCircuitBreakerEnabled, 200));
        run.Host.SetFocus(false);
        run.Host.Step();
        // The two focus-loss events arrive although the breaker is open. They must be in before
        // the baseline is taken, or a late arrival would look like a held request that slipped
        // out.
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") >= 4, 200));
        int sent = backend.CountFor("/v2/events");
        // Twelve is more than one batch of ten, so emptying the list later takes two passes.
        for (int i = 0; i < 12; i++)
            core.OnFailedRequest(Report(backend.BaseUrl + "/events", "held" + i));
        Advance(2001);

        core.StartCoroutine(core.BatchPost());
        run.Host.StepSeconds(3.1f);
        run.Host.StepSeconds(3.1f);
        // Two passes have gone by with all requests due, yet none was sent and none was lost.
        Assert.Equal(12, core.FailedRequests.Count);
        Assert.Equal(sent, backend.CountFor("/v2/events"));

        backend.Route("/v2/user/health", _ => LoopbackBackend.Reply.Json(200, "{\"retryPeriod\":300}"));
        // BatchPost is not started again by the test: the routine from above has kept waiting and
        // carries on once the breaker is closed.
        core.CheckApiHealth();
        Assert.True(run.StepUntil(() => !core.IsCircuitBreakerEnabled, 200));
        run.Host.StepSeconds(3.1f);
        run.Host.StepSeconds(3.1f);
        Assert.Empty(core.FailedRequests);
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/events") == sent + 12, 200));
    }

    [Fact]
    public void Queued_requests_naming_another_host_are_dropped_with_a_warning()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        string data = "{\"eventName\":\"kept\"}";
        // Both entries carry the same data and differ only in their url, so the url alone decides
        // which one is kept.
        var record = new QueueData
        {
            queue =
            [
                new Request { type = RequestType.Events, method = "POST", url = "http://elsewhere.test/v2/events", data = data },
                new Request { type = RequestType.Events, method = "POST", url = backend.BaseUrl + "/events", data = data },
            ],
        };
        // No run has used this folder yet, so the test creates the directory and writes the file
        // before the start that loads it.
        Directory.CreateDirectory(Path.Combine(folder.Path, "Brevant"));
        File.WriteAllText(Path.Combine(folder.Path, "Brevant", "BrevantDataQueue.json"), FieldJson.ToJson(record));

        using var run = StartOnline(folder, backend, eventsFail: false);
        BrevantCore core = run.Core;
        Assert.True(run.Host.Log.Contains("Queued request dropped: its url is not a backend endpoint http://elsewhere.test/v2/events", LogLevel.Warning));

        // A failure report for another host is refused as well.
        core.OnFailedRequest(Report("http://elsewhere.test/v2/events"));
        Assert.True(run.Host.Log.Contains("outside the backend", LogLevel.Warning));

        Advance(1001);
        Assert.True(run.StepUntil(() => Envelopes(backend).Any(e => (string)e["data"]! == data), 200));
        // A request loaded from the file must be signed as validly as one sent directly.
        Assert.All(backend.Requests, r => Assert.True(r.SignatureValid));
    }

    [Fact]
    public void A_process_killed_after_the_queue_file_was_written_loses_no_queued_request()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        string[] stored;
        using (var run = StartOnline(folder, backend, eventsFail: true))
        {
            Assert.True(run.StepUntil(() => run.Core.FailedRequests.Count == 2, 200));
            stored = [.. run.Core.FailedRequests.Select(r => r.data)];
            run.Host.SetFocus(false);
            run.Host.Step();
            // A later write cut off by the kill leaves only its temporary file; the queue file stays whole.
            File.WriteAllText(run.SdkFile("BrevantDataQueue.json") + ".0badc0de.korvath-tmp", "{\"queue\":[{\"type\":3,\"met");
        }

        // StartOnline does not remove the failing route of the first run, so it is replaced here
        // before the second start.
        backend.Route("/v2/events", _ => LoopbackBackend.Reply.Json(200, "{}"));
        Advance(5000);
        using var next = StartOnline(folder, backend, eventsFail: false);
        // Each text must arrive at least twice: the failed send of the first run and the resend
        // from the file in the second.
        Assert.True(next.StepUntil(() => stored.All(d => Envelopes(backend).Count(e => (string)e["data"]! == d) >= 2), 300));
    }

    private static QueueData ReadQueueFile(SdkRun run) =>
        FieldJson.FromJson<QueueData>(File.ReadAllText(run.SdkFile("BrevantDataQueue.json")));

    /// <summary>
    /// Counts arrivals whatever the answer was, so a send that got a 500 counts too.
    /// </summary>
    private static int Sent(LoopbackBackend backend, string data) => Envelopes(backend).Count(e => (string)e["data"]! == data);

    [Fact]
    public void Requests_sent_after_the_queue_file_was_restored_leave_the_file_and_are_not_sent_again_next_run()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        string[] stored;
        using (var run = StartOnline(folder, backend, eventsFail: true))
        {
            BrevantCore core = run.Core;
            Assert.True(run.StepUntil(() => core.FailedRequests.Count == 2, 200));
            stored = [.. core.FailedRequests.Select(r => r.data)];
            run.Host.SetFocus(false);
            run.Host.Step();
            backend.Route("/v2/events", _ => LoopbackBackend.Reply.Json(200, "{}"));
            run.Host.SetFocus(true);
            run.Host.Step();
            // Intersect leaves out other entries, such as failures of the focus loss's own events,
            // so only the two stored requests are compared.
            Assert.Equal(stored.Order(), ReadQueueFile(run).queue.Select(r => r.data).Intersect(stored).Order());

            Advance(1001);
            // Two arrivals each: the first send that failed and the retry that was answered with
            // 200.
            Assert.True(run.StepUntil(() => stored.All(d => Sent(backend, d) == 2), 200));
            // A few more frames let the answers be handled and the file be rewritten.
            run.StepUntil(() => false, 10);
            // Delivered: gone from the file, which holds what the list still holds (the focus loss's own
            // events, whose first sends failed and wait for their retry).
            QueueData file = ReadQueueFile(run);
            Assert.DoesNotContain(file.queue, r => stored.Contains(r.data));
            Assert.Equal(core.FailedRequests.Select(r => r.data).Order(), file.queue.Select(r => r.data).Order());
        }

        // The next run (no focus loss in between: the process was closed) sends them no third time.
        Advance(5000);
        using var next = StartOnline(folder, backend, eventsFail: false);
        Advance(1001);
        next.StepUntil(() => false, 60);
        // The count must still be exactly two. A third arrival would mean that the file had kept a
        // request which was already delivered.
        Assert.All(stored, d => Assert.Equal(2, Sent(backend, d)));
    }

    [Theory]
    [InlineData(RequestType.Events, "POST", "/v2/events")]
    [InlineData(RequestType.UserUpdate, "PUT", "/v2/user/update")]
    [InlineData(RequestType.UserOpen, "POST", "/v2/user/open")]
    public void A_failed_send_keeps_its_kind_through_the_plugin_report_and_the_queue_file(RequestType type, string method, string path)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        using var run = StartOnline(folder, backend, eventsFail: false);
        BrevantCore core = run.Core;
        // The failing route is set after the start, so the start's own open request still gets its
        // normal answer.
        backend.Route(path, _ => LoopbackBackend.Reply.Json(503, "{}"));
        // The open case uses the user payload as well. The kind, method and path are what is
        // checked here, not the content.
        BrevantSDK.Core.DataModels.RequestPayloads.BasePayload payload = type == RequestType.Events
            ? new BrevantSDK.Core.DataModels.RequestPayloads.EventPayload("kind_probe", 1, "", 0, null)
            : BrevantSDK.Core.DataModels.RequestPayloads.UserPayload.New();
        var request = Request.New(type, payload, method);

        core.StartCoroutine(core.BrevantAPI.Request(request));
        // The request is found by its data, since the list may also hold other failed requests.
        Assert.True(run.StepUntil(() => core.FailedRequests.Any(r => r.data == request.data), 200));

        Request reported = core.FailedRequests.First(r => r.data == request.data);
        Assert.Equal(type, reported.type);
        Assert.Equal(method, reported.method);
        // The base url already ends in /v2, so the first three characters are cut off:
        // "/v2/events" becomes "/events".
        Assert.Equal(backend.BaseUrl + path[3..], reported.url);
        Assert.Equal(503, reported.statusCode);

        run.Host.SetFocus(false);
        run.Host.Step();
        var saved = JObject.Parse(File.ReadAllText(run.SdkFile("BrevantDataQueue.json")));
        var entry = saved["queue"]!.First(e => (string)e["data"]! == request.data);
        // The kind is stored in the file as its number, so renumbering RequestType would change
        // how existing queue files are read.
        Assert.Equal((int)type, (int)entry["type"]!);
    }

    /// <summary>
    /// An entry is kept only if its kind, method and path belong together; a null sentAs means it
    /// must be dropped. A valid path with the wrong method, a query string or another kind is
    /// refused, while a lower-case method is accepted and sent in upper case.
    /// </summary>
    [Theory]
    [InlineData(3, "DELETE", "/admin/users/7", null)]
    [InlineData(3, "POST", "/admin/users", null)]
    [InlineData(3, "DELETE", "/events", null)]
    [InlineData(3, "POST", "/events?debug=1", null)]
    [InlineData(1, "POST", "/events", null)]
    [InlineData(0, "GET", "/user/health", null)]
    [InlineData(5, "POST", "/user/avatars", null)]
    [InlineData(3, "POST", "/events", "POST /v2/events")]
    [InlineData(3, "post", "/events", "POST /v2/events")]
    [InlineData(2, "PUT", "/user/update", "PUT /v2/user/update")]
    [InlineData(1, "POST", "/user/open", "POST /v2/user/open")]
    // Files of the build whose plugin left the kind out of its reports (read as 0) keep their events.
    [InlineData(0, "POST", "/events", "POST /v2/events")]
    public void Only_requests_the_sdk_sends_itself_are_sent_again_from_the_queue_file(int type, string method, string path, string? sentAs)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-9", "k");
        // The fixed "stored_" prefix lets the test find the request in any body, and the random
        // part makes the data unique to this case.
        string data = "{\"eventName\":\"stored_" + Guid.NewGuid().ToString("N") + "\"}";
        // The JSON is put together by hand so that kinds and methods which the SDK would not write
        // itself can be placed in the file.
        string json = "{\"queue\":[{\"type\":" + type + ",\"method\":\"" + method + "\",\"url\":\"" + backend.BaseUrl + path
            + "\",\"tryCount\":4,\"statusCode\":500,\"isOffline\":false,\"isFail\":true,\"lastTryTs\":0,\"sessionId\":1,\"data\":"
            + JsonConvertString(data) + "}]}";
        Directory.CreateDirectory(Path.Combine(folder.Path, "Brevant"));
        File.WriteAllText(Path.Combine(folder.Path, "Brevant", "BrevantDataQueue.json"), json);

        using var run = StartOnline(folder, backend, eventsFail: false);
        Advance(1001);
        run.StepUntil(() => false, 60);

        // The search covers every path and not just the expected one, so a resend to the wrong
        // address is found too.
        var carrying = backend.Requests.Where(r => r.Body.Contains("stored_", StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(backend.Requests, r => r.Path.StartsWith("/v2/admin", StringComparison.Ordinal));
        if (sentAs is null)
        {
            Assert.Empty(carrying);
            Assert.True(run.Host.Log.Contains("Queued request dropped: not a request the SDK sends", LogLevel.Warning));
            // A refused entry must also be gone from the file, or it would be loaded again at the
            // next start.
            Assert.DoesNotContain(ReadQueueFile(run).queue, r => r.data == data);
        }
        else
        {
            // Single also fails on a second arrival, so a kept entry is sent exactly once.
            var sent = Assert.Single(carrying);
            Assert.Equal(sentAs, sent.Method + " " + sent.Path);
            Assert.Equal(data, (string)JObject.Parse(sent.Body)["data"]!);
            Assert.True(sent.SignatureValid);
        }
    }

    /// <summary>
    /// Adds the quotes and escapes the inner ones, so JSON text can stand as a string value inside
    /// other JSON: {"a":1} becomes "{\"a\":1}".
    /// </summary>
    private static string JsonConvertString(string text) => Newtonsoft.Json.JsonConvert.ToString(text);
}
