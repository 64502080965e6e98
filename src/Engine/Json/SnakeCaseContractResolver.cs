using Newtonsoft.Json.Serialization;

namespace Korvath.Engine.Json;

/// <summary>
/// Newtonsoft resolver for snake_case payloads (remote configs, service responses): member names become
/// snake_case unless a [JsonProperty] name is given, and dictionary keys are left as they are.
/// </summary>
public sealed class SnakeCaseContractResolver : DefaultContractResolver
{
    /// <summary>A shared instance; resolvers cache contracts, so sharing one saves reflection.</summary>
    public static readonly SnakeCaseContractResolver Instance = new();

    public SnakeCaseContractResolver()
    {
        NamingStrategy = new SnakeCaseNamingStrategy
        {
            OverrideSpecifiedNames = false,
            ProcessDictionaryKeys = false,
            ProcessExtensionDataNames = false,
        };
    }
}
