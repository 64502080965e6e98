using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The melee swing's animation hook of a character. For now it only takes its owner; the swings come with the melee weapons.</summary>
public class MeleeWeaponAnimationController : Behaviour, ICharacterSetter, IArmoredCharacterAttachment
{
    public ArmoredCharacter? ArmoredCharacter { get; set; }

    public void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;
}
