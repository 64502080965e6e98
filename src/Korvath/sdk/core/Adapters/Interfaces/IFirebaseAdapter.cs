namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Analytics, remote configuration and messaging.</summary>
public interface IFirebaseAdapter : IAdapter
{
    string? UserId { get; set; }

    string? AnalyticsInstanceId { get; set; }

    void UpdateUserProperties();

    /// <summary>Registers the typed remote-config record (a type derived from RemoteConfigData).</summary>
    void SetRemoteConfigClass(Type type);

    /// <summary>The held record as a T, or null.</summary>
    T? GetRemoteConfigs<T>()
        where T : class;

    void SendEvent(string eventName, IDictionary<string, object?>? parameters);
}
