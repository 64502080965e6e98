namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A part that keeps its owner as a <see cref="DummyCharacter"/>.</summary>
public interface IDummyCharacterAttachment
{
    DummyCharacter? DummyCharacter { get; set; }
}
