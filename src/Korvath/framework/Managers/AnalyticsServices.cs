using Korvath.Services.Common;

namespace OlvoStudio.Managers;

/// <summary>The design-event service (GameAnalytics) as the analytics gateway uses it.</summary>
public interface IDesignEventService
{
    void Initialize();

    void NewDesignEvent(string eventId);

    void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);

    /// <summary>Starts reporting the ad-mediation service's impressions.</summary>
    void SubscribeAdImpressions();
}

/// <summary>The session-recording service as the gateway and the recording trigger use it.</summary>
public interface ISessionRecordingService
{
    void Setup(string projectKey, int frameRate);

    void SetUserIdentifier(string userId);

    void StartRecording();

    void TrackCustomEvent(string eventName);
}

/// <summary>
/// Where the analytics gateway reaches GameAnalytics and the session-recording service. The defaults
/// write JSON-lines logs under "&lt;data&gt;/logs/" ("gameanalytics.jsonl", "sessionrecording.jsonl");
/// the desktop stand-ins of those services replace them.
/// </summary>
public static class AnalyticsServices
{
    private static IDesignEventService? _designEvents;
    private static ISessionRecordingService? _sessionRecording;

    public static IDesignEventService DesignEvents
    {
        get => _designEvents ??= new LoggedDesignEvents();
        set => _designEvents = value;
    }

    public static ISessionRecordingService SessionRecording
    {
        get => _sessionRecording ??= new LoggedSessionRecording();
        set => _sessionRecording = value;
    }

    private sealed class LoggedDesignEvents : IDesignEventService
    {
        private const string Service = "gameanalytics";

        public void Initialize() => ServiceLog.Append(Service, new { kind = "initialize" });

        public void NewDesignEvent(string eventId) => ServiceLog.Append(Service, new { kind = "design", eventId });

        public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
            ServiceLog.Append(Service, new { kind = "business", currency, amount, itemType, itemId, cartType });

        public void SubscribeAdImpressions() => ServiceLog.Append(Service, new { kind = "subscribe_impressions" });
    }

    private sealed class LoggedSessionRecording : ISessionRecordingService
    {
        private const string Service = "sessionrecording";

        public void Setup(string projectKey, int frameRate) => ServiceLog.Append(Service, new { kind = "setup", frameRate });

        public void SetUserIdentifier(string userId) => ServiceLog.Append(Service, new { kind = "user", userId });

        public void StartRecording() => ServiceLog.Append(Service, new { kind = "start" });

        public void TrackCustomEvent(string eventName) => ServiceLog.Append(Service, new { kind = "custom_event", name = eventName });
    }
}
