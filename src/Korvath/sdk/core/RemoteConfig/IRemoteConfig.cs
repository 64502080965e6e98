namespace BrevantSDK.Core.RemoteConfig;

/// <summary>The holder of a typed remote-config record, untyped for the adapter that fills it.</summary>
public interface IRemoteConfig
{
    object Configs { get; set; }

    void Set(IDictionary<string, object?> table);

    Dictionary<string, object?> ToDictionary();
}
