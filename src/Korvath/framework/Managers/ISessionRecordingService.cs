namespace OlvoStudio.Managers;

/// <summary>The session-recording service as the gateway and the recording trigger use it.</summary>
public interface ISessionRecordingService
{
    void Setup(string projectKey, int frameRate);

    void SetUserIdentifier(string userId);

    void StartRecording();

    void TrackCustomEvent(string eventName);
}
