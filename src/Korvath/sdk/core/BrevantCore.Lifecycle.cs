/*
 * Drives the request queue from engine callbacks, which do nothing until the core is ready. Each
 * LateUpdate sends due retries and queued requests while the queue is open. Losing focus closes
 * the queue, sends the closing events and saves what remains; regaining it reads the file back and
 * reopens the queue.
 */
using BrevantSDK.Core.DataModels;
using BrevantSDK.Core.DataModels.RequestPayloads;
using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core;

/// <summary>What the core does every frame and at pause, focus and low memory once it is ready.</summary>
public sealed partial class BrevantCore
{
    protected override void Update()
    {
        if (_isReady && AppSettings.isDiagnosticsEnabled)
            DiagnosticUtils.Instance.LogData(Plugin.GetMemoryUsage(), Plugin.GetMemoryUsagePercentage());
    }

    protected override void LateUpdate()
    {
        // Not forced, so a closed queue stays untouched; due failures are retried singly, not in
        // batches.
        if (_isReady)
            ProcessQueue(false, false);
    }

    /// <summary>The platform's low-memory notification.</summary>
    public void OnLowMemory()
    {
        if (_isReady && AppSettings.isMemoryUsageEnabled)
            SendDiagnosticEvent("diagnostic_low_memory");
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!_isReady)
            return;
        for (int i = 0; i < _utilities.Count; i++)
            if (_utilities[i] is IApplicationLifeCycle life)
                life.OnPauseChanged(pauseStatus);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!_isReady)
            return;
        for (int i = 0; i < _utilities.Count; i++)
            if (_utilities[i] is IApplicationLifeCycle life)
                life.OnFocusChanged(hasFocus);
        if (hasFocus)
        {
            RebuildQueue();
            return;
        }
        // Closed first, so later frames send nothing until focus returns. The two events must be
        // queued before the forced pass sends them, and SaveQueue comes last to store the
        // remaining failures.
        _isProcessQueue = false;
        SendActivityEvent(ActivityKind.Session, "session_end", -1, "", 0, Params.New().Set("duration", SessionUtils.Instance.GetDuration()));
        SendDiagnosticEvent("diagnostic");
        DiagnosticUtils.Instance.Flush();
        ProcessQueue(true, AppSettings.isRequestLogicEnabled);
        SaveQueue();
    }
}
