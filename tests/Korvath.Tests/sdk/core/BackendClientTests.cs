/*
 * Checks how the SDK's backend client signs requests, reads replies and classifies failures,
 * against a loopback server. Most tests start the SDK with StartedRun, then set a route for the
 * avatar path, send one request and let Await step frames until the reply is in. The order
 * matters: start-up sends its own requests first, and the route or limit under test is changed
 * after it. The redirect test sets its routes before start-up instead, because the open request is
 * itself under test.
 */
using BrevantSDK.Core;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Network;

namespace Korvath.Tests.Sdk.Core;

public class BackendClientTests
{
    /// <summary>
    /// Steps the engine while the request is under way, for up to 300 steps, instead of blocking
    /// the test thread. Result is read once the task is complete, so it does not block either; a
    /// faulted task would throw here.
    /// </summary>
    private static Response<T> Await<T>(SdkRun run, Task<Response<T>> task)
        where T : class
    {
        Assert.True(run.StepUntil(() => task.IsCompleted, 300));
        return task.Result;
    }

    /// <summary>
    /// Gives back a run whose start-up has already ended, so the caller's own request does not mix
    /// with the open sequence. The caller owns the run and disposes it.
    /// </summary>
    private static SdkRun StartedRun(TempFolder folder, LoopbackBackend backend)
    {
        var run = new SdkRun(folder.Path, backend);
        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        return run;
    }

    /// <summary>
    /// The body can overrule the HTTP code: the third row is a 200 whose body says success false,
    /// so the response fails without being a protocol error. A 204 with no body succeeds, and the
    /// 404 takes its message from the JSON.
    /// </summary>
    [Theory]
    [InlineData(204, "", true, false, "")]
    [InlineData(404, "{\"message\":\"no such user\"}", false, true, "no such user")]
    [InlineData(200, "{\"status\":0,\"success\":false,\"message\":\"denied\"}", false, false, "denied")]
    [InlineData(200, "{\"status\":200,\"success\":true,\"message\":\"ok\"}", true, false, "ok")]
    public void An_awaited_reply_is_read_into_success_status_and_message(int status, string body, bool success, bool protocolError, string message)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-5", "k5");
        using var run = StartedRun(folder, backend);
        // Registered for all four rows, including those that succeed, so it allows the error line
        // without requiring it.
        run.Host.Log.ExpectError("Protocol Error: ");
        backend.Route("/v2/user/avatars", _ => LoopbackBackend.Reply.Json(status, body));

        Response<AckResponse> response = Await(run, run.Core.BrevantAPI.RequestAsync<AckResponse>(Request.New(RequestType.UserAvatars, new BasePayload(), "POST")));

        Assert.Equal(status, response.ResponseCode);
        Assert.Equal(success, response.Success);
        Assert.Equal(protocolError, response.IsProtocolError);
        Assert.False(response.IsConnectionError);
        Assert.Equal(message, response.Message);
        // The third row's body carries status 0, yet the record read from it must hold 200, the
        // HTTP code. For the 404 row, data is not checked.
        if (body.Length == 0)
            Assert.Null(response.data);
        else if (status == 200)
            Assert.Equal(200, response.data!.status);
    }

    [Fact]
    public void A_server_error_with_a_plain_body_fails_with_the_transport_error_text()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-5", "k5");
        using var run = StartedRun(folder, backend);
        run.Host.Log.ExpectError("Protocol Error: ");
        // A body that is no JSON record is logged as the exception it raised, and no data is read.
        run.Host.Log.ExpectError("FieldJson: the text is not a JSON object.");
        backend.Route("/v2/user/avatars", _ => LoopbackBackend.Reply.Json(500, "upstream broke"));

        var response = Await(run, run.Core.BrevantAPI.RequestAsync<AvatarResponse>(Request.New(RequestType.UserAvatars, new BasePayload(), "POST")));

        Assert.False(response.Success);
        Assert.True(response.IsProtocolError);
        Assert.Equal(500, response.ResponseCode);
        // Unlike the 404 with a JSON message, this body yields no text to show, so the message
        // must come from the transport error and must not leak the body.
        Assert.NotEqual("", response.Message);
        Assert.DoesNotContain("upstream broke", response.Message, StringComparison.Ordinal);
        Assert.Null(response.data);
    }

    [Fact]
    public void No_server_at_the_address_fails_as_a_connection_error_with_code_zero()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-5", "k5");
        using var run = StartedRun(folder, backend);
        run.Host.Log.ExpectError("Request Error: ");
        // Closed after start-up, so the address was valid and now has no listener. The using
        // declaration disposes it a second time at the end, which LoopbackBackend must tolerate.
        backend.Dispose();

        var response = Await(run, run.Core.BrevantAPI.RequestAsync<AvatarResponse>(Request.New(RequestType.UserAvatars, new BasePayload(), "POST")));

        Assert.True(response.IsConnectionError);
        // No HTTP reply arrived, so there is no status to give; zero sets this apart from a
        // protocol error, which carries the server's code.
        Assert.Equal(0, response.ResponseCode);
        Assert.False(response.Success);
    }

    [Fact]
    public async Task The_avatar_list_comes_through_the_facade()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-5", "k5");
        using var run = StartedRun(folder, backend);

        Task<AvatarResponse?> avatars = Brevant.GetAvatars();
        // The frames have to be stepped before the await: awaiting an unfinished task here would
        // leave nobody to advance the engine.
        Assert.True(run.StepUntil(() => avatars.IsCompleted, 300));

        AvatarResponse? result = await avatars; // Already complete: no frame passes here.
        Assert.Equal(["https://img/a.png", "https://img/b.png"], result!.avatars);
        var sent = backend.Requests.Last(r => r.Path == "/v2/user/avatars");
        Assert.Equal("POST", sent.Method);
        Assert.True(sent.SignatureValid);
    }

    [Fact]
    public void The_signature_covers_exactly_the_body_and_changes_with_any_envelope_member()
    {
        using var folder = new TempFolder();
        using var run = new SdkRun(folder.Path);
        // Built directly with its own key, so the signature can be compared with the one the
        // loopback server computes separately for the same text.
        var api = new BrevantAPI("app", "secret", BrevantCore.Plugin, []);
        var request = new Request { method = "POST", sessionId = 5, data = "{\"a\":1}" };
        string body = BrevantAPI.BodyOf(request);
        string signature = api.Sign(body);
        Assert.Equal(LoopbackBackend.Sign(body, "secret"), signature);

        // One envelope member changes while the data text stays the same. The signature must still
        // differ, because it is computed over the whole serialised envelope.
        request.isFail = true;
        Assert.NotEqual(signature, api.Sign(BrevantAPI.BodyOf(request)));
        // A GET has no body even when data is set, so the text to be signed is empty.
        Assert.Equal("", BrevantAPI.BodyOf(new Request { method = "GET", data = "{\"a\":1}" }));
        Assert.Equal(LoopbackBackend.Sign("", "secret"), api.Sign(""));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("gzip")]
    public void A_reply_past_the_size_cap_fails_its_request_cleanly(string encoding)
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-5", "k5");
        using var run = StartedRun(folder, backend);
        // 64 * 1024 is the 65536 in the expected message. It is set after start-up and still
        // applies, so the client does not fix the cap at creation.
        run.Settings.maxResponseBytes = 64 * 1024;
        run.Host.Log.ExpectError("Data Processing Error: Reply larger than 65536 bytes");
        // 200 KB of text, or 8 MB of zeros that gzip shrinks to a few KB (only the decoded cap catches it).
        backend.Route("/v2/user/avatars", _ => encoding == "gzip"
            ? LoopbackBackend.Reply.Gzipped(200, new byte[8 * 1024 * 1024])
            : LoopbackBackend.Reply.Json(200, "{\"avatars\":[\"" + new string('a', 200_000) + "\"]}"));

        var response = Await(run, run.Core.BrevantAPI.RequestAsync<AvatarResponse>(Request.New(RequestType.UserAvatars, new BasePayload(), "POST")));

        Assert.False(response.Success);
        Assert.Null(response.data);
        // The server's 200 is kept although the request failed, so callers must look at Success
        // and not at the code alone.
        Assert.Equal(200, response.ResponseCode);
        Assert.Contains("Reply larger than 65536 bytes", response.Message, StringComparison.Ordinal);
        // Covers the whole log of the run: the oversized reply must not be written out in full on
        // any path.
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Message.Length >= 4096);
    }

    [Fact]
    public void A_compressed_reply_within_the_cap_is_read_and_a_long_reply_is_logged_by_its_start_only()
    {
        using var folder = new TempFolder();
        using var backend = new LoopbackBackend("app-5", "k5");
        using var run = StartedRun(folder, backend);
        // The address has 12 + 3000 + 4 = 3016 characters and the JSON around it 16, so the log
        // line must end with "... (3032 chars)".
        string longUrl = "https://img/" + new string('b', 3000) + ".png";
        string body = "{\"avatars\":[\"" + longUrl + "\"]}";
        backend.Route("/v2/user/avatars", _ => LoopbackBackend.Reply.Gzipped(200, System.Text.Encoding.UTF8.GetBytes(body)));

        var response = Await(run, run.Core.BrevantAPI.RequestAsync<AvatarResponse>(Request.New(RequestType.UserAvatars, new BasePayload(), "POST")));

        Assert.True(response.Success);
        // The shortening concerns the log line alone; the parsed data holds the complete address.
        Assert.Equal([longUrl], response.data!.avatars);
        var line = run.Host.Log.Entries.Last(e => e.Message.Contains("Response url /v2/user/avatars: ", StringComparison.Ordinal)).Message;
        Assert.EndsWith("... (" + body.Length + " chars)", line, StringComparison.Ordinal);
        // The extra 100 characters leave room for the text before the reply and the length note
        // after it.
        Assert.True(line.Length < BrevantAPI.LoggedReplyChars + 100, line.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Clients commonly turn a POST into a GET on 301 and 302 but keep the method on 307 and 308,
    /// so both kinds are covered.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_from_the_backend_is_not_followed_by_either_way_of_sending(int status)
    {
        using var folder = new TempFolder();
        using var elsewhere = new LoopbackBackend("app-5", "k5");
        using var backend = new LoopbackBackend("app-5", "k5");
        // Open stands for the awaited way of sending and update for the fire-and-forget way. Each
        // points at a second server that would record a request if the redirect were followed.
        backend.Route("/v2/user/open", _ => LoopbackBackend.Reply.Redirect(status, elsewhere.BaseUrl + "/user/open"));
        backend.Route("/v2/user/update", _ => LoopbackBackend.Reply.Redirect(status, elsewhere.BaseUrl + "/user/update"));
        using var run = new SdkRun(folder.Path, backend);
        run.Host.Log.ExpectError("Protocol Error: HTTP " + status + ": redirect not followed");
        run.Host.Log.ExpectError("App open failed with message: ");

        Brevant.Initialize();
        Assert.True(run.StepUntil(() => run.InitializedCount > 0, 120));
        run.Core.RequestUserUpdate();
        // The open attempts go on in the background and their queued copies go out fire-and-forget.
        Assert.True(run.StepUntil(() => backend.CountFor("/v2/user/open") >= 3
            && run.Core.FailedRequests.Any(r => r.type == RequestType.UserUpdate), 1200));

        Assert.False(run.Core.IsOpenRequestSuccess);
        // The failed update is kept with the redirect's own status, so the queue shows why it was
        // not delivered.
        Assert.Equal(status, run.Core.FailedRequests.First(r => r.type == RequestType.UserUpdate).statusCode);
        Assert.Empty(elsewhere.Requests);
    }
}
