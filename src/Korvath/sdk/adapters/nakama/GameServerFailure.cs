using System.Globalization;
using System.Net.Sockets;
using System.Net.WebSockets;
using Nakama;
using Nakama.Ninja.WebSockets.Exceptions;

namespace BrevantNakama;

/// <summary>
/// A call the game server refused (its status code and message) or never answered (status 0 and the
/// transport's reason). These are the failures the adapter logs and absorbs; anything else is a fault of
/// the caller or of this code and reaches the awaiting caller.
/// </summary>
internal readonly record struct GameServerFailure(long StatusCode, string Message)
{
    public static bool TryFrom(Exception exception, out GameServerFailure failure)
    {
        switch (exception)
        {
            case ApiResponseException api:
                failure = new GameServerFailure(api.StatusCode, api.Message);
                return true;
            case InvalidHttpResponseCodeException refused:
                // The socket's upgrade was answered with an error status ("401 Unauthorized").
                failure = new GameServerFailure(LeadingStatus(refused.ResponseCode) ?? LeadingStatus(refused.Message) ?? 0, refused.Message);
                return true;
            case UnreadableReplyException unreadable:
                failure = new GameServerFailure(0, unreadable.Message);
                return true;
            case NullReferenceException or IndexOutOfRangeException or InvalidCastException or FormatException or KeyNotFoundException
                or ArgumentException or OverflowException when exception.TargetSite?.DeclaringType?.Assembly == typeof(IClient).Assembly:
                // The client library's reader choking on a reply whose members have the wrong shape.
                failure = new GameServerFailure(0, "Unreadable reply from the game server: " + exception.Message);
                return true;
            case GameServerUnreachableException or SocketException or WebSocketException or WebSocketHandshakeFailedException
                or HttpRequestException or TimeoutException or IOException:
                failure = new GameServerFailure(0, exception.Message);
                return true;
            default:
                failure = default;
                return false;
        }
    }

    /// <summary>The status code at the start of a text such as "401 Unauthorized".</summary>
    private static long? LeadingStatus(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        int end = 0;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
            end++;
        return end > 0 && long.TryParse(text.AsSpan(0, end), NumberStyles.None, CultureInfo.InvariantCulture, out long code) ? code : null;
    }
}
