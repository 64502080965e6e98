using Newtonsoft.Json;

namespace BrevantSDK.Core.DataModels;

/// <summary>A value per platform of which only the Android value is held (JSON member "android").</summary>
public class PlatformData
{
    [JsonProperty("android")]
    private string? _android;

    public PlatformData()
    {
    }

    public PlatformData(string? ios, string? android)
    {
        _ = ios;
        _android = android;
    }

    [JsonIgnore]
    public string? Value
    {
        get => _android;
        set => _android = value;
    }

    public override string? ToString() => _android;
}
