namespace Korvath.Engine.Networking;

/// <summary>
/// Guards for requests to a server whose replies the caller should not trust blindly. The reply body is
/// capped twice: as it comes off the wire (<see cref="MaxBodyBytes"/>) and after decompression
/// (<see cref="MaxDecodedBytes"/>), so neither a huge body nor a small compressed bomb can fill memory; a
/// reply past either cap ends as a <see cref="WebResultKind.DataError"/> without being kept. Redirects are
/// never followed: a 3xx reply with a Location is a <see cref="WebResultKind.ProtocolError"/>, so the request
/// (and whatever it carries) only ever reaches the URL the caller named.
/// </summary>
public sealed record WebReplyLimits
{
    public WebReplyLimits(long maxBodyBytes, long maxDecodedBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxDecodedBytes);
        MaxBodyBytes = maxBodyBytes;
        MaxDecodedBytes = maxDecodedBytes;
    }

    /// <summary>Largest body accepted as sent (compressed, when the server compresses).</summary>
    public long MaxBodyBytes { get; }

    /// <summary>Largest body accepted once decoded.</summary>
    public long MaxDecodedBytes { get; }

    /// <summary>The same cap for both sizes.</summary>
    public static WebReplyLimits Of(long maxBytes) => new(maxBytes, maxBytes);
}
