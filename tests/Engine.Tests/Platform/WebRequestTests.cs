/*
 * Exercises WebRequest.Send against a loopback server, checking how replies, refusals, size caps
 * and time-outs are turned into a WebResult. Failures arrive as a result kind with an error text
 * and not as an exception, so the tests await the task and inspect its fields. The tests that need
 * a main thread or an EngineHost start their requests first and then drive the pump or the host in
 * a loop with a time limit.
 */
using System.Diagnostics;
using Korvath.Engine.Networking;

namespace Korvath.Engine.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Used both as the time-out of ordinary sends and as the limit of the pump loops, so a stuck
    /// request ends the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// server, and Dispose closes it after the case.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task A_200_reply_is_a_success_with_body_and_headers()
    {
        // The cast selects the byte-array body; a bare null would also fit the overload that takes
        // text.
        WebResult result = await WebRequest.Send("GET", _server.Url("/ok"), (byte[]?)null, null, Bound);
        Assert.Equal(WebResultKind.Success, result.Kind);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("hello", result.Text);
        Assert.Equal("yes", result.ResponseHeaders["x-reply"]);
        Assert.Null(result.Error);
    }

    [Fact]
    public async Task Method_body_and_headers_reach_the_server_in_order()
    {
        var headers = new List<KeyValuePair<string, string>>
        {
            new("X-First", "1"),
            new("X-Second", "2"),
            new("Content-Type", "application/json"),
        };
        // The echo reads method|body|X- headers|content type, so one comparison covers all four.
        // The method goes in as lower-case post and must come back as POST.
        WebResult result = await WebRequest.Send("post", _server.Url("/echo"), "{\"a\":1}", headers, Bound);
        Assert.Equal("POST|{\"a\":1}|X-First=1,X-Second=2|application/json", result.Text);
    }

    [Fact]
    public async Task A_404_reply_is_a_protocol_error_that_keeps_status_and_body()
    {
        WebResult result = await WebRequest.Send("GET", _server.Url("/missing"), (byte[]?)null, null, Bound);
        Assert.Equal(WebResultKind.ProtocolError, result.Kind);
        Assert.Equal(404, result.StatusCode);
        Assert.Equal("nope", result.Text);
        Assert.Contains("404", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error_without_status()
    {
        // Nothing is expected to listen on a port just reported free, so the connection is
        // refused. No reply exists to take a status from, hence the 0 below.
        int closedPort = LoopbackServer.FreePort();
        WebResult result = await WebRequest.Send("GET", $"http://127.0.0.1:{closedPort}/ok", (byte[]?)null, null, Bound);
        Assert.Equal(WebResultKind.ConnectionError, result.Kind);
        Assert.Equal(0, result.StatusCode);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    /// <summary>
    /// The cases cover blank text, a path without scheme or host, a scheme with an empty host, a
    /// scheme other than HTTP, and text that is no URL.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/api/v1/login")]
    [InlineData("http:///api")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    public async Task An_empty_or_unusable_host_fails_at_once(string url)
    {
        Task<WebResult> pending = WebRequest.Send("GET", url, (byte[]?)null);
        // Checked before the await, which would hide whether the answer was there at once.
        // Successful completion also shows that the failure travels in the result and not as an
        // exception.
        Assert.True(pending.IsCompletedSuccessfully);
        WebResult result = await pending;
        Assert.Equal(WebResultKind.ConnectionError, result.Kind);
        Assert.Equal(0, result.StatusCode);
    }

    [Theory]
    [InlineData("/ok", WebResultKind.Success, "hello")]
    [InlineData("/gzip", WebResultKind.Success, "hello, compressed")]
    [InlineData("/big", WebResultKind.DataError, "Reply larger than 16384 bytes")]
    [InlineData("/big-chunked", WebResultKind.DataError, "Reply larger than 16384 bytes")]
    [InlineData("/bomb", WebResultKind.DataError, "Reply larger than 16384 bytes")]
    [InlineData("/broken-gzip", WebResultKind.DataError, "")]
    public async Task With_reply_limits_a_body_past_either_cap_fails_without_being_kept(string path, WebResultKind kind, string expected)
    {
        // 16 * 1024 is the 16384 that the error texts name, for the large replies and for the bomb
        // that is small on the wire alike.
        WebResult result = await WebRequest.Send("GET", _server.Url(path), (byte[]?)null, null, Bound, WebReplyLimits.Of(16 * 1024));
        Assert.Equal(kind, result.Kind);
        // The status arrives ahead of the body, so a reply rejected for its body still reports
        // 200, where a ConnectionError reports 0.
        Assert.Equal(200, result.StatusCode);
        if (kind == WebResultKind.Success)
        {
            Assert.Equal(expected, result.Text);
        }
        else
        {
            // A rejected body is dropped whole: the caller gets no truncated beginning of it.
            Assert.Empty(result.Bytes);
            Assert.Contains(expected, result.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_compressed_reply_is_capped_by_its_decoded_size_as_well_as_its_wire_size()
    {
        // The bomb is a few KiB on the wire: only the decoded cap stops it.
        WebResult result = await WebRequest.Send("GET", _server.Url("/bomb"), (byte[]?)null, null, Bound, new WebReplyLimits(1024 * 1024, 64 * 1024));
        // The two caps are 1048576 bytes on the wire and 65536 bytes decoded. The error has to
        // name the second figure, which shows which cap ended the reply.
        Assert.Equal(WebResultKind.DataError, result.Kind);
        Assert.Contains("Reply larger than 65536 bytes", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_reply_limits_a_redirect_is_not_followed()
    {
        // Passing limits turns redirects off, so the 302 itself becomes the result and the POST
        // body is not carried on to another address.
        WebResult guarded = await WebRequest.Send("POST", _server.Url("/redirect"), "{\"secret\":1}", null, Bound, WebReplyLimits.Of(4096));
        Assert.Equal(WebResultKind.ProtocolError, guarded.Kind);
        Assert.Equal(302, guarded.StatusCode);
        Assert.Contains("redirect not followed", guarded.Error, StringComparison.Ordinal);
        // The redirect leads to /ok, so zero hits there show that the request stopped at the 302.
        Assert.Equal(0, _server.OkHits);

        // Without limits the engine follows redirects as before.
        WebResult followed = await WebRequest.Send("GET", _server.Url("/redirect"), (byte[]?)null, null, Bound);
        Assert.Equal(WebResultKind.Success, followed.Kind);
        Assert.Equal("hello", followed.Text);
        // The count moving to 1 also shows that redirected requests are counted, which gives the
        // zero above its meaning.
        Assert.Equal(1, _server.OkHits);
    }

    [Fact]
    public async Task A_header_with_a_line_break_is_refused_not_sent()
    {
        // Written out as it stands, the CR LF would end this header and begin a second one named
        // X-Injected. The value is refused before anything is sent, so the task is already
        // complete when Send returns.
        var headers = new List<KeyValuePair<string, string>> { new("X-Evil", "a\r\nX-Injected: 1") };
        Task<WebResult> pending = WebRequest.Send("GET", _server.Url("/echo"), (byte[]?)null, headers, Bound);
        Assert.True(pending.IsCompletedSuccessfully);
        Assert.Equal(WebResultKind.ConnectionError, (await pending).Kind);
    }

    [Fact]
    public async Task A_hanging_server_times_out_after_the_per_call_limit()
    {
        var watch = Stopwatch.StartNew();
        WebResult result = await WebRequest.Send("GET", _server.Url("/hang"), (byte[]?)null, null, TimeSpan.FromMilliseconds(300));
        Assert.Equal(WebResultKind.ConnectionError, result.Kind);
        Assert.Equal(0, result.StatusCode);
        Assert.Contains("timeout", result.Error, StringComparison.OrdinalIgnoreCase);
        // The limit for this call is 300 ms. The 5 s ceiling leaves room for a slow machine yet
        // stays below the 10 s of Bound.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"took {watch.Elapsed}");
    }

    [Fact]
    public void An_awaiting_main_thread_caller_resumes_in_the_main_thread_pump()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        // The context has to be in place before Caller runs, because an await captures the current
        // context at the moment it suspends.
        SynchronizationContext.SetSynchronizationContext(new EngineSynchronizationContext());
        MainThread.BindToCurrentThread();
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the comparison fails if the code after the await did
        // not run.
        int resumedOn = -1;
        bool resumedInsidePump = false;
        // True only while Pump is running. Caller copies it after its await, which tells a
        // continuation run by the pump from one that merely ran on the same thread.
        bool pumping = false;
        try
        {
            async Task Caller()
            {
                await WebRequest.Send("GET", _server.Url("/ok"), (byte[]?)null, null, Bound);
                resumedOn = Environment.CurrentManagedThreadId;
                resumedInsidePump = pumping;
            }

            // Runs on this thread up to the first unfinished await, then returns. The rest is left
            // to the pump, so blocking on the task here would wait for a continuation that nobody
            // runs.
            Task caller = Caller();
            var watch = Stopwatch.StartNew();
            // Stand-in for the frame loop: pump the main-thread queue until the caller finishes (bounded).
            while (!caller.IsCompleted && watch.Elapsed < Bound)
            {
                pumping = true;
                MainThread.Pump();
                pumping = false;
                Thread.Yield();
            }
            Assert.True(caller.IsCompletedSuccessfully);
            Assert.Equal(mainThread, resumedOn);
            Assert.True(resumedInsidePump);
        }
        finally
        {
            // Restored even when an assertion fails, so later work on this thread does not post to
            // a context that is no longer pumped.
            SynchronizationContext.SetSynchronizationContext(previous);
            MainThread.Reset();
        }
    }

    /// <summary>
    /// Headless, a server hears one run's requests in the order the game made them, each after the one before it is
    /// answered: what a server answers may depend on that order. In a window they go out at once.
    /// </summary>
    [Theory]
    [InlineData(true, "slow in, slow out, fast in, fast out")]
    [InlineData(false, null)]
    public async Task Requests_to_one_server_go_one_after_another_in_a_headless_run(bool headless, string? expected)
    {
        using var host = EngineHost.Create(new EngineOptions { BackgroundLanding = headless ? BackgroundLanding.Lockstep : BackgroundLanding.RealTime });
        // Both requests start before the first Step, slow one first, so they overlap at the server
        // unless the engine holds the second back.
        Task<WebResult> slow = WebRequest.Send("GET", _server.Url("/order/slow"), (byte[]?)null, null, Bound);
        Task<WebResult> fast = WebRequest.Send("GET", _server.Url("/order/fast"), (byte[]?)null, null, Bound);
        var watch = Stopwatch.StartNew();
        while (!(slow.IsCompleted && fast.IsCompleted) && watch.Elapsed < Bound)
        {
            host.Step();
            // In real time the server needs wall-clock time to answer, so the loop pauses instead
            // of spinning through frames.
            if (!headless)
                Thread.Sleep(5);
        }
        Assert.True(slow.IsCompleted && fast.IsCompleted, "the requests did not land");
        Assert.Equal(("slow", "fast"), ((await slow).Text, (await fast).Text));
        // With no expected text the two overlap and their arrival order is open, so only the
        // finishing order is checked: fast before slow.
        if (expected is not null)
            Assert.Equal(expected, _server.Order);
        else
            Assert.True(_server.Order.IndexOf("fast out", StringComparison.Ordinal) < _server.Order.IndexOf("slow out", StringComparison.Ordinal), _server.Order);
    }

    /// <summary>Headless, the wait behind an earlier request to the same server counts towards a request's own time-out.</summary>
    [Fact]
    public async Task A_request_behind_a_hanging_one_fails_within_its_own_time_out()
    {
        using var host = EngineHost.Create(new EngineOptions());
        // The one behind has the shorter time-out, so its time is up well before the hanging one gives up.
        var watch = Stopwatch.StartNew();
        Task<WebResult> hang = WebRequest.Send("GET", _server.Url("/hang"), (byte[]?)null, null, TimeSpan.FromMilliseconds(800));
        // This asks for /ok, which would answer promptly if it were sent, so its time-out has to
        // come from waiting. Its 200 ms run out while the first request still has until 800 ms.
        Task<WebResult> behind = WebRequest.Send("GET", _server.Url("/ok"), (byte[]?)null, null, TimeSpan.FromMilliseconds(200));
        while (!(hang.IsCompleted && behind.IsCompleted) && watch.Elapsed < Bound)
            host.Step();
        // The ceiling is 1400 ms: the longer time-out of 800 ms plus 600 ms of slack.
        Assert.True(watch.Elapsed < TimeSpan.FromMilliseconds(800 + 600), "took " + watch.Elapsed);
        Assert.Equal(("Request timeout", "Request timeout"), ((await hang).Error, (await behind).Error));
        // A request that expired while waiting must not be sent late, so /ok has no hit even after
        // the hanging one gave up.
        Assert.Equal(0, _server.OkHits);
    }
}
