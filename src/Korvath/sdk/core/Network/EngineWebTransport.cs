using Korvath.Engine.Networking;

namespace BrevantSDK.Core.Network;

/// <summary>
/// The engine's <see cref="WebRequest"/> as the SDK's transport, with the backend's reply limits: a reply
/// past <see cref="BrevantAPI.ReplyLimits"/> (sent or decompressed) fails its request, and a redirect is
/// never followed, so a signed body only ever goes to the backend's own address.
/// </summary>
public sealed class EngineWebTransport : IBackendTransport
{
    public static readonly EngineWebTransport Shared = new();

    public async Task<BackendTransfer> Send(string method, string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers, TimeSpan timeout)
    {
        WebResult result = await WebRequest.Send(method, url, body, headers, timeout, BrevantAPI.ReplyLimits).ConfigureAwait(false);
        TransferOutcome outcome = result.Kind switch
        {
            WebResultKind.Success => TransferOutcome.Success,
            WebResultKind.ProtocolError => TransferOutcome.ProtocolError,
            WebResultKind.DataError => TransferOutcome.DataProcessingError,
            _ => TransferOutcome.ConnectionError,
        };
        return new BackendTransfer(outcome, result.StatusCode, result.Text, result.Error ?? "");
    }
}
