using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.Data;

/// <summary>A weapon's data: which weapon it is, plus what every buyable asset has. Its key is the weapon key.</summary>
public class WeaponData : BuyableData
{
    [JsonProperty("weapon_type")]
    public WeaponTypes weaponTypes;

    public WeaponData() => requiredLevelToUnlock = -1;
}
