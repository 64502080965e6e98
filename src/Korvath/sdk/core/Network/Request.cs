using System.Globalization;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Utilities;
using Korvath.Engine.Json;

namespace BrevantSDK.Core.Network;

/// <summary>
/// One backend call as it travels, is retried and is stored in the offline queue file. Only the fields are
/// written; the payload object, its activity kind and event name stay in memory.
/// </summary>
public class Request
{
    public RequestType type;
    public string method = "";
    public string url = "";

    /// <summary>Fire-and-forget sends so far.</summary>
    public int tryCount;

    /// <summary>HTTP status of the last failed attempt as the plugin reported it; 0 when none.</summary>
    public int statusCode;

    public bool isOffline;
    public bool isFail;

    /// <summary>Unix milliseconds of the last attempt.</summary>
    public long lastTryTs;

    public long sessionId;

    /// <summary>The payload's JSON text (not the envelope).</summary>
    public string data = "";

    public string? ActivityKind { get; set; }

    public string? EventName { get; set; }

    /// <summary>The payload object; null for a request rebuilt from JSON.</summary>
    public BasePayload? Data { get; set; }

    public static Request New(RequestType type, BasePayload payload, string method)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var request = new Request
        {
            type = type,
            method = method,
            url = BrevantAPIEnvironment.RequestUrls[type],
            sessionId = SessionUtils.Instance.SessionId,
            Data = payload,
            data = payload.ToJson() ?? "",
        };
        if (payload is EventPayload e)
        {
            request.ActivityKind = e.activityKind;
            request.EventName = e.eventName;
        }
        return request;
    }

    /// <summary>
    /// Rebuilds a request from the native plugin's failure report: stamps the last try with now and unwraps
    /// the envelope so <see cref="data"/> holds only the payload text again.
    /// </summary>
    /// <exception cref="FormatException">The text or its envelope does not parse, the report has no data,
    /// or it names a URL outside the configured backend (refused with a warning).</exception>
    public static Request FromJson(string reqJson)
    {
        Request request;
        try
        {
            request = FieldJson.FromJson<Request>(reqJson ?? "");
        }
        catch (ArgumentException e)
        {
            throw new FormatException("Failed request report is not a request: " + e.Message, e);
        }
        if (!BrevantAPIEnvironment.IsBackendUrl(request.url))
        {
            BrevantLogger.LogWarning("Refused a failed request report for a URL outside the backend: " + request.url);
            throw new FormatException("Failed request report names a URL outside the backend.");
        }
        if (!request.TryUseOwnForm())
        {
            BrevantLogger.LogWarning("Refused a failed request report that is not a request the SDK sends: " + request.method + " " + request.url);
            throw new FormatException("Failed request report is not a request the SDK sends.");
        }
        request.lastTryTs = Utils.TimestampMilliseconds;
        if (string.IsNullOrEmpty(request.data))
            throw new FormatException("Failed request report has no data.");
        BrevantData envelope;
        try
        {
            envelope = FieldJson.FromJson<BrevantData>(request.data);
        }
        catch (ArgumentException e)
        {
            throw new FormatException("Failed request report's data is not an envelope: " + e.Message, e);
        }
        request.data = envelope.data;
        return request;
    }

    /// <summary>
    /// Checks a request read back from outside (the queue file, a failure report) against the SDK's own form
    /// for its kind and, when it matches, sets exactly that method and URL: stored text never chooses what is
    /// signed and sent where. A request without a re-sendable kind (reports of plugins that leave the kind
    /// out read as <see cref="RequestType.Health"/>) takes the kind whose method and URL it names.
    /// </summary>
    /// <returns>False when the request is not one the SDK sends again; it must then be dropped.</returns>
    public bool TryUseOwnForm()
    {
        if (BrevantAPIEnvironment.TryGetResendForm(type, out string ownMethod, out string ownUrl))
        {
            if (BrevantAPIEnvironment.ResendKindOf(method, url) != type)
                return false;
        }
        else if (BrevantAPIEnvironment.ResendKindOf(method, url) is { } named)
        {
            type = named;
            BrevantAPIEnvironment.TryGetResendForm(type, out ownMethod, out ownUrl);
        }
        else
        {
            return false;
        }
        method = ownMethod;
        url = ownUrl;
        return true;
    }

    /// <summary>Prepares a send: the current session id and, with a payload object, its fresh JSON text.</summary>
    public void Refresh()
    {
        try
        {
            sessionId = SessionUtils.Instance.SessionId;
            if (Data is null)
                return;
            if (Data.DidFilled)
                Data.Refresh();
            else
                Data.FillFields();
            data = Data.ToJson() ?? data;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>Every member for the log; the device ids and the push token inside <see cref="data"/> are masked.</summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "type: {0}, method: {1}, url: {2}, tryCount: {3}, statusCode: {4}, isOffline: {5}, isFail: {6}, lastTryTs: {7}, sessionId: {8}, data: {9}, EventName: {10}, Data: {11}",
        type, method, url, tryCount, statusCode, isOffline, isFail, lastTryTs, sessionId, LogRedaction.Redact(data), EventName, Data);
}
