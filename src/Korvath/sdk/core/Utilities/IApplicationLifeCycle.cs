namespace BrevantSDK.Core.Utilities;

/// <summary>Receives the application's pause, focus and low-memory changes from the core.</summary>
public interface IApplicationLifeCycle
{
    void OnPauseChanged(bool pauseStatus);

    void OnFocusChanged(bool hasFocus);

    void OnLowMemoryChanged();
}
