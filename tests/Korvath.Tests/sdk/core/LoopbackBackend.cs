using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Korvath.Tests.Sdk.Core;

/// <summary>
/// A small backend on 127.0.0.1 for SDK tests: records every request, checks the "App-Id" header and the
/// "Authorization" HMAC-SHA256 of the body, and answers with scripted replies per path (a status and a
/// body, a hang until disposed, or a dropped connection).
/// </summary>
internal sealed class LoopbackBackend : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<Received, Reply>> _routes = new(StringComparer.Ordinal);
    private readonly List<Received> _received = [];
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly List<HttpListenerContext> _hanging = [];
    private readonly Task _loop;

    public LoopbackBackend(string appId, string appSecret)
    {
        AppId = appId;
        AppSecret = appSecret;
        Port = FreePort();
        _listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        _listener.Start();
        Route("/v2/user/open", _ => Reply.Json(200, OpenJson()));
        Route("/v2/user/health", _ => Reply.Json(200, "{\"retryPeriod\":300,\"retryCount\":2,\"timestamp\":1}"));
        Route("/v2/events", _ => Reply.Json(200, "{\"status\":200,\"success\":true,\"message\":\"\"}"));
        Route("/v2/user/update", _ => Reply.Json(200, "{\"status\":200,\"success\":true,\"message\":\"\"}"));
        Route("/v2/user/avatars", _ => Reply.Json(200, "{\"avatars\":[\"https://img/a.png\",\"https://img/b.png\"]}"));
        _loop = Task.Run(Loop);
    }

    public string AppId { get; }

    public string AppSecret { get; }

    public int Port { get; }

    /// <summary>The backend root as the SDK settings name it.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port + "/v2";

    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (_received)
                return [.. _received];
        }
    }

    public int CountFor(string path)
    {
        int n = 0;
        foreach (var r in Requests)
            if (r.Path == path)
                n++;
        return n;
    }

    /// <summary>Replaces the answer for one path.</summary>
    public void Route(string path, Func<Received, Reply> reply) => _routes[path] = reply;

    /// <summary>The default open answer: app settings that admit every event.</summary>
    public static string OpenJson(string brevantId = "backend-user-1", string extraSettings = "", string compliance = "") =>
        "{\"brevantId\":\"" + brevantId + "\",\"countryCode\":\"TR\",\"settings\":{\"isEventCollectionEnabled\":true," +
        "\"isRequestLogicEnabled\":true,\"isPushNotificationEnabled\":true,\"disabledActivityKinds\":[],\"disabledEventNames\":[]," +
        "\"storeId\":\"com.olvo.store\"" + extraSettings + "}" +
        (compliance.Length > 0 ? ",\"compliance\":" + compliance : "") + "}";

    /// <summary>Blocks (at most <paramref name="timeout"/> of real time) until the backend holds <paramref name="count"/> requests in all.</summary>
    public bool WaitForCount(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (_received)
                if (_received.Count >= count)
                    return true;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_arrived.Wait(left))
            {
                lock (_received)
                    return _received.Count >= count;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        lock (_hanging)
        {
            foreach (var c in _hanging)
                TryAbort(c);
            _hanging.Clear();
        }
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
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

    private void Handle(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            byte[] body;
            using (var ms = new MemoryStream())
            {
                request.InputStream.CopyTo(ms);
                body = ms.ToArray();
            }
            string text = Encoding.UTF8.GetString(body);
            var headers = new List<KeyValuePair<string, string>>();
            foreach (string? key in request.Headers.AllKeys)
                if (key is not null)
                    headers.Add(new(key, request.Headers[key] ?? string.Empty));
            string auth = request.Headers["Authorization"] ?? string.Empty;
            var received = new Received(
                request.HttpMethod,
                request.Url?.AbsolutePath ?? string.Empty,
                text,
                headers,
                request.Headers["App-Id"] ?? string.Empty,
                auth,
                request.Headers["App-Id"] == AppId && auth == Sign(text, AppSecret),
                request.ContentType ?? string.Empty);
            Reply reply = _routes.TryGetValue(received.Path, out var route) ? route(received) : Reply.Json(404, "{\"message\":\"no such endpoint\"}");
            if (!received.SignatureValid && !reply.IgnoreSignature)
                reply = Reply.Json(401, "{\"status\":401,\"success\":false,\"message\":\"bad signature\"}");
            lock (_received)
                _received.Add(received);
            _arrived.Release();

            if (reply.Hang)
            {
                lock (_hanging)
                    _hanging.Add(context);
                return;
            }
            if (reply.Drop)
            {
                TryAbort(context);
                return;
            }
            context.Response.StatusCode = reply.Status;
            byte[] bytes = Encoding.UTF8.GetBytes(reply.Body);
            if (bytes.Length > 0)
                context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            TryAbort(context);
        }
    }

    private static void TryAbort(HttpListenerContext context)
    {
        try
        {
            context.Response.Abort();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    /// <summary>HMAC-SHA256 of the UTF-8 text keyed with the UTF-8 secret, 64 lowercase hex digits.</summary>
    public static string Sign(string text, string secret)
    {
        using var hmac = new HMACSHA256(Encoding.UTF8.GetBytes(secret));
        return Convert.ToHexStringLower(hmac.ComputeHash(Encoding.UTF8.GetBytes(text)));
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>One request as the backend saw it.</summary>
    internal sealed record Received(
        string Method,
        string Path,
        string Body,
        IReadOnlyList<KeyValuePair<string, string>> Headers,
        string AppId,
        string Authorization,
        bool SignatureValid,
        string ContentType);

    /// <summary>A scripted answer.</summary>
    internal sealed record Reply(int Status, string Body, bool Hang = false, bool Drop = false, bool IgnoreSignature = false)
    {
        public static Reply Json(int status, string body) => new(status, body);

        public static Reply NoContent() => new(204, string.Empty);

        public static Reply Hanging() => new(0, string.Empty, Hang: true);

        public static Reply Dropped() => new(0, string.Empty, Drop: true);
    }
}
