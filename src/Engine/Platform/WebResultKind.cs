namespace Korvath.Engine.Networking;

/// <summary>Outcome class of a <see cref="WebRequest"/>.</summary>
public enum WebResultKind
{
    /// <summary>A reply with a 1xx-3xx status arrived in full.</summary>
    Success = 0,

    /// <summary>No usable reply: bad or empty host, refused connection, DNS failure, time-out.</summary>
    ConnectionError = 1,

    /// <summary>The server replied with a 4xx or 5xx status, or with a redirect that a request with <see cref="WebReplyLimits"/> does not follow.</summary>
    ProtocolError = 2,

    /// <summary>A reply started but its body could not be read (or decoded, or went past a <see cref="WebReplyLimits"/> cap).</summary>
    DataError = 3,
}
