using BrevantSDK.Core.Native;
using Korvath.Engine.Networking;

namespace BrevantSDK.Core.Network;

/// <summary>
/// The desktop plugin's background sender: the engine's web requests with the SDK's request time-out, so
/// a backend that never answers turns into a reported failure instead of a send that hangs for ever.
/// </summary>
public sealed class EngineBackgroundSender : IBackgroundRequestSender
{
    public async Task<BackgroundSendResult> Send(string method, string url, string body, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        bool isGet = string.Equals(method, "GET", StringComparison.OrdinalIgnoreCase);
        WebResult result = await WebRequest.Send(method, url, isGet ? null : body, headers, BrevantAPI.RequestTimeout);
        return new BackgroundSendResult(
            result.IsSuccess,
            result.Kind == WebResultKind.ConnectionError,
            result.StatusCode,
            result.Error ?? "");
    }
}
