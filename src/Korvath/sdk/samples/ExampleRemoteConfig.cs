using BrevantSDK.Core.RemoteConfig;
using Newtonsoft.Json;

namespace BrevantSDK.Samples.Scripts;

/// <summary>The demo's remote-config record: the SDK's keys plus the demo's background music choice.</summary>
public class ExampleRemoteConfig : RemoteConfigData
{
    [JsonProperty("background_music")]
    public int backgroundMusic = 1;
}
