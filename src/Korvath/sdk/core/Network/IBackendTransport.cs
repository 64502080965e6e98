namespace BrevantSDK.Core.Network;

/// <summary>
/// The SDK's one way onto the wire: sends a single HTTP request and completes with the outcome, never
/// faulting for transfer problems. The game uses <see cref="EngineWebTransport"/>; tests may
/// put their own in <see cref="BrevantAPI.Transport"/>.
/// </summary>
public interface IBackendTransport
{
    /// <summary>
    /// Sends <paramref name="body"/> (null for none) with the headers in their given order. The task ends
    /// with <see cref="TransferOutcome.ConnectionError"/> when no reply came within <paramref name="timeout"/>.
    /// </summary>
    Task<BackendTransfer> Send(string method, string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers, TimeSpan timeout);
}
