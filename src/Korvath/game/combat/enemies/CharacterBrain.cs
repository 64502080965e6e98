using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Base of every brain that decides where a character walks.</summary>
public abstract class CharacterBrain : Behaviour, ICharacterSetter
{
    public abstract void SetCharacterRef(Character character);
}
