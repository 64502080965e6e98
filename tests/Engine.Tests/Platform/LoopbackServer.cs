/*
 * Serves canned HTTP replies to request tests over a real loopback socket. The constructor starts
 * a listener on a free port and runs AcceptLoop, which passes each request to its own Handle task;
 * Handle picks the reply by path. Counters and order notes are shared between those tasks and the
 * test thread, so they are read and written under a lock or atomically. Dispose frees hanging
 * requests and then stops the loop.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvath.Engine.Tests.Platform;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for request tests: "/ok" answers 200, "/missing" 404, "/echo" returns
/// the method, body and custom header names, "/hang" never answers until the server is disposed. For the
/// reply limits: "/big" (64 KiB with its length), "/big-chunked" (64 KiB without one), "/gzip" (a small
/// gzip body), "/bomb" (8 MiB of zeros in about 8 KiB of gzip), "/broken-gzip", "/redirect" (302 to "/ok").
/// "/order/slow" (answered after 300 ms) and "/order/fast" note when each came in and was answered in <see cref="Order"/>.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Continuations run asynchronously so that setting the result in Dispose does not run the
    /// waiting "/hang" handlers on the disposing thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        // Must come before the loop starts, since AcceptLoop returns at once when the listener is
        // not listening.
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Requests that reached "/ok".</summary>
    public int OkHits => Volatile.Read(ref _okHits);

    private int _okHits;

    /// <summary>
    /// Also serves as the lock for its own contents, because the slow and fast handlers can run at
    /// the same time.
    /// </summary>
    private readonly List<string> _order = [];

    /// <summary>"slow in", "slow out", "fast in", "fast out" as the ordering requests came in and were answered.</summary>
    public string Order
    {
        get
        {
            lock (_order)
                return string.Join(", ", _order);
        }
    }

    private void Note(string what)
    {
        lock (_order)
            _order.Add(what);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port nothing listens on (bound once, then released).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, and LocalEndpoint gives the chosen number
        // only after Start.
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
                // Stopping the listener makes the pending GetContextAsync fail, which is how the
                // loop normally ends.
                return;
            }
            // Not awaited, so a hanging or slow request does not keep later ones from being
            // accepted.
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
                    // Counted before the reply is written, so a client that has its answer also
                    // finds its hit in OkHits.
                    Interlocked.Increment(ref _okHits);
                    response.AddHeader("X-Reply", "yes");
                    await Write(response, 200, "hello").ConfigureAwait(false);
                    break;
                case "/missing":
                    await Write(response, 404, "nope").ConfigureAwait(false);
                    break;
                case "/echo":
                    // Joins method, body, custom headers and content type with bars. A POST of
                    // "abc" with X-A set to 1 gives "POST|abc|X-A=1|text/plain" if that is its
                    // content type. Only headers starting with X- are listed, because the client
                    // adds others of its own.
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
                case "/big":
                    await Write(response, 200, new string('x', 64 * 1024)).ConfigureAwait(false);
                    break;
                case "/big-chunked":
                    // Must be set before the first write, which sends the headers. The 16 blocks
                    // of 4096 bytes make 65,536, the same as "/big", but the client cannot learn
                    // the size in advance.
                    response.SendChunked = true;
                    response.StatusCode = 200;
                    for (int i = 0; i < 16; i++)
                        await response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes(new string('y', 4096))).ConfigureAwait(false);
                    response.Close();
                    break;
                case "/gzip":
                    await WriteBytes(response, 200, Gzip(Encoding.UTF8.GetBytes("hello, compressed")), "gzip").ConfigureAwait(false);
                    break;
                case "/bomb":
                    // Content-Length holds the compressed size, so a limit on the announced length
                    // does not catch this one; only counting the unpacked bytes, 8,388,608 of
                    // them, does.
                    await WriteBytes(response, 200, Gzip(new byte[8 * 1024 * 1024]), "gzip").ConfigureAwait(false);
                    break;
                case "/broken-gzip":
                    // The header promises gzip but the body is plain text, so unpacking fails on
                    // the client although the HTTP exchange itself is sound.
                    await WriteBytes(response, 200, Encoding.ASCII.GetBytes("this is not gzip at all"), "gzip").ConfigureAwait(false);
                    break;
                case "/redirect":
                    // A client that follows this also raises OkHits, so a test can tell whether
                    // the redirect was followed.
                    response.RedirectLocation = Url("/ok");
                    await Write(response, 302, "").ConfigureAwait(false);
                    break;
                case "/order/slow":
                case "/order/fast":
                    // Skips the seven characters of "/order/", leaving "slow" or "fast".
                    string which = context.Request.Url!.AbsolutePath[7..];
                    Note(which + " in");
                    if (which == "slow")
                        await Task.Delay(300).ConfigureAwait(false);
                    // Noted before the reply is sent, so the entry is there once the client has
                    // its answer. Overlapping requests with slow first give "slow in, fast in,
                    // fast out, slow out"; requests sent one after another give "slow in, slow
                    // out, fast in, fast out".
                    Note(which + " out");
                    await Write(response, 200, which).ConfigureAwait(false);
                    break;
                case "/hang":
                    await _release.Task.ConfigureAwait(false);
                    // Drops the connection without a reply once Dispose has released the wait.
                    response.Abort();
                    break;
                default:
                    // A mistyped path gives 500, so it cannot pass for the intended 404 of
                    // "/missing".
                    await Write(response, 500, "unknown").ConfigureAwait(false);
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away (time-out tests); nothing to answer.
        }
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        // The inner using must end before ToArray, because closing the GZipStream writes the last
        // block and the trailer.
        using (var zip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            zip.Write(data);
        return output.ToArray();
    }

    private static async Task WriteBytes(HttpListenerResponse response, int status, byte[] bytes, string encoding)
    {
        response.StatusCode = status;
        // Status, encoding and length go out with the first body write, so they are set before it.
        response.AddHeader("Content-Encoding", encoding);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    private static async Task Write(HttpListenerResponse response, int status, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        // Counts encoded bytes, not characters, which differ for text outside ASCII.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        response.Close();
    }

    public void Dispose()
    {
        // Hanging handlers are released first, then stopping the listener ends the accept loop.
        // The wait is limited to five seconds so that a stuck loop cannot block the test run; the
        // handler tasks are not waited for.
        _release.TrySetResult();
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
