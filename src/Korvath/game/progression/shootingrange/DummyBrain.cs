using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The shooting-range dummy's brain. For now it only takes its owner; the scripted routines come with the
/// shooting-range mini-game.
/// </summary>
public class DummyBrain : Behaviour, ICharacterSetter, IDummyCharacterAttachment
{
    public DummyCharacter? DummyCharacter { get; set; }

    public void SetCharacterRef(Character character) => DummyCharacter = character as DummyCharacter;
}
