using BrevantSDK.Core.Network;
using Korvath.Engine.Networking;

namespace BrevantSDK.Core.Native;

/// <summary>
/// Background sends over the engine's HTTP client with the backend's reply limits (capped replies, no
/// redirects); completes on the main thread when awaited there.
/// </summary>
public sealed class EngineRequestSender : IBackgroundRequestSender
{
    public async Task<BackgroundSendResult> Send(string method, string url, string body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        // A GET carries no body; the other methods send the envelope text as given.
        string? payload = string.Equals(method, "GET", StringComparison.OrdinalIgnoreCase) ? null : body;
        WebResult result = await WebRequest.Send(method, url, payload, headers, null, BrevantAPI.ReplyLimits).ConfigureAwait(true);
        return new BackgroundSendResult(result.IsSuccess, result.Kind == WebResultKind.ConnectionError,
            result.StatusCode, result.Error ?? "");
    }
}
