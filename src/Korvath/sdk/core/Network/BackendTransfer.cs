namespace BrevantSDK.Core.Network;

/// <summary>How a transfer ended: a reply that is not an HTTP error, no reply at all, an HTTP error status, or a reply that could not be read.</summary>
public enum TransferOutcome
{
    Success = 0,
    ConnectionError = 1,
    ProtocolError = 2,
    DataProcessingError = 3,
}

/// <summary>A completed transfer: the HTTP status (0 without a reply), the reply body text and the transport's error text.</summary>
public sealed class BackendTransfer
{
    public BackendTransfer(TransferOutcome outcome, long responseCode, string text, string error)
    {
        Outcome = outcome;
        ResponseCode = responseCode;
        Text = text ?? string.Empty;
        Error = error ?? string.Empty;
    }

    public TransferOutcome Outcome { get; }

    public long ResponseCode { get; }

    /// <summary>The reply body as UTF-8 text; empty when there was none.</summary>
    public string Text { get; }

    /// <summary>The transport's error text; empty on success.</summary>
    public string Error { get; }

    public bool IsConnectionError => Outcome == TransferOutcome.ConnectionError;

    public bool IsProtocolError => Outcome == TransferOutcome.ProtocolError;

    public static BackendTransfer ConnectionFailed(string error) => new(TransferOutcome.ConnectionError, 0, string.Empty, error);
}
