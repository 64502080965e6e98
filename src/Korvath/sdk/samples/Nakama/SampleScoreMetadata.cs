namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>The score metadata both sample score buttons send.</summary>
internal static class SampleScoreMetadata
{
    public const long Score = 5;

    public static Dictionary<string, object?> Create() => new()
    {
        ["iap"] = new Dictionary<string, object?> { ["avatar_frame"] = 10, ["icon_type"] = 3 },
    };
}
