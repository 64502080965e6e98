using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Holds the player for the roll (no behaviour of its own yet).</summary>
public class Roller : Behaviour, ICharacterSetter, IPlayerAttachment
{
    public Player? Player { get; set; }

    public void SetCharacterRef(Character character) => Player = character as Player;
}
