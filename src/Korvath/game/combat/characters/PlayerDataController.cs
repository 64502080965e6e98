using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's data controller: the player's saved upgrade stats and every later upgrade reach its parts through it.</summary>
public class PlayerDataController : UpgradeableDataController, ICharacterSetter, IPlayerAttachment
{
    public Player? Player { get; set; }

    public void SetCharacterRef(Character character) => Player = character as Player;
}
