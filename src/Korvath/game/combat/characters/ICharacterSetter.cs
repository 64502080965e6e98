namespace _Game.Scripts.Scripts_Korvath;

/// <summary>An attached part of a character: the character hands itself over once, at its creation.</summary>
public interface ICharacterSetter
{
    void SetCharacterRef(Character character);
}
