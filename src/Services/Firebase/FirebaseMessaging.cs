using Korvath.Engine;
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
            BackgroundWork.Run(() =>
            {
                // Nobody awaits this task: whatever goes wrong is caught and logged here, never left unobserved.
                string token;
                try
                {
                    token = StandInStore.ReadOrCreate(TokenFile, NewToken, IsWellFormedToken);
                }
                catch (Exception e)
                {
                    Log.Warning($"Firebase stand-in: the messaging token could not be read or stored ({e.GetType().Name}: {e.Message}); a fresh one is used for this run.");
                    token = NewToken();
                }
                try
                {
                    handler?.Invoke(null, new TokenReceivedEventArgs(token));
                }
                catch (Exception e)
                {
                    Log.Exception("Firebase stand-in: a token handler threw.", e);
                }
            });
        }
        remove => _tokenReceived -= value;
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>Longest registration token the stand-in accepts from its file.</summary>
    public const int MaxTokenLength = 512;

    private const string TokenFile = "firebase/messaging_token";

    private static string NewToken() => "desktop-" + Guid.NewGuid().ToString("N");

    /// <summary>1 to <see cref="MaxTokenLength"/> ASCII letters, digits, '-', '_' or ':' (the real service's alphabet).</summary>
    internal static bool IsWellFormedToken(string token)
    {
        if (token.Length == 0 || token.Length > MaxTokenLength)
            return false;
        foreach (char c in token)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or ':'))
                return false;
        return true;
    }

    /// <summary>Delivers a message to subscribers (tools and tests).</summary>
    public static void Deliver(FirebaseMessage message) => MessageReceived?.Invoke(null, new MessageReceivedEventArgs(message));

    internal static void Reset()
    {
        _tokenReceived = null;
        MessageReceived = null;
    }
}
