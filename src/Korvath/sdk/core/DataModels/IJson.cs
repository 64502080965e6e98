namespace BrevantSDK.Core.DataModels;

/// <summary>A record that writes its own wire JSON (the envelope, the payloads, event parameters).</summary>
public interface IJson
{
    string? ToJson();
}
