using System.Collections;
using System.Globalization;
using System.Text;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.Native;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Networking;

namespace BrevantSDK.Core.Network;

/// <summary>
/// The SDK's backend client. Fire-and-forget calls (activity events, the user update) are signed and
/// handed to the native plugin, which reports failures back; awaited calls (open, health, avatars) go
/// through <see cref="Transport"/> and end in a success or failure callback. Main thread only.
/// </summary>
public class BrevantAPI
{
    /// <summary>The failed-request list takes a new entry only while it holds fewer than this.</summary>
    public const int MaxFailedCount = 250;

    /// <summary>Time-out of an awaited transfer when the settings give none: a backend that never answers must not hold a caller for ever.</summary>
    public const float DefaultRequestTimeoutSeconds = 10f;

    /// <summary>Largest reply accepted when the settings give no usable "maxResponseBytes".</summary>
    public const int DefaultMaxResponseBytes = 2 * 1024 * 1024;

    /// <summary>How much of a reply body the log shows.</summary>
    public const int LoggedReplyChars = 512;

    /// <summary>Said once per client when no backend is configured; every request is then skipped quietly.</summary>
    public const string BackendOffMessage = "No backend is configured: the SDK runs offline and sends no requests.";

    private readonly BrevantPlugin _plugin;
    private readonly List<Request> _failedQueue;
    private bool _toldBackendOff;

    public BrevantAPI(string appId, string appSecret, BrevantPlugin plugin, List<Request> failedQueue)
    {
        AppId = appId ?? "";
        AppSecret = appSecret ?? "";
        _plugin = plugin ?? throw new ArgumentNullException(nameof(plugin));
        _failedQueue = failedQueue ?? throw new ArgumentNullException(nameof(failedQueue));
    }

    public string AppId { get; }

    /// <summary>The signing key; never sent, never logged.</summary>
    public string AppSecret { get; }

    /// <summary>The wire for awaited calls; the desktop HTTP client unless a host puts another here.</summary>
    public IBackendTransport Transport { get; set; } = EngineWebTransport.Shared;

    /// <summary>The list that failure reports land in: the core's current failed-request list.</summary>
    public List<Request> FailedQueue => _failedQueue;

    /// <summary>Time-out of one awaited transfer, from the settings' "requestTimeoutSeconds".</summary>
    public static TimeSpan RequestTimeout
    {
        get
        {
            float seconds = BrevantSettings.Instance?.requestTimeoutSeconds ?? DefaultRequestTimeoutSeconds;
            if (!(seconds > 0f) || float.IsInfinity(seconds))
                seconds = DefaultRequestTimeoutSeconds;
            return TimeSpan.FromSeconds(seconds);
        }
    }

    /// <summary>
    /// The caps on a backend reply, from the settings' "maxResponseBytes": the same for the body as sent and
    /// decompressed. Replies are never followed through a redirect either (see <see cref="WebReplyLimits"/>).
    /// </summary>
    public static WebReplyLimits ReplyLimits
    {
        get
        {
            int bytes = BrevantSettings.Instance?.maxResponseBytes ?? DefaultMaxResponseBytes;
            return WebReplyLimits.Of(bytes > 0 ? bytes : DefaultMaxResponseBytes);
        }
    }

    /// <summary>The start of a reply body for the log, with its full length when it was cut.</summary>
    public static string LogPreview(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (text.Length <= LoggedReplyChars)
            return text;
        return text[..LoggedReplyChars] + string.Format(CultureInfo.InvariantCulture, "... ({0} chars)", text.Length);
    }

    /// <summary>The body text of <paramref name="request"/>: empty for "GET", else the envelope's JSON.</summary>
    public static string BodyOf(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.Equals(request.method, "GET", StringComparison.OrdinalIgnoreCase))
            return "";
        return new BrevantData(request.sessionId, request.data, request.isOffline, request.isFail).ToJson() ?? "";
    }

    /// <summary>HMAC-SHA256 of <paramref name="body"/> keyed with the app secret.</summary>
    public string Sign(string body) => Utils.GenerateHash(body ?? "", AppSecret);

    /// <summary>The HTTP request for <paramref name="request"/>: its method and URL, the raw body, and the three headers in order.</summary>
    public PreparedTransfer CreateRequest(Request request, string signature, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(request);
        var headers = new KeyValuePair<string, string>[]
        {
            new("Content-Type", "application/json"),
            new("Authorization", signature ?? ""),
            new("App-Id", AppId),
        };
        return new PreparedTransfer(request.method, request.url, body, headers);
    }

    /// <summary>The fire-and-forget send: signs the request and hands it to the native plugin. Start it as a routine.</summary>
    public IEnumerator Request(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (SkipWhileBackendOff())
            yield break;
        BrevantLogger.Log("Request url: " + request.url);
        request.tryCount++;
        request.lastTryTs = Utils.TimestampMilliseconds;
        request.isFail = request.statusCode > 0;
        request.Refresh();
        string body = BodyOf(request);
        string signature = Sign(body);
        BrevantLogger.Log("Request " + request.method + ":" + request.url + " payload: " + LogRedaction.Redact(body));
        _plugin.NativeRequest(request.type, request.method, request.url, body, AppId, signature, request.tryCount);
        yield return null;
    }

    /// <summary>The awaited send. Start it as a routine; exactly one of the callbacks is called.</summary>
    public IEnumerator RequestWithResponse<T>(Request request, Action<Response<T>>? onSuccess, Action<Response<T>>? onFail)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        if (SkipWhileBackendOff())
        {
            // No transfer at all: the callers see an immediate connection failure, as with no network.
            var off = BackendTransfer.ConnectionFailed("Backend is off");
            onFail?.Invoke(new Response<T>(off));
            yield break;
        }
        BrevantLogger.Log("Request url: " + request.url);
        request.Refresh();
        string body = BodyOf(request);
        string signature = Sign(body);
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        PreparedTransfer prepared = CreateRequest(request, signature, bytes);
        string path = PathAndQuery(request.url);
        BrevantLogger.Log("Request " + request.method + ":" + path + " payload: " + LogRedaction.Redact(body));

        Task<BackendTransfer> sending;
        try
        {
            sending = Transport.Send(prepared.Method, prepared.Url, IsGet(request) ? null : prepared.Body, prepared.Headers, RequestTimeout);
        }
        catch (Exception e)
        {
            sending = Task.FromResult(BackendTransfer.ConnectionFailed(e.Message));
        }
        if (!sending.IsCompleted)
            yield return sending;

        BackendTransfer transfer = sending.IsCompletedSuccessfully
            ? sending.Result
            : BackendTransfer.ConnectionFailed(sending.Exception?.GetBaseException().Message ?? "Request aborted");
        BrevantLogger.Log("Response url " + path + ": " + LogPreview(transfer.Text));

        Response<T> response;
        try
        {
            // A reply that could not be read (cut off, undecodable, past the size cap) is a failure whatever its status.
            response = transfer.Outcome == TransferOutcome.DataProcessingError
                ? new Response<T>(transfer, false, transfer.Error)
                : new Response<T>(transfer);
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
            response = new Response<T>(transfer, false, e.Message);
        }

        switch (transfer.Outcome)
        {
            case TransferOutcome.Success:
                onSuccess?.Invoke(response);
                break;
            case TransferOutcome.ConnectionError:
                LogFailure("Request Error: " + transfer.Error + "\nUrl: " + request.url);
                onFail?.Invoke(response);
                break;
            case TransferOutcome.ProtocolError:
                LogFailure("Protocol Error: " + transfer.Error + "\nUrl: " + request.url);
                onFail?.Invoke(response);
                break;
            default:
                // A reply that arrived but could not be read: a failure, so the task form still completes.
                LogFailure("Data Processing Error: " + transfer.Error + "\nUrl: " + request.url);
                onFail?.Invoke(response);
                break;
        }
    }

    /// <summary>The awaited send as a task that completes (never faults for transfer problems) on the main thread.</summary>
    public Task<Response<T>> RequestAsync<T>(Request request)
        where T : class
    {
        var completion = new TaskCompletionSource<Response<T>>();
        var core = MonoSingleton<BrevantCore>.Instance;
        if (core is null)
        {
            completion.SetException(new InvalidOperationException("The SDK core is gone (the application is quitting)."));
            return completion.Task;
        }
        core.StartCoroutine(RequestWithResponse<T>(request, r => completion.TrySetResult(r), r => completion.TrySetResult(r)));
        return completion.Task;
    }

    /// <summary>The native plugin's failure report: rebuilds the request and keeps it for a retry.</summary>
    public void EnqueueFailRequest(string reqJson)
    {
        Request request;
        try
        {
            request = Network.Request.FromJson(reqJson);
        }
        catch (Exception e)
        {
            BrevantLogger.Log(e.Message);
            return;
        }
        EnqueueFailRequest(request);
    }

    /// <summary>Adds a rebuilt request to the failed-request list, up to <see cref="MaxFailedCount"/> entries.</summary>
    public void EnqueueFailRequest(Request request)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(request);
            // A report naming any other address than our own endpoint is never signed and sent again.
            if (!BrevantAPIEnvironment.IsBackendUrl(request.url))
            {
                BrevantLogger.LogWarning("Failed request dropped: its url is not a backend endpoint $" + request.url);
                return;
            }
            if (!request.TryUseOwnForm())
            {
                BrevantLogger.LogWarning("Failed request dropped: not a request the SDK sends $" + request.method + " " + request.url);
                return;
            }
            if (_failedQueue.Count < MaxFailedCount)
            {
                _failedQueue.Add(request);
                BrevantLogger.Log("Failed request added to queue $" + request.url);
            }
            else
            {
                BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Failed queue size ${0}", _failedQueue.Count));
            }
        }
        catch (Exception e)
        {
            BrevantLogger.Log(e.Message);
        }
    }

    /// <summary>True when the settings name a backend; without one the SDK runs offline by design.</summary>
    public static bool IsBackendConfigured => BrevantAPIEnvironment.BaseUrl.Length > 0;

    /// <summary>
    /// A failed transfer is an error line when a backend is configured. Without one nothing was sent: the
    /// client said so once (<see cref="BackendOffMessage"/>) and each failure stays out of the log.
    /// </summary>
    internal static void LogFailure(string line)
    {
        if (IsBackendConfigured)
            BrevantLogger.LogError(line);
    }

    /// <summary>True while no backend is configured; the first time, says so.</summary>
    internal bool SkipWhileBackendOff()
    {
        if (IsBackendConfigured)
            return false;
        if (!_toldBackendOff)
        {
            _toldBackendOff = true;
            BrevantLogger.LogWarning(BackendOffMessage);
        }
        return true;
    }

    private static bool IsGet(Request request) => string.Equals(request.method, "GET", StringComparison.OrdinalIgnoreCase);

    private static string PathAndQuery(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ? uri.PathAndQuery : url;
}

/// <summary>An HTTP request ready for the transport: method, URL, raw body and ordered headers.</summary>
public sealed record PreparedTransfer(string Method, string Url, byte[] Body, IReadOnlyList<KeyValuePair<string, string>> Headers);
