using BrevantSDK.Core.DataModels.ResponsePayloads;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.Network;

/// <summary>The reply of an awaited backend call: the parsed body, the status and the outcome flags.</summary>
public readonly struct Response<T>
    where T : class
{
    /// <summary>Builds the reply from a completed transfer; <paramref name="success"/> and <paramref name="message"/> override what the transfer says.</summary>
    public Response(BackendTransfer transfer, bool? success = null, string? message = null)
    {
        ArgumentNullException.ThrowIfNull(transfer);
        ResponseCode = transfer.ResponseCode;
        IsConnectionError = transfer.IsConnectionError;
        IsProtocolError = transfer.IsProtocolError;
        Success = success ?? (!IsConnectionError && !IsProtocolError);

        if (!string.IsNullOrEmpty(message))
            Message = message;
        else if (Success)
            Message = transfer.Error;
        else
            Message = ReadMessage(transfer.Text) ?? transfer.Error;

        data = Parse(transfer.Text);
        if (data is AckResponse ack)
        {
            if (ack.status == 0)
                ack.status = ResponseCode;
            Success = ack.success;
            Message = ack.message ?? "";
        }
    }

    /// <summary>The reply body read as T; null when the body was empty or did not read.</summary>
    public T? data { get; }

    public long ResponseCode { get; }

    public bool IsConnectionError { get; }

    public bool IsProtocolError { get; }

    public bool Success { get; }

    public string Message { get; } = "";

    public override string ToString() =>
        "ResponseCode: " + ResponseCode + ", Success: " + Success + ", IsConnectionError: " + IsConnectionError +
        ", IsProtocolError: " + IsProtocolError + ", Message: " + Message + ", data: " + (data is null ? "" : FieldJson.ToJson(data));

    private static T? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return FieldJson.FromJson<T>(text);
        }
        catch (ArgumentException e)
        {
            BrevantLogger.LogException(e);
            return null;
        }
    }

    /// <summary>The "message" member of a failed reply, or null when the body is no such JSON object.</summary>
    private static string? ReadMessage(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return FieldJson.FromJson<AckResponse>(text).message;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
