using Korvath.Engine.Networking;

namespace Korvath.Engine.Rendering;

/// <summary>
/// Downloads remote images (avatars, offer banners) into sprites, one download per URL for the run: callers
/// asking for the same URL share the task and its sprite. A failed download (network error, HTTP error,
/// undecodable bytes) completes with null, logs a warning and is not cached, so a later call retries.
/// Call from the main thread: the texture is built there when the response arrives.
/// </summary>
public static class ImageDownloader
{
    private static readonly Dictionary<string, Task<Sprite?>> Cache = new(StringComparer.Ordinal);

    /// <summary>Download time-out.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest image accepted, as sent and once decompressed; a bigger reply fails like any other.</summary>
    public static long MaxBytes { get; set; } = 4 * 1024 * 1024;

    public static Task<Sprite?> Get(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return Task.FromResult<Sprite?>(null);
        if (Cache.TryGetValue(url, out var running) && !(running.IsCompletedSuccessfully && running.Result is { } s && s.IsDestroyed))
            return running;
        var task = Download(url);
        Cache[url] = task;
        return task;
    }

    private static async Task<Sprite?> Download(string url)
    {
        var result = await WebRequest.Send("GET", url, (byte[]?)null, null, Timeout, WebReplyLimits.Of(MaxBytes));
        Sprite? sprite = null;
        if (result.IsSuccess)
        {
            var texture = new Texture2D(1, 1) { name = url };
            if (texture.LoadImage(result.Bytes))
                sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            else
                Log.Warning($"Rendering: image at {url} could not be decoded ({result.Bytes.Length} bytes).");
        }
        else
        {
            Log.Warning($"Rendering: image download from {url} failed: {result}.");
        }
        if (sprite is null)
            Cache.Remove(url);
        return sprite;
    }

    internal static void ResetStatics()
    {
        Cache.Clear();
        MaxBytes = 4 * 1024 * 1024;
    }
}
