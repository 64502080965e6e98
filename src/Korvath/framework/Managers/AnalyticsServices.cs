using Korvath.Engine;
using Korvath.Services.GameAnalytics;
using Korvath.Services.SessionRecording;

namespace OlvoStudio.Managers;

/// <summary>
/// Where the analytics gateway and the recording trigger reach GameAnalytics and the session-recording
/// service: by default the desktop stand-ins, which write "&lt;data&gt;/logs/gameanalytics.jsonl" and
/// "&lt;data&gt;/logs/session_recording.jsonl". Tests or another platform may install their own.
/// </summary>
public static class AnalyticsServices
{
    private static IDesignEventService? _designEvents;
    private static ISessionRecordingService? _sessionRecording;

    [StaticReset]
    private static void ResetStatics()
    {
        _designEvents = null;
        _sessionRecording = null;
    }

    /// <summary>The design-event service; null restores the stand-in.</summary>
    public static IDesignEventService DesignEvents
    {
        get => _designEvents ??= new StandInDesignEvents();
        set => _designEvents = value;
    }

    /// <summary>The session-recording service; null restores the stand-in.</summary>
    public static ISessionRecordingService SessionRecording
    {
        get => _sessionRecording ??= new StandInSessionRecording();
        set => _sessionRecording = value;
    }

    private sealed class StandInDesignEvents : IDesignEventService
    {
        public void Initialize() => GameAnalyticsClient.Initialize();

        public void NewDesignEvent(string eventId) => GameAnalyticsClient.NewDesignEvent(eventId);

        public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
            GameAnalyticsClient.NewBusinessEvent(currency, amount, itemType, itemId, cartType);

        public void SubscribeAdImpressions() => GameAnalyticsClient.SubscribeMaxImpressions();
    }

    private sealed class StandInSessionRecording : ISessionRecordingService
    {
        // The stand-in has no account to configure: the project key and frame rate only matter on a
        // device, and the key is never written to a log.
        public void Setup(string projectKey, int frameRate) =>
            Log.Debug("Session recording: configured at " + frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames per second.");

        public void SetUserIdentifier(string userId) => Log.Debug("Session recording: user " + userId + ".");

        public void StartRecording() => SessionRecorder.Start();

        public void TrackCustomEvent(string eventName) => SessionRecorder.TrackCustomEvent(eventName);
    }
}
