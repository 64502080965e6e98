using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Newtonsoft.Json;
using OlvoStudio.Converters;

namespace OlvoStudio.Managers;

/// <summary>
/// The player's settings and light progress, saved as one record under "PersistData". The two weapons
/// are stored by their catalogue numbers, as they always were, so files from any build read alike.
/// </summary>
public sealed class PersistData
{
    /// <summary>The ranged weapon of a first start.</summary>
    public const WeaponTypes DefaultRangedWeapon = WeaponTypes.Pistol;

    /// <summary>The melee weapon of a first start.</summary>
    public const WeaponTypes DefaultMeleeWeapon = WeaponTypes.Wrap;

    [JsonConverter(typeof(EnumNumberConverter), DefaultRangedWeapon)]
    public WeaponTypes lastEquippedWeapon = DefaultRangedWeapon;

    [JsonConverter(typeof(EnumNumberConverter), DefaultMeleeWeapon)]
    public WeaponTypes lastEquippedMeleeWeapon = DefaultMeleeWeapon;

    public bool isMusicEnabled = true;
    public bool isSoundEnabled = true;
    public bool isHapticsEnabled = true;
    public bool isTutorialDone;
    public int money;
    public int onboardingDoneNumber;
    public Dictionary<string, Incremental> incrementals = [];
}
