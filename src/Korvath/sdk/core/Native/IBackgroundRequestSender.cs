namespace BrevantSDK.Core.Native;

/// <summary>How one background send ended: success, no connection, or an HTTP error status.</summary>
public readonly record struct BackgroundSendResult(bool Success, bool IsConnectionError, int StatusCode, string Error);

/// <summary>The HTTP transport the desktop plugin sends backend requests with (the engine's web requests).</summary>
public interface IBackgroundRequestSender
{
    /// <summary>Sends the request; completes on the main thread. Headers are sent in the given order.</summary>
    Task<BackgroundSendResult> Send(string method, string url, string body, IReadOnlyList<KeyValuePair<string, string>> headers);
}
