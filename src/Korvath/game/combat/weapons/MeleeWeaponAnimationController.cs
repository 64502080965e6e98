using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The swing's animation hook on a character's animated body: the swing state's event calls
/// <see cref="OnAnimationStart"/>, which casts the hit of the blade the character swings.
/// </summary>
public class MeleeWeaponAnimationController : Behaviour, ICharacterSetter, IArmoredCharacterAttachment
{
    /// <summary>The swing state's event that deals the hit.</summary>
    public const string SwingEventName = nameof(OnAnimationStart);

    public ArmoredCharacter? ArmoredCharacter { get; set; }

    public void SetCharacterRef(Character character) => ArmoredCharacter = character as ArmoredCharacter;

    /// <summary>The player's current blade, or another fighter's equipped blade, casts its hit.</summary>
    public void OnAnimationStart()
    {
        if (!ArmoredCharacter)
            return;
        MeleeWeapon? blade = ArmoredCharacter is Player player ? player.currentMeleeWeapon : ArmoredCharacter!.currentEquippedWeapon as MeleeWeapon;
        if (blade)
            blade!.CastAttack();
    }
}
