namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A shooting-range dummy's health. Its body-part multipliers and head shots come with the shooting range.</summary>
public class DummyHealthController : HealthController, ICharacterSetter, IDummyCharacterAttachment
{
    public DummyCharacter? DummyCharacter { get; set; }

    public void SetCharacterRef(Character character) => DummyCharacter = character as DummyCharacter;
}
