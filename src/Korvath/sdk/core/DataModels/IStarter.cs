namespace BrevantSDK.Core.DataModels;

/// <summary>A component started after SDK start-up with a configuration record (ad mediation, game server, modules).</summary>
public interface IStarter<T>
{
    T StarterConfig { get; set; }

    void StartWith(T config);
}
