/*
 * These tests drive EngineHttpAdapter over real loopback HTTP and check what a caller gets back:
 * the reply text, or an exception whose type tells an error reply, an unreadable reply and an
 * unreachable server apart. The fixture's LoopbackGameServer is both the other end and the
 * witness, since it keeps the requests it receives and has switches for hanging or answering with
 * a given body. A test sets such a switch before it sends, because the request starts as soon as
 * SendAsync is called. One test also runs an engine host to check the thread and frame in which a
 * call completes.
 */
using System.Diagnostics;
using System.Text;
using BrevantNakama;
using Nakama;

namespace Korvath.Tests.Sdk.Adapters.Nakama;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so a switch set or a
/// request recorded in one case can't reach another.
/// </summary>
public sealed class EngineHttpAdapterTests : IDisposable
{
    private readonly LoopbackGameServer _server = new();

    public void Dispose() => _server.Dispose();

    private Uri Url(string path) => new("http://127.0.0.1:" + _server.Port + path);

    /// <summary>
    /// Basic credentials are "user:password" in Base64; the server key is the user name and the
    /// password is empty, hence the trailing colon.
    /// </summary>
    private Dictionary<string, string> ServerKeyHeader() => new()
    {
        ["Authorization"] = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(_server.ServerKey + ":")),
    };

    [Fact]
    public async Task A_success_returns_the_reply_body()
    {
        var adapter = new EngineHttpAdapter(TimeSpan.FromSeconds(5));

        string reply = await adapter.SendAsync("POST", Url("/v2/account/authenticate/device?create=true"), ServerKeyHeader(), Encoding.UTF8.GetBytes("{\"id\":\"device-1\"}"), 60, null);

        Assert.Contains("\"refresh_token\"", reply, StringComparison.Ordinal);
        // Single also shows that the adapter sent the request once, with no repeat.
        LoopbackGameServer.Received received = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "{\"id\":\"device-1\"}"), (received.Method, received.Body));
    }

    /// <summary>
    /// The first row has a valid key but a device the new server doesn't know, and create=false
    /// forbids making an account. The second sends a bearer token where the server key is wanted.
    /// The third uses a token that belongs to no session.
    /// </summary>
    [Theory]
    [InlineData("/v2/account/authenticate/device?create=false", true, 404, "User account not found", 5)]
    [InlineData("/v2/account/authenticate/device?create=true", false, 401, "Server key invalid", 16)]
    [InlineData("/v2/account", false, 401, "Auth token invalid", 16)]
    public async Task An_error_reply_becomes_the_clients_exception_with_status_message_and_code(string path, bool serverKey, long status, string message, int code)
    {
        var adapter = new EngineHttpAdapter(TimeSpan.FromSeconds(5));
        Dictionary<string, string> headers = serverKey ? ServerKeyHeader() : new() { ["Authorization"] = "Bearer nobody" };

        ApiResponseException e = await Assert.ThrowsAsync<ApiResponseException>(() =>
            adapter.SendAsync("POST", Url(path), headers, Encoding.UTF8.GetBytes("{\"id\":\"unknown-device\"}"), 60, null));

        Assert.Equal((status, message, code), (e.StatusCode, e.Message, e.GrpcStatusCode));
    }

    /// <summary>
    /// The first size lies just under the cap, the second is one byte over it, and 64 MiB stands
    /// for a reply that is far too large.
    /// </summary>
    [Theory]
    [InlineData(EngineHttpAdapter.MaxReplyBytes - 64, true)]
    [InlineData(EngineHttpAdapter.MaxReplyBytes + 1, false)]
    [InlineData(64 * 1024 * 1024, false)]
    public async Task A_reply_past_the_cap_fails_its_call_unread(int bytes, bool read)
    {
        // The wrapper takes 10 characters (8 before the padding, 2 after), so the body is exactly
        // the given number of ASCII characters long.
        _server.Garbage = "{\"pad\":\"" + new string('x', bytes - 10) + "\"}";
        var adapter = new EngineHttpAdapter(TimeSpan.FromSeconds(20));
        Task<string> call = adapter.SendAsync("GET", Url("/v2/account"), new Dictionary<string, string>(), null!, 60, null);

        if (read)
        {
            Assert.Equal(_server.Garbage.Length, (await call).Length);
            return;
        }
        UnreadableReplyException e = await Assert.ThrowsAsync<UnreadableReplyException>(() => call);
        Assert.StartsWith("Unreadable reply from the game server", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_refused_connection_is_unreachable_not_an_error_reply()
    {
        var adapter = new EngineHttpAdapter(TimeSpan.FromSeconds(5));
        // This address uses a port from FreePort rather than the fixture's server, so the
        // connection is refused before any HTTP reply exists.
        var closed = new Uri("http://127.0.0.1:" + LoopbackGameServer.FreePort() + "/v2/account");

        GameServerUnreachableException e = await Assert.ThrowsAsync<GameServerUnreachableException>(() =>
            adapter.SendAsync("GET", closed, new Dictionary<string, string>(), null!, 60, null));

        Assert.Equal("Cannot connect to destination host", e.Message);
    }

    [Fact]
    public async Task A_hanging_server_times_out_after_the_adapters_own_limit()
    {
        _server.Hang = true;
        // The call below still passes 60 seconds, so finishing within 3 seconds shows that the
        // adapter's own 200 ms limit wins.
        var adapter = new EngineHttpAdapter(TimeSpan.FromMilliseconds(200));
        var watch = Stopwatch.StartNew();

        GameServerUnreachableException e = await Assert.ThrowsAsync<GameServerUnreachableException>(() =>
            adapter.SendAsync("GET", Url("/v2/account"), new Dictionary<string, string>(), null!, 60, null));

        Assert.Equal("Request timeout", e.Message);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), "took " + watch.Elapsed);
    }

    /// <summary>
    /// A reply completes the call on the game's thread in the frame its request lands, so the client's code after it
    /// runs there and then: a call finished on a pool thread reached the game at whatever frame that thread got there.
    /// </summary>
    [Fact]
    public void A_reply_completes_the_call_on_the_game_s_thread_in_the_frame_it_lands()
    {
        using var host = Korvath.Engine.EngineHost.Create(new Korvath.Engine.EngineOptions());
        var adapter = new EngineHttpAdapter(TimeSpan.FromSeconds(5));
        // The frame is read before sending, and -1 remains if the continuation never runs.
        int sentAt = Korvath.Engine.Time.frameCount, completedAt = -1;
        bool onGameThread = false;

        Task<string> call = adapter.SendAsync("POST", Url("/v2/account/authenticate/device?create=true"), ServerKeyHeader(), Encoding.UTF8.GetBytes("{\"id\":\"device-1\"}"), 60, null);
        // Runs on whichever thread completes the call.
        _ = call.ContinueWith(_ =>
        {
            completedAt = Korvath.Engine.Time.frameCount;
            onGameThread = Korvath.Engine.MainThread.IsMainThread;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // Ten steps bound the wait, so a call that never completes fails the assertion below
        // instead of looping for ever.
        for (int i = 0; i < 10 && !call.IsCompleted; i++)
            host.Step(1f / 60f);

        Assert.True(call.IsCompletedSuccessfully, call.Exception?.ToString());
        Assert.True(onGameThread, "the call completed on a pool thread");
        Assert.Equal(sentAt + 1, completedAt);
    }

    /// <summary>
    /// The Nakama client asks this delegate whether a failed request may be sent again. A 503, a
    /// timeout and a failed HTTP request are the usual candidates for a retry, and the answer is
    /// false for all three.
    /// </summary>
    [Fact]
    public void Nothing_counts_as_transient_so_the_client_never_retries()
    {
        TransientExceptionDelegate transient = new EngineHttpAdapter().TransientExceptionDelegate;

        Assert.False(transient(new ApiResponseException(503, "", -1)));
        Assert.False(transient(new GameServerUnreachableException("Request timeout")));
        Assert.False(transient(new HttpRequestException("down")));
    }
}
