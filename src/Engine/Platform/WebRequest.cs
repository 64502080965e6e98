using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Korvath.Engine.Networking;

/// <summary>
/// HTTP requests for game services. <see cref="Send"/> never throws: every failure is a
/// <see cref="WebResult"/>. An empty, relative or non-http URL fails at once without touching the network
/// (the offline backend has an empty host). Awaited from the main thread the continuation resumes there,
/// through the engine's synchronisation context; the work inside never captures a context.
/// </summary>
public static class WebRequest
{
    /// <summary>Time-out used when a call gives none.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    // One client for the process: sockets are pooled and DNS refreshed every few minutes. Per-call
    // time-outs come from a cancellation token, so the client's own time-out is off.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    // The client of requests sent with reply limits: no redirects, and no automatic decompression, so the
    // reader sees the compressed bytes and can cap them as well as what they expand to.
    private static readonly HttpClient GuardedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Sends a request with a UTF-8 text body (null for none).</summary>
    public static Task<WebResult> Send(
        string method,
        string url,
        string? body,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        WebReplyLimits? limits = null) =>
        Send(method, url, body is null ? null : System.Text.Encoding.UTF8.GetBytes(body), headers, timeout, limits);

    /// <summary>
    /// Sends a request. Headers go out in the given order; content headers (Content-Type, …) are attached
    /// to the body. <paramref name="timeout"/> defaults to 30 s and covers the whole exchange, body included.
    /// With <paramref name="limits"/> the reply is size-capped and redirects are not followed (see
    /// <see cref="WebReplyLimits"/>); without, redirects are followed and the body is read whole.
    /// </summary>
    public static Task<WebResult> Send(
        string method,
        string url,
        byte[]? body,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        WebReplyLimits? limits = null)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            return Task.FromResult(WebResult.Failed(WebResultKind.ConnectionError, "Cannot resolve destination host"));
        if (string.IsNullOrWhiteSpace(method))
            return Task.FromResult(WebResult.Failed(WebResultKind.ConnectionError, "No request method given"));
        TimeSpan limit = timeout ?? DefaultTimeout;
        if (limit <= TimeSpan.Zero)
            limit = DefaultTimeout;
        HttpRequestMessage request;
        try
        {
            request = BuildRequest(method, uri, body, headers);
            if (limits is not null && request.Headers.AcceptEncoding.Count == 0)
                request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip, deflate, br");
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            return Task.FromResult(WebResult.Failed(WebResultKind.ConnectionError, "Invalid request: " + e.Message));
        }
        // A job: headless, the answer lands at a frame the run decides, not when the network answered.
        if (!BackgroundWork.IsLockstep)
            return BackgroundWork.RunAsync(() => SendAsync(request, limit, limits));
        return SendInTurn(uri.Authority, request, limit, limits);
    }

    /// <summary>
    /// Headless, a server hears a run's requests in the order the game made them: two made in one frame (a score
    /// written and the board read, two session refreshes) otherwise reach it in whichever order their threads get
    /// there, and what it answers depends on that order. The wait for the one before counts towards the time-out,
    /// so calls to a hanging server all fail within it, as they would side by side.
    /// </summary>
    private static Task<WebResult> SendInTurn(string authority, HttpRequestMessage request, TimeSpan limit, WebReplyLimits? limits)
    {
        long made = System.Diagnostics.Stopwatch.GetTimestamp();
        Task previous;
        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (OrderGate)
        {
            previous = Ordered.TryGetValue(authority, out Task? last) ? last : Task.CompletedTask;
            Ordered[authority] = sent.Task;
        }
        return BackgroundWork.RunAsync(async () =>
        {
            try
            {
                TimeSpan wait = Left(made, limit);
                bool inTime = previous.IsCompleted || wait > TimeSpan.Zero;
                if (!previous.IsCompleted && inTime)
                {
                    try
                    {
                        await previous.WaitAsync(wait).ConfigureAwait(false);
                    }
                    catch (TimeoutException)
                    {
                        // Still waiting when this one's time ran out (the timer may wake a little early, so the
                        // clock alone would leave it a sliver to go out in): it fails as a time-out.
                        inTime = false;
                    }
                }
                TimeSpan left = Left(made, limit);
                if (!inTime || left <= TimeSpan.Zero)
                {
                    request.Dispose();
                    return WebResult.Failed(WebResultKind.ConnectionError, "Request timeout");
                }
                return await SendAsync(request, left, limits).ConfigureAwait(false);
            }
            finally
            {
                sent.SetResult();
            }
        });
    }

    private static TimeSpan Left(long made, TimeSpan limit) => limit - System.Diagnostics.Stopwatch.GetElapsedTime(made);

    // The last request to each server (host and port) of a headless run: the next one goes out when it is done.
    private static readonly object OrderGate = new();
    private static readonly Dictionary<string, Task> Ordered = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The host is gone: the next run's requests do not queue behind this one's.</summary>
    internal static void ResetForHost()
    {
        lock (OrderGate)
            Ordered.Clear();
    }

    private static HttpRequestMessage BuildRequest(string method, Uri uri, byte[]? body, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        var request = new HttpRequestMessage(new HttpMethod(method.Trim().ToUpperInvariant()), uri);
        if (body is not null)
            request.Content = new ByteArrayContent(body);
        if (headers is null)
            return request;
        for (int i = 0; i < headers.Count; i++)
        {
            string name = headers[i].Key;
            string value = headers[i].Value ?? string.Empty;
            if (string.IsNullOrWhiteSpace(name))
                continue;
            // Line breaks in a value would let a remote-supplied header smuggle extra headers.
            if (value.Contains('\r', StringComparison.Ordinal) || value.Contains('\n', StringComparison.Ordinal))
                throw new FormatException("Header \"" + name + "\" contains a line break.");
            if (request.Headers.TryAddWithoutValidation(name, value))
                continue;
            request.Content ??= new ByteArrayContent([]);
            request.Content.Headers.Remove(name);
            if (!request.Content.Headers.TryAddWithoutValidation(name, value))
                throw new FormatException("Header \"" + name + "\" cannot be sent.");
        }
        return request;
    }

    private static async Task<WebResult> SendAsync(HttpRequestMessage request, TimeSpan limit, WebReplyLimits? limits)
    {
        using var cancel = new CancellationTokenSource(limit);
        using (request)
        {
            HttpResponseMessage response;
            try
            {
                response = await (limits is null ? Client : GuardedClient).SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return WebResult.Failed(WebResultKind.ConnectionError, "Request timeout");
            }
            catch (HttpRequestException e)
            {
                return WebResult.Failed(WebResultKind.ConnectionError, Describe(e));
            }
            catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or NotSupportedException)
            {
                return WebResult.Failed(WebResultKind.ConnectionError, e.Message);
            }

            using (response)
            {
                int status = (int)response.StatusCode;
                IReadOnlyDictionary<string, string> replyHeaders = CollectHeaders(response);
                if (limits is not null && status is >= 300 and < 400 && response.Headers.Location is not null)
                    return new WebResult(WebResultKind.ProtocolError, status, null, "HTTP " + status + ": redirect not followed", replyHeaders);
                byte[] bytes;
                try
                {
                    bytes = limits is null
                        ? await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false)
                        : await ReadLimited(response.Content, limits, cancel.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return new WebResult(WebResultKind.DataError, status, null, "Request timeout while reading the reply", replyHeaders);
                }
                catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException)
                {
                    return new WebResult(WebResultKind.DataError, status, null, e.Message, replyHeaders);
                }
                if (status >= 400)
                {
                    string error = "HTTP/" + response.Version.ToString(2) + " " + status + " " + (response.ReasonPhrase ?? string.Empty);
                    return new WebResult(WebResultKind.ProtocolError, status, bytes, error.TrimEnd(), replyHeaders);
                }
                return new WebResult(WebResultKind.Success, status, bytes, null, replyHeaders);
            }
        }
    }

    /// <summary>
    /// Reads the body through both caps: the bytes off the wire, then what they decode to. Throws
    /// <see cref="ReplyTooLargeException"/> past a cap and <see cref="InvalidDataException"/> for an encoding
    /// that is unknown or does not decode.
    /// </summary>
    private static async Task<byte[]> ReadLimited(HttpContent content, WebReplyLimits limits, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long declared && declared > limits.MaxBodyBytes)
            throw new ReplyTooLargeException(limits.MaxBodyBytes);
        ICollection<string> encodings = content.Headers.ContentEncoding;
        if (encodings.Count > 1)
            throw new InvalidDataException("Unsupported content encoding: " + string.Join(", ", encodings));
        string encoding = encodings.Count == 1 ? encodings.First().Trim().ToLowerInvariant() : "identity";

        Stream raw = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using var wire = new CappedReadStream(raw, limits.MaxBodyBytes);
        await using Stream decoded = encoding switch
        {
            "identity" => wire,
            "gzip" or "x-gzip" => new GZipStream(wire, CompressionMode.Decompress, leaveOpen: true),
            "deflate" => new ZLibStream(wire, CompressionMode.Decompress, leaveOpen: true),
            "br" => new BrotliStream(wire, CompressionMode.Decompress, leaveOpen: true),
            _ => throw new InvalidDataException("Unsupported content encoding: " + encoding),
        };
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await decoded.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0)
                break;
            if (body.Length + read > limits.MaxDecodedBytes)
                throw new ReplyTooLargeException(limits.MaxDecodedBytes);
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        _ => e.Message,
    };

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(result, response.Headers);
        Add(result, response.Content.Headers);
        return result;
    }

    private static void Add(Dictionary<string, string> into, HttpHeaders headers)
    {
        foreach (KeyValuePair<string, IEnumerable<string>> header in headers)
            into[header.Key] = string.Join(", ", header.Value);
    }
}
