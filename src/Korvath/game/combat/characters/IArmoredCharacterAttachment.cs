namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A part that keeps its owner as an <see cref="ArmoredCharacter"/>.</summary>
public interface IArmoredCharacterAttachment
{
    ArmoredCharacter? ArmoredCharacter { get; set; }
}
