/*
 * Checks ImageDownloader over real HTTP against an HttpListener on a loopback port: one URL shares
 * one download and one sprite, while a failed download gives null and is tried again. The
 * constructor starts the listener and launches Serve on the thread pool, where it answers requests
 * until Dispose stops the listener. Tests build addresses with Url and pass the task to Await,
 * which steps the host's frames so that the download can resume.
 */
using System.Net;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.Tests.Rendering;

public sealed class ImageDownloaderTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();
    private readonly HttpListener _listener = new();
    private readonly int _port;
    /// <summary>
    /// Counts requests for /avatar only. The server task raises it through Interlocked, and the
    /// test thread reads it after the downloads have finished.
    /// </summary>
    private int _imageRequests;

    public ImageDownloaderTests()
    {
        _port = Platform.LoopbackServer.FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{_port}/");
        // The listener has to be started before Serve runs, because Serve loops on IsListening and
        // would return at once if it were still false.
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending GetContextAsync throw, and that is how Serve
        // gets out of its wait.
        _listener.Stop();
        _listener.Close();
        _host.Dispose();
    }

    private async Task Serve()
    {
        // Two pixels with different values let a test tell from pixel (1, 0) that the content was
        // decoded, beyond the size being right.
        var image = HeadlessImageDecoder.Encode(2, 1, [new Color32(1, 2, 3, 255), new Color32(4, 5, 6, 255)]);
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
            var path = context.Request.Url!.AbsolutePath;
            // /garbage answers 200 with bytes that are no image and /missing sends the same bytes
            // with 404, so a bad body and a bad status are covered separately.
            byte[] body = path == "/avatar" ? image : "not an image"u8.ToArray();
            if (path == "/avatar")
                Interlocked.Increment(ref _imageRequests);
            context.Response.StatusCode = path == "/missing" ? 404 : 200;
            context.Response.ContentLength64 = body.Length;
            // A client that hangs up, or a listener closed in the middle of a reply, must not end
            // the loop with an unobserved exception.
            try
            {
                await context.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
            {
            }
        }
    }

    private string Url(string path) => $"http://127.0.0.1:{_port}{path}";

    private Sprite? Await(Task<Sprite?> task)
    {
        // Loopback replies take real milliseconds: step frames (the main-thread queue resumes the download)
        // until it finishes, bounded by a wall-clock time-out for the network only.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.Step();
            Thread.Yield();
        }
        // This check comes before Result, which would block on an unfinished task and stop the
        // very frames that the download waits for.
        Assert.True(task.IsCompleted, "download did not finish");
        return task.Result;
    }

    [Fact]
    public void A_downloaded_image_becomes_a_sprite_cached_per_url()
    {
        var first = ImageDownloader.Get(Url("/avatar"));
        // No frame is stepped between the two calls, so the second one meets a download still
        // under way and must be handed the same task.
        var again = ImageDownloader.Get(Url("/avatar"));
        var sprite = Await(first);

        Assert.Same(first, again);
        Assert.NotNull(sprite);
        Assert.Equal(2, sprite!.texture.width);
        Assert.Equal(new Color32(4, 5, 6, 255), (Color32)sprite.texture.GetPixel(1, 0));
        Assert.Same(sprite, Await(ImageDownloader.Get(Url("/avatar"))));
        // Three calls led to one request: the second joined the pending download and the third was
        // answered from the cache.
        Assert.Equal(1, _imageRequests);
    }

    [Theory]
    [InlineData("/missing")]
    [InlineData("/garbage")]
    public void A_failed_download_gives_null_and_is_retried_later(string path)
    {
        var first = ImageDownloader.Get(Url(path));
        Assert.Null(Await(first));

        var second = ImageDownloader.Get(Url(path));
        // A new task shows that the failed one was not kept in the cache, which would have made
        // the failure permanent for that URL.
        Assert.NotSame(first, second);
        Assert.Null(Await(second));
        Assert.True(_host.Log.Count(path, LogLevel.Warning) >= 2);
    }
}
