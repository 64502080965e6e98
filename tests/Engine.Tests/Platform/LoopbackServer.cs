using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvath.Engine.Tests.Platform;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for request tests: "/ok" answers 200, "/missing" 404, "/echo" returns
/// the method, body and custom header names, "/hang" never answers until the server is disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port nothing listens on (bound once, then released).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        try
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/ok":
                    response.AddHeader("X-Reply", "yes");
                    await Write(response, 200, "hello").ConfigureAwait(false);
                    break;
                case "/missing":
                    await Write(response, 404, "nope").ConfigureAwait(false);
                    break;
                case "/echo":
                    using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                    {
                        string body = await reader.ReadToEndAsync().ConfigureAwait(false);
                        var names = new List<string>();
                        foreach (string? key in context.Request.Headers.AllKeys)
                        {
                            if (key is not null && key.StartsWith("X-", StringComparison.OrdinalIgnoreCase))
                                names.Add(key + "=" + context.Request.Headers[key]);
                        }
                        string type = context.Request.ContentType ?? "";
                        await Write(response, 200, context.Request.HttpMethod + "|" + body + "|" + string.Join(",", names) + "|" + type).ConfigureAwait(false);
                    }
                    break;
                case "/hang":
                    await _release.Task.ConfigureAwait(false);
                    response.Abort();
                    break;
                default:
                    await Write(response, 500, "unknown").ConfigureAwait(false);
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away (time-out tests); nothing to answer.
        }
    }

    private static async Task Write(HttpListenerResponse response, int status, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    public void Dispose()
    {
        _release.TrySetResult();
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
