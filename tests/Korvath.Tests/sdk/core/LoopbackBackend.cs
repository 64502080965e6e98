/*
 * Serves scripted HTTP replies to the SDK over a real loopback socket and keeps what it received
 * for later checks. The constructor starts the listener, registers default routes and starts an
 * accept loop, which hands each connection to its own task. That task reads one request, looks up
 * the route by path, verifies the signature, records the request and then writes, holds or resets
 * the connection. Tests change routes and read the records from their own thread while these tasks
 * run, so the shared collections are concurrent or locked. Dispose ends the loop and closes the
 * connections.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Korvath.Tests.Sdk.Core;

/// <summary>
/// A small backend on 127.0.0.1 for SDK tests: records every request, checks the "App-Id" header and the
/// "Authorization" HMAC-SHA256 of the body, and answers with scripted replies per path (a status and a
/// body, a hang until disposed, or a connection reset without any reply). A plain TCP listener speaking
/// just enough HTTP/1.1 (one request per connection), so a dropped connection really is one.
/// </summary>
internal sealed class LoopbackBackend : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several backends can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by the path with its /v2 prefix and without a query, matched case-sensitively. It is
    /// concurrent because a test may replace a route while a handler looks one up.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<Received, Reply>> _routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Guarded by a lock on the list itself; handlers add to it from several threads.
    /// </summary>
    private readonly List<Received> _received = [];
    private readonly SemaphoreSlim _arrived = new(0);
    /// <summary>
    /// Holds each accepted connection, including those left hanging, so that Dispose can close
    /// them.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _open = [];
    private readonly Task _loop;

    public LoopbackBackend(string appId, string appSecret)
    {
        AppId = appId;
        AppSecret = appSecret;
        _listener.Start();
        // The real port is known only after Start has bound the socket.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Route("/v2/user/open", _ => Reply.Json(200, OpenJson()));
        Route("/v2/user/health", _ => Reply.Json(200, "{\"retryPeriod\":300,\"retryCount\":2,\"timestamp\":1}"));
        Route("/v2/events", _ => Reply.Json(200, "{\"status\":200,\"success\":true,\"message\":\"\"}"));
        Route("/v2/user/update", _ => Reply.Json(200, "{\"status\":200,\"success\":true,\"message\":\"\"}"));
        Route("/v2/user/avatars", _ => Reply.Json(200, "{\"avatars\":[\"https://img/a.png\",\"https://img/b.png\"]}"));
        // Started last, so that the first request already finds the default routes.
        _loop = Task.Run(Loop);
    }

    public string AppId { get; }

    public string AppSecret { get; }

    public int Port { get; }

    /// <summary>The backend root as the SDK settings name it.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/v2";

    /// <summary>
    /// Returns a copy taken under the lock, so a caller can enumerate it while further requests
    /// arrive; the copy does not grow.
    /// </summary>
    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (_received)
                return [.. _received];
        }
    }

    /// <summary>
    /// Compares with the stored path, which has no query. Requests answered with 401 or 404 count
    /// too, since they are recorded as well.
    /// </summary>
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

    private bool _disposed;

    /// <summary>
    /// A second call does nothing. Cancelling and stopping the listener end the pending accept, and
    /// closing the clients releases hanging connections and handlers blocked in a read. The wait
    /// for the loop is limited to two seconds, and the token source is disposed last because the
    /// loop uses its token.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _open)
            c.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    /// <summary>
    /// Runs until an accept fails or is cancelled, which is how Dispose ends it.
    /// </summary>
    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            _open.Add(client);
            // Not awaited, so a slow or hanging request does not hold up the next connection.
            _ = Task.Run(() => Handle(client));
        }
    }

    /// <summary>
    /// Runs on a pool thread, where a test would not see an exception. The socket and format errors
    /// listed in the catch just close the connection.
    /// </summary>
    private void Handle(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            // In milliseconds. A client that stops halfway through its request makes the read
            // throw an IOException, which closes the connection below.
            stream.ReadTimeout = 5000;
            var (method, path, headers, body) = ReadRequest(stream);
            string text = Encoding.UTF8.GetString(body);
            string appId = Header(headers, "App-Id");
            string auth = Header(headers, "Authorization");
            var received = new Received(method, path, text, headers, appId, auth,
                appId == AppId && auth == Sign(text, AppSecret), Header(headers, "Content-Type"));
            // The route runs before the request is recorded, so a reply function that calls
            // CountFor does not see the request it is answering: on the first one for a path it
            // gets 0.
            Reply reply = _routes.TryGetValue(path, out var route) ? route(received) : Reply.Json(404, "{\"message\":\"no such endpoint\"}");
            // A wrong App-Id or signature overrides whatever the route chose, a hang or a drop
            // included, unless the reply sets IgnoreSignature, as Redirect does.
            if (!received.SignatureValid && !reply.IgnoreSignature)
                reply = Reply.Json(401, "{\"status\":401,\"success\":false,\"message\":\"bad signature\"}");
            // Recorded before any answer is written, so a client that has its reply can rely on
            // the request being in Requests.
            lock (_received)
                _received.Add(received);
            _arrived.Release();

            if (reply.Hang)
                return; // Held open until the backend is disposed.
            if (reply.Drop)
            {
                client.Client.LingerState = new LingerOption(true, 0); // Reset, not a polite close.
                client.Dispose();
                return;
            }
            // Bytes wins over Body when both are set.
            byte[] bytes = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
            var head = new StringBuilder();
            head.Append("HTTP/1.1 ").Append(reply.Status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Reason(reply.Status)).Append("\r\n");
            // An empty body gets no content type, but the Content-Length: 0 written further down
            // still tells the client that nothing follows.
            if (bytes.Length > 0)
                head.Append("Content-Type: application/json\r\n");
            foreach (var (name, value) in reply.Headers ?? [])
                head.Append(name).Append(": ").Append(value).Append("\r\n");
            head.Append("Content-Length: ").Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
            // The second line break is the blank line that ends the head.
            head.Append("Connection: close\r\n\r\n");
            stream.Write(Encoding.ASCII.GetBytes(head.ToString()));
            stream.Write(bytes);
            stream.Flush();
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException or FormatException)
        {
            client.Dispose();
        }
    }

    /// <summary>
    /// Reads the head one byte at a time up to the blank line, so that no byte of the body is
    /// consumed with it, then reads as many body bytes as Content-Length says. Throws IOException
    /// if the client closes early.
    /// </summary>
    private static (string Method, string Path, List<KeyValuePair<string, string>> Headers, byte[] Body) ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>(1024);
        int end = -1;
        while (end < 0)
        {
            int b = stream.ReadByte();
            if (b < 0)
                throw new IOException("Connection closed before the request head ended.");
            buffer.Add((byte)b);
            int n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n')
                end = n;
        }
        string[] lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n");
        string[] first = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
                headers.Add(new(lines[i][..colon].Trim(), lines[i][(colon + 1)..].Trim()));
        }
        // A missing or unreadable length counts as 0, which gives an empty body.
        int length = int.TryParse(Header(headers, "Content-Length"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? l : 0;
        byte[] body = new byte[length];
        int read = 0;
        // One Read may return only part of the body, so it repeats until the full length has
        // arrived.
        while (read < length)
        {
            int got = stream.Read(body, read, length - read);
            if (got <= 0)
                throw new IOException("Connection closed inside the body.");
            read += got;
        }
        string target = first.Length > 1 ? first[1] : "/";
        // Cuts the query, so "/v2/events?x=1" finds the route "/v2/events".
        int query = target.IndexOf('?', StringComparison.Ordinal);
        return (first[0], query >= 0 ? target[..query] : target, headers, body);
    }

    /// <summary>
    /// Ignores letter case, as HTTP header names do, and returns the first match. A missing header
    /// gives an empty string instead of null.
    /// </summary>
    private static string Header(List<KeyValuePair<string, string>> headers, string name)
    {
        foreach (var (k, v) in headers)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
                return v;
        return "";
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        202 => "Accepted",
        204 => "No Content",
        301 => "Moved Permanently",
        302 => "Found",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>HMAC-SHA256 of the UTF-8 text keyed with the UTF-8 secret, 64 lowercase hex digits.</summary>
    public static string Sign(string text, string secret)
    {
        using var hmac = new HMACSHA256(Encoding.UTF8.GetBytes(secret));
        // The digits must be lowercase because Handle compares the header with this text exactly.
        return Convert.ToHexStringLower(hmac.ComputeHash(Encoding.UTF8.GetBytes(text)));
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
        /// <summary>The body as bytes when it is not UTF-8 text (a compressed body); null for <see cref="Body"/>.</summary>
        public byte[]? Bytes { get; init; }

        /// <summary>Extra reply headers, after the content type.</summary>
        public IReadOnlyList<KeyValuePair<string, string>>? Headers { get; init; }

        /// <summary>A body that is gzip-compressed on the wire.</summary>
        public static Reply Gzipped(int status, byte[] plain)
        {
            using var output = new MemoryStream();
            // The inner using closes the stream before ToArray, since gzip writes its last block
            // and trailer only on closing; without that the body would be cut short.
            using (var zip = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
                zip.Write(plain);
            return new Reply(status, string.Empty) { Bytes = output.ToArray(), Headers = [new("Content-Encoding", "gzip")] };
        }

        /// <summary>A redirect to <paramref name="location"/>.</summary>
        public static Reply Redirect(int status, string location) =>
            new(status, string.Empty, IgnoreSignature: true) { Headers = [new("Location", location)] };

        public static Reply Json(int status, string body) => new(status, body);

        public static Reply NoContent() => new(204, string.Empty);

        /// <summary>
        /// The status 0 is never written, because Handle returns before it builds a head; the same
        /// goes for Dropped.
        /// </summary>
        public static Reply Hanging() => new(0, string.Empty, Hang: true);

        public static Reply Dropped() => new(0, string.Empty, Drop: true);
    }
}
