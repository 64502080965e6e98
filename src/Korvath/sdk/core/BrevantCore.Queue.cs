using System.Collections;
using System.Globalization;
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.DataModels.Settings;
using BrevantSDK.Core.Utilities.Extensions;
using BrevantSDK.Core.Network;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSDK.Core;

/// <summary>Activity events, the request queue, the failed-request retries with back-off and batches, and the queue file.</summary>
public sealed partial class BrevantCore
{
    /// <summary>Failed requests a batch looks at in one pass.</summary>
    public const int BatchSize = 10;

    /// <summary>Shortest time between two rewrites of the queue file while the failed list keeps changing.</summary>
    public const long QueueFileWriteIntervalMs = 1000;

    private readonly Queue<Request> _queue = new();
    private readonly List<Request> _failedQueue = [];
    private bool _isProcessQueue;
    private bool _isProcessFailedBatch = true;
    private readonly WaitForSeconds _batchNextRequestTime = new(3f);

    // The queue file mirrors the live failed list while the queue is open: set when the list changed since
    // the file was last written, so sent requests leave the file and new failures enter it.
    private bool _queueFileDirty;
    private long? _queueFileWrittenAt;
    private bool _queueFileWriteFailing;

    /// <summary>Requests waiting to be sent this frame.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>The failed-request list (shared with the backend client): requests waiting for their retry.</summary>
    public IReadOnlyList<Request> FailedRequests => _failedQueue;

    /// <summary>True once the queue file was read back and the queue is processed.</summary>
    public bool IsProcessingQueue => _isProcessQueue;

    /// <summary>True while no batch retry routine runs.</summary>
    public bool IsBatchIdle => _isProcessFailedBatch;

    public void SendCustomEvent(string eventName, int level, string? levelName, long levelTime, Params? parameters)
    {
        if (!CanSendEvent(eventName, ActivityKind.Event))
            return;
        var payload = new EventPayload(eventName, level, levelName ?? "", levelTime, parameters);
        EnqueueRequest(Request.New(RequestType.Events, payload, "POST"));
    }

    public void SendActivityEvent(ActivityKind kind, string eventName, int level, string? levelName, long levelTime, Params? parameters)
    {
        if (!CanSendEvent(eventName, kind))
            return;
        var payload = new EventPayload(kind, eventName, level, levelName ?? "", levelTime, parameters);
        EnqueueRequest(Request.New(RequestType.Events, payload, "POST"));
    }

    public void ProgressionEvent(LevelStatus status, int level, string? levelName, long levelTime, Params? parameters) =>
        SendCustomEvent(status.ToString().ToLowerInvariant(), level, levelName, levelTime, parameters);

    public void TransactionEvent(string eventName, int level, string? source, long amount, long remainAmount, Params? parameters)
    {
        if (!CanSendEvent(eventName, ActivityKind.Event))
            return;
        LevelData? current = DiagnosticUtils.Instance.CurrentLevel;
        var payload = new TransactionPayload(eventName, level, current?.levelName ?? "", current?.levelTime ?? 0, parameters, source ?? "", amount, remainAmount);
        EnqueueRequest(Request.New(RequestType.Events, payload, "POST"));
    }

    public void SendDiagnosticEvent(string eventName)
    {
        if (!CanSendEvent(eventName, ActivityKind.Event))
            return;
        EnqueueRequest(Request.New(RequestType.Events, DiagnosticPayload.New(eventName), "POST"));
    }

    public void EnqueueRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _queue.Enqueue(request);
        BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Event queue {0}", request));
    }

    /// <summary>The admission test against the credentials and the backend's switches.</summary>
    public bool CanSendEvent(string? eventName, ActivityKind? kind = null)
    {
        var settings = BrevantSettings.Instance;
        if (string.IsNullOrEmpty(settings?.appId) || string.IsNullOrEmpty(settings.appSecret))
        {
            BrevantLogger.LogWarning("App id or app secret is not filled, make sure you enter keys to Brevant settings.");
            return false;
        }
        AppSettings app = AppSettings;
        if (!app.isEventCollectionEnabled)
        {
            BrevantLogger.LogWarning("Event collection was disabled from app settings.");
            return false;
        }
        if (kind is { } k)
        {
            if (k == ActivityKind.Event && eventName == "app_open")
                return true;
            if (!app.HasDisabledActivityKind(k))
                return true;
            BrevantLogger.LogWarning("Activity kind " + k + " was disabled from remote app settings.");
            return false;
        }
        if (!app.HasDisabledEventName(eventName ?? ""))
            return true;
        BrevantLogger.LogWarning("Event " + eventName + " was disabled from remote app settings.");
        return false;
    }

    /// <summary>Sends the due failed requests (one by one, or through the batch routine) and then everything queued.</summary>
    public void ProcessQueue(bool force, bool requestLogic)
    {
        if (!force && !_isProcessQueue)
            return;
        if (!requestLogic)
        {
            long now = Utils.TimestampMilliseconds;
            for (int i = _failedQueue.Count - 1; i >= 0; i--)
            {
                if (i >= _failedQueue.Count)
                    continue;
                Request r = _failedQueue[i];
                if (!IsDue(r, now))
                    continue;
                _failedQueue.RemoveAt(i);
                _queueFileDirty = true;
                CallApi(r);
            }
        }
        else if (_isProcessFailedBatch)
        {
            StartCoroutine(BatchPost());
        }
        while (_queue.Count > 0)
            CallApi(_queue.Dequeue());
        FlushQueueFile(false);
    }

    /// <summary>
    /// Rewrites the queue file with the failed list when the list changed and the queue is open (while it is
    /// closed the file holds what the focus loss saved). At most once per <see cref="QueueFileWriteIntervalMs"/>
    /// unless forced. A failed write is logged once until a write succeeds again; the list keeps its entries.
    /// </summary>
    private void FlushQueueFile(bool force)
    {
        if (!_queueFileDirty || !_isProcessQueue)
            return;
        long now = Utils.TimestampMilliseconds;
        if (!force && _queueFileWrittenAt is long last && now - last < QueueFileWriteIntervalMs)
            return;
        _queueFileWrittenAt = now;
        try
        {
            QueueFile.Write(new QueueData { queue = [.. _failedQueue] });
            _queueFileDirty = false;
            _queueFileWriteFailing = false;
        }
        catch (Exception e)
        {
            if (!_queueFileWriteFailing)
                BrevantLogger.LogException(e);
            _queueFileWriteFailing = true;
        }
    }

    /// <summary>
    /// A failed request is due once 2^(tryCount mod 6) seconds have passed since its last try: 2, 4, 8,
    /// 16, 32, then 1 s again; a request read back from the file (try count 0) waits 1 s.
    /// </summary>
    public static bool IsDue(Request request, long nowMilliseconds)
    {
        long wait = (long)Math.Pow(2, request.tryCount % 6) * 1000L;
        return nowMilliseconds - request.lastTryTs > wait;
    }

    /// <summary>Retries the failed list ten due entries at a time, 3 s apart, until it is empty.</summary>
    public IEnumerator BatchPost()
    {
        if (_failedQueue.Count == 0)
            yield break;
        _isProcessFailedBatch = false;
        while (true)
        {
            if (_failedQueue.Count == 0)
            {
                _isProcessFailedBatch = true;
                yield break;
            }
            BrevantLogger.Log("BatchPost start new batch");
            long now = Utils.TimestampMilliseconds;
            int last = _failedQueue.Count - 1;
            int first = Math.Max(0, _failedQueue.Count - BatchSize);
            int held = 0;
            for (int i = last; i >= first; i--)
            {
                if (i >= _failedQueue.Count)
                    continue;
                Request r = _failedQueue[i];
                if (!IsDue(r, now))
                    continue;
                if (_isCircuitBreakerEnabled)
                {
                    // Held, not lost: while the backend says it is unwell the request stays in the list
                    // (and in the queue file at the next focus loss) until a healthy answer closes the breaker.
                    held++;
                    continue;
                }
                _failedQueue.RemoveAt(i);
                _queueFileDirty = true;
                BrevantLogger.Log("BatchPost request: " + r.url);
                BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "BatchPost batch count: {0}", _failedQueue.Count));
                CallApi(r);
            }
            if (held > 0)
                BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "BatchPost held {0} requests: circuit breaker is on", held));
            BrevantLogger.Log("BatchPost wait 3:");
            yield return _batchNextRequestTime;
        }
    }

    /// <summary>Sends one request fire-and-forget; an event whose kind or name the backend disabled is dropped.</summary>
    public void CallApi(Request request)
    {
        BrevantLogger.Log("CallApi: eventName: " + request.EventName);
        if (BrevantAPI.SkipWhileBackendOff())
            return;
        if (!BrevantAPIEnvironment.IsBackendUrl(request.url))
        {
            BrevantLogger.LogWarning("Request dropped: its url is not a backend endpoint " + request.url);
            return;
        }
        if (!request.TryUseOwnForm())
        {
            BrevantLogger.LogWarning("Request dropped: not a request the SDK sends " + request.method + " " + request.url);
            return;
        }
        if (request.type == RequestType.Events)
        {
            ActivityKind? kind = null;
            if (!string.IsNullOrEmpty(request.ActivityKind)
                && Enum.TryParse(request.ActivityKind.ToPascalCase(), true, out ActivityKind parsed))
                kind = parsed;
            if (!CanSendEvent(request.EventName, kind))
            {
                BrevantLogger.Log("no call api");
                return;
            }
        }
        StartCoroutine(BrevantAPI.Request(request));
    }

    /// <summary>Moves the queue behind the failed list, writes both to the queue file and empties the list.</summary>
    public void SaveQueue()
    {
        while (_queue.Count > 0)
            _failedQueue.Add(_queue.Dequeue());
        // A data folder the game cannot write was reported once at start; the requests stay in memory.
        if (!PersistentData.IsWritable)
            return;
        try
        {
            var record = new QueueData { queue = [.. _failedQueue] };
            QueueFile.Write(record);
            _failedQueue.Clear();
            _queueFileDirty = false;
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
    }

    /// <summary>
    /// Reads the queue file back into the failed list (the same list object), opens the queue and rewrites
    /// the file with the list as it now stands; from then on the file follows the list (see
    /// <see cref="FlushQueueFile"/>), so requests sent before the next run are not sent again by it.
    /// </summary>
    public void RebuildQueue()
    {
        try
        {
            if (!QueueFile.Exists)
            {
                BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "File not exist {0} yet.", FileType.BrevantDataQueue));
            }
            else
            {
                QueueData? record = QueueFile.Read();
                if (record?.queue is { } requests)
                {
                    BrevantLogger.Log(string.Format(CultureInfo.InvariantCulture, "Queue {0}", record));
                    // Failures reported after the file was written (sends made at the focus loss itself)
                    // are only in memory: they stay behind the requests read back instead of being lost.
                    var reportedSince = new List<Request>(_failedQueue);
                    _failedQueue.Clear();
                    foreach (Request r in requests)
                    {
                        if (r is null)
                            continue;
                        if (!BrevantAPIEnvironment.IsBackendUrl(r.url))
                        {
                            BrevantLogger.LogWarning("Queued request dropped: its url is not a backend endpoint " + r.url);
                            continue;
                        }
                        // The stored method and url are only checked, never obeyed: the kind names the SDK's own.
                        if (!r.TryUseOwnForm())
                        {
                            BrevantLogger.LogWarning("Queued request dropped: not a request the SDK sends " + r.method + " " + r.url);
                            continue;
                        }
                        r.tryCount = 0;
                        _failedQueue.Add(r);
                    }
                    foreach (Request r in reportedSince)
                        if (_failedQueue.Count < BrevantAPI.MaxFailedCount)
                            _failedQueue.Add(r);
                    _queueFileDirty = true;
                }
            }
        }
        catch (Exception e)
        {
            BrevantLogger.LogException(e);
        }
        _isProcessQueue = true;
        FlushQueueFile(true);
    }

    partial void FailedRequestAccepted(Request request)
    {
        int before = _failedQueue.Count;
        BrevantAPI.EnqueueFailRequest(request);
        if (_failedQueue.Count != before)
            _queueFileDirty = true;
    }

    partial void InstallReferrerReceived(Params parameters) => SendCustomEvent("android_referral", -1, "", 0, parameters);

    partial void TosAccepted() => ComplianceHandler.SendTosAccept();

    partial void ConsentStatusSet(string statusText)
    {
        SendActivityEvent(ActivityKind.AttUpdate, "set_consent_status", -1, "", 0, Params.New().Set("status", statusText));
        MainThread.Enqueue(RequestUserUpdate);
    }

    /// <summary>Sends the user's current ids, consent and attribution (PUT, fire-and-forget), bypassing the queue.</summary>
    public void RequestUserUpdate()
    {
        var request = Request.New(RequestType.UserUpdate, UserPayload.New(), "PUT");
        StartCoroutine(BrevantAPI.Request(request));
    }
}
