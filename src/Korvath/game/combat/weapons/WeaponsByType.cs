using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.WeaponShop;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>One weapon of the player's catalogue: its type, the weapon, the data that feeds it and its two display slots.</summary>
[Serializable]
public struct WeaponsByType
{
    public WeaponTypes WeaponTypes;
    public Weapon Weapon;
    public DataController DataController;
    public WeaponModelLevelMatcher armedModel;
    public WeaponModelLevelMatcher unArmedModel;
}
