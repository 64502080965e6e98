using Korvath.Engine.Networking;

namespace BrevantSDK.Core.Network;

/// <summary>
/// The engine's <see cref="WebRequest"/> as the SDK's transport. An empty or unresolvable host fails at
/// once there, so a build without a backend starts offline without waiting.
/// </summary>
public sealed class EngineWebTransport : IBackendTransport
{
    public static readonly EngineWebTransport Shared = new();

    public async Task<BackendTransfer> Send(string method, string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers, TimeSpan timeout)
    {
        WebResult result = await WebRequest.Send(method, url, body, headers, timeout).ConfigureAwait(false);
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
