using Korvath.Services.Common;

namespace Korvath.Services.Firebase;

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class FirebaseMessage
{
    public string From { get; init; } = string.Empty;

    public IDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}

public sealed class MessageReceivedEventArgs(FirebaseMessage message) : EventArgs
{
    public FirebaseMessage Message { get; } = message;
}

/// <summary>
/// Desktop stand-in of push messaging: a registration token is made once per install and delivered on a
/// background thread after the first subscription, as the real service does; messages never arrive.
/// </summary>
public static class FirebaseMessaging
{
    private static EventHandler<TokenReceivedEventArgs>? _tokenReceived;

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            var handler = value;
            Task.Run(() =>
            {
                var token = StandInStore.ReadOrCreate("firebase/messaging_token", () => "desktop-" + Guid.NewGuid().ToString("N"));
                handler?.Invoke(null, new TokenReceivedEventArgs(token));
            });
        }
        remove => _tokenReceived -= value;
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>Delivers a message to subscribers (tools and tests).</summary>
    public static void Deliver(FirebaseMessage message) => MessageReceived?.Invoke(null, new MessageReceivedEventArgs(message));

    internal static void Reset()
    {
        _tokenReceived = null;
        MessageReceived = null;
    }
}
