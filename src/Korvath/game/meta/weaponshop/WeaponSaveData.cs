using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.WeaponShop;

/// <summary>One weapon's record in a weapon shop's save: owned or not, and how many upgrades were bought.</summary>
public sealed class WeaponSaveData
{
    [JsonProperty("hasBought")]
    public bool hasBought;

    [JsonProperty("level")]
    public int level;

    /// <summary>Kept in the record for older saves; always 0.</summary>
    [JsonProperty("rewardedProgress")]
    public int rewardedProgress;
}
