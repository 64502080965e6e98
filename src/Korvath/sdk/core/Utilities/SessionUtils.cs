using BrevantSDK.Core.DataModels.RequestPayloads;

namespace BrevantSDK.Core.Utilities;

/// <summary>
/// The session id every backend request carries (fixed for the process) and the start, end and duration of
/// the current play session. Disabled until the core switches it on; calls in the wrong state only warn.
/// </summary>
public class SessionUtils : Singleton<SessionUtils>, IUtility, IApplicationLifeCycle
{
    private const string Tag = "Session";

    private long? _sessionId;
    private SessionPayload? _currentSession;
    private bool _started;
    private long _startTimestamp;
    private long _endTimestamp;

    /// <summary>Unix milliseconds of the first read; the same value for the whole process.</summary>
    public long SessionId
    {
        get
        {
            _sessionId ??= Utils.TimestampMilliseconds;
            return _sessionId.Value;
        }
    }

    public virtual bool IsEnabled { get; set; }

    /// <summary>The running or last session's record (id, start and end time); null before the first start.</summary>
    public SessionPayload? CurrentSession => _currentSession;

    public bool IsStarted => _started;

    public virtual void Init(bool isEnabled) => IsEnabled = isEnabled;

    public void StartSession()
    {
        if (!CheckEnabled())
            return;
        if (_started)
        {
            BrevantLogger.LogWarning("session is already started!", Tag);
            return;
        }
        _startTimestamp = Utils.TimestampMilliseconds;
        _currentSession = SessionPayload.New(SessionId);
        _currentSession.startTime = _startTimestamp;
        BrevantLogger.Log("sessionId: " + Utils.InvariantCultureToString(SessionId), Tag);
        BrevantLogger.Log("session started at Unix time: " + Utils.InvariantCultureToString(_startTimestamp), Tag);
        BrevantCallbacks.InvokeEvent(CallbackType.OnSessionStarted, null);
        _started = true;
    }

    public void EndSession()
    {
        if (!CheckEnabled())
            return;
        if (!_started)
        {
            BrevantLogger.LogWarning("session cannot be ended because it's is not started yet!", Tag);
            return;
        }
        _endTimestamp = Utils.TimestampMilliseconds;
        if (_currentSession is not null)
            _currentSession.endTime = _endTimestamp;
        BrevantLogger.Log("sessionId: " + Utils.InvariantCultureToString(SessionId), Tag);
        BrevantLogger.Log("session ended at Unix time: " + Utils.InvariantCultureToString(_endTimestamp), Tag);
        BrevantLogger.Log("session duration: " + Utils.InvariantCultureToString(GetDuration()) + " seconds", Tag);
        BrevantCallbacks.InvokeEvent(CallbackType.OnSessionEnded, null);
        _started = false;
    }

    public void ResumeSession()
    {
        if (!CheckEnabled())
            return;
        if (_started)
            return;
        _started = true;
        BrevantLogger.Log("session resumed", Tag);
    }

    /// <summary>Whole seconds of the running session, or of the last one once it ended.</summary>
    public long GetDuration()
    {
        if (!CheckEnabled())
            return 0;
        if (_started)
            return Utils.ToSeconds(Utils.TimestampMilliseconds - _startTimestamp);
        if (_startTimestamp < _endTimestamp)
            return Utils.ToSeconds(_endTimestamp - _startTimestamp);
        BrevantLogger.LogWarning("session has not ended yet or end time is invalid.", Tag);
        return 0;
    }

    public virtual void OnPauseChanged(bool pauseStatus)
    {
        if (!CheckEnabled())
            return;
        if (pauseStatus)
            EndSession();
        else
            StartSession();
    }

    public virtual void OnFocusChanged(bool hasFocus)
    {
        if (!CheckEnabled())
            return;
        if (hasFocus)
            StartSession();
        else
            EndSession();
    }

    public virtual void OnLowMemoryChanged()
    {
    }

    private bool CheckEnabled()
    {
        if (IsEnabled)
            return true;
        BrevantLogger.LogWarning("is not enabled!", Tag);
        return false;
    }
}
