using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>Pictures of the sample cells, downloaded through the engine's image downloader (size-capped, timed out).</summary>
internal static class SampleImages
{
    /// <summary>True for an absolute http or https address; anything else is never fetched.</summary>
    public static bool IsWebUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url) && url != "null"
        && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>Downloads the picture into <paramref name="image"/>, keeping its aspect; false when nothing was set.</summary>
    public static async Task<bool> LoadInto(Image? image, string? url)
    {
        if (image == null || !IsWebUrl(url))
            return false;
        Sprite? sprite = await ImageDownloader.Get(url!);
        if (sprite is null || image == null)
            return false;
        image.sprite = sprite;
        image.preserveAspect = true;
        return true;
    }
}
