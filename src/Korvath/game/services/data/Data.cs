using Korvath.Engine;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>
/// Base of the game's data assets. <see cref="key"/> is the asset's identity everywhere: its save entry,
/// its remote key and, for weapons, the weapon key.
/// </summary>
public class Data : DataAsset
{
    [JsonProperty("key")]
    public string key = "";
}
