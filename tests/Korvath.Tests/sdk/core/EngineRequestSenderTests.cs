/*
 * Tests EngineRequestSender over real loopback connections, separating two kinds of failure: a
 * server that answers with an error status, and a connection nobody accepts. FreePort supplies the
 * address for both; the first test opens a listener on it, the second leaves it closed. The waits
 * have a limit of ten seconds, so a hanging request fails the test instead of blocking the run.
 */
using System.Net;
using System.Net.Sockets;
using BrevantSDK.Core.Native;

namespace Korvath.Tests.Sdk.Core;

public sealed class EngineRequestSenderTests
{
    /// <summary>
    /// Port 0 asks the system to pick an unused port. The probe is stopped after reading the
    /// number, so nothing listens there when the caller gets it.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task An_error_status_is_a_failure_with_its_code_and_the_headers_reach_the_server()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        string? seenAuth = null;
        string? seenBody = null;
        // The server has to run alongside the request, because Send completes only once an answer
        // has come back.
        Task server = Task.Run(async () =>
        {
            HttpListenerContext context = await listener.GetContextAsync().ConfigureAwait(false);
            seenAuth = context.Request.Headers["Authorization"];
            using (var reader = new StreamReader(context.Request.InputStream))
                seenBody = await reader.ReadToEndAsync().ConfigureAwait(false);
            context.Response.StatusCode = 503;
            context.Response.Close();
        });

        BackgroundSendResult result = await new EngineRequestSender().Send("POST", $"http://127.0.0.1:{port}/v2/events", "{\"a\":1}",
            [new("Content-Type", "application/json"), new("Authorization", "sig"), new("App-Id", "app")]).WaitAsync(TimeSpan.FromSeconds(10));
        // Waiting for the server task makes sure both captured values are written, and brings out
        // any exception thrown in it.
        await server.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(result.Success);
        Assert.False(result.IsConnectionError);
        // A 503 is still an answer, so the request failed but the connection did not.
        Assert.Equal(503, result.StatusCode);
        Assert.Equal("sig", seenAuth);
        Assert.Equal("{\"a\":1}", seenBody);
    }

    [Fact]
    public async Task A_refused_connection_counts_as_offline()
    {
        BackgroundSendResult result = await new EngineRequestSender()
            .Send("POST", $"http://127.0.0.1:{FreePort()}/v2/events", "{}", []).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(result.Success);
        Assert.True(result.IsConnectionError);
        // No response ever arrived, so there is no HTTP status to report and the code stays 0.
        Assert.Equal(0, result.StatusCode);
    }
}
