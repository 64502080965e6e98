namespace _Game.Scripts.Scripts_Korvath;

/// <summary>What kind of fighter a character is; targetables and bullets read it.</summary>
public enum CharacterType
{
    Player = 0,
    Enemy = 1,
    Npc = 2,
}
