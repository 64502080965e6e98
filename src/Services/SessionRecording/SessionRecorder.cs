using Korvath.Engine;
using Korvath.Services.Common;

namespace Korvath.Services.SessionRecording;

/// <summary>
/// Desktop stand-in of the session-recording service: starting a recording and custom events, appended to
/// "&lt;data&gt;/logs/session_recording.jsonl". Custom events before the recording starts are still taken
/// (the real service keeps them for the session) and are marked <c>recording: false</c>.
/// </summary>
public static class SessionRecorder
{
    /// <summary>Name of this service's log under "&lt;data&gt;/logs/".</summary>
    public const string Service = "session_recording";

    private static volatile bool _recording;

    public static bool IsRecording => _recording;

    /// <summary>Starts recording the session; a second call does nothing.</summary>
    public static void Start()
    {
        if (_recording)
            return;
        _recording = true;
        ServiceLog.Append(Service, new { kind = "start" });
    }

    /// <summary>Records one named event; an empty name is dropped with a warning.</summary>
    public static void TrackCustomEvent(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Session recording stand-in: custom event without a name, dropped.");
            return;
        }
        ServiceLog.Append(Service, new { kind = "custom_event", name, recording = _recording });
    }

    /// <summary>Back to no recording (between engine hosts in tests).</summary>
    [StaticReset]
    public static void Reset() => _recording = false;
}
