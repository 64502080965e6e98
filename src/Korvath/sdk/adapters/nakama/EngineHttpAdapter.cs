using System.Globalization;
using Korvath.Engine;
using Korvath.Engine.Networking;
using Korvath.Services.GameServer;
using Nakama;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace BrevantNakama;

/// <summary>
/// The game-server client's HTTP transport on the engine's <see cref="WebRequest"/>: awaited from the main
/// thread the client's continuations resume there. An error reply becomes the client's
/// <see cref="ApiResponseException"/> (status, the reply's "message" and gRPC "code"); no reply at all
/// (refused, unreachable, timed out) becomes a <see cref="GameServerUnreachableException"/>. Replies are read
/// through a cap of <see cref="MaxReplyBytes"/> and never followed through a redirect.
/// </summary>
/// <remarks>
/// Nothing here logs: the request headers carry the server key or the session token, and the URLs of some
/// calls carry user input. Failed calls are never retried by the client (see
/// <see cref="TransientExceptionDelegate"/>), so every call ends within one time-out.
/// </remarks>
public sealed class EngineHttpAdapter : IHttpAdapter
{
    /// <summary>Largest reply read from the game server (as sent and decompressed); a larger one fails its call unread.</summary>
    public const int MaxReplyBytes = 2 * 1024 * 1024;

    private static readonly WebReplyLimits ReplyLimits = WebReplyLimits.Of(MaxReplyBytes);

    private readonly TimeSpan? _timeout;

    /// <param name="timeout">
    /// Time-out of every request, overriding the whole seconds the client passes per call (tests use short
    /// ones); null keeps the client's.
    /// </param>
    public EngineHttpAdapter(TimeSpan? timeout = null)
    {
        _timeout = timeout is { } t && t > TimeSpan.Zero ? t : null;
    }

    /// <summary>Unused: the adapter writes no log of its own (see the remarks).</summary>
    public ILogger? Logger { get; set; }

    /// <summary>
    /// Nothing counts as transient. The client would otherwise retry a dead server up to four times with
    /// back-off, and a call could take minutes instead of one time-out.
    /// </summary>
    public TransientExceptionDelegate TransientExceptionDelegate => static _ => false;

    public async Task<string> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeout, CancellationToken? userCancelToken)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var list = new List<KeyValuePair<string, string>>(headers?.Count + 2 ?? 2)
        {
            new("Accept", "application/json"),
            // The game's clock at the call: the local server answers headless runs at it (other servers ignore it).
            new(LocalGameServer.ClientClockHeader, new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)),
        };
        if (headers is not null)
        {
            foreach (KeyValuePair<string, string> header in headers)
                list.Add(header);
        }
        TimeSpan limit = _timeout ?? TimeSpan.FromSeconds(timeout > 0 ? timeout : 60);
        Task<WebResult> pending = WebRequest.Send(method, uri.AbsoluteUri, body, list, limit, ReplyLimits);
        // The request is background work whose answer lands on the game's thread, at a frame a headless run repeats.
        // The rest of this call runs there and then, and so does the client's code after it: an await that let go of
        // the game's thread would finish this on a pool thread, and the client's continuation would reach the game
        // at whatever frame that thread got there (and could part two runs of one seed).
        WebResult result = userCancelToken is { } token
            ? await pending.WaitAsync(token)
            : await pending;

        switch (result.Kind)
        {
            case WebResultKind.Success:
                return ReadableReply(result.Text);
            case WebResultKind.ProtocolError:
                throw ToApiException(result);
            case WebResultKind.DataError:
                // A reply past the cap, or one that did not decode: the server answered, but nothing of it is used.
                throw new UnreadableReplyException("Unreadable reply from the game server: " + (result.Error ?? "the body could not be read"));
            default:
                throw new GameServerUnreachableException(result.Error ?? "No reply from the game server");
        }
    }

    /// <summary>
    /// A success reply as the client's reader can take it: one JSON object ("{}" for an empty body). The reader
    /// fails with stray null-reference and index errors on anything else, so other text is refused here.
    /// </summary>
    /// <exception cref="UnreadableReplyException">The body is not a JSON object.</exception>
    internal static string ReadableReply(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return "{}";
        try
        {
            if (JToken.Parse(text) is JObject)
                return text;
        }
        catch (JsonException)
        {
        }
        throw new UnreadableReplyException("Unreadable reply from the game server: not a JSON object");
    }

    /// <summary>The server's error reply {"code": gRPC code, "message": text} as the client's exception type.</summary>
    internal static ApiResponseException ToApiException(WebResult result)
    {
        string message = string.Empty;
        int grpcCode = -1;
        try
        {
            if (result.Bytes.Length > 0 && JToken.Parse(result.Text) is JObject reply)
            {
                if (reply["message"] is JValue { Value: not null } text)
                    message = Convert.ToString(text.Value, CultureInfo.InvariantCulture) ?? string.Empty;
                if (reply["code"] is JValue { Type: JTokenType.Integer } code)
                    grpcCode = (int)code;
            }
        }
        catch (Exception e) when (e is JsonException or OverflowException or InvalidCastException)
        {
            // A proxy's HTML error page: the status alone tells what happened.
        }
        return new ApiResponseException(result.StatusCode, message, grpcCode);
    }
}
